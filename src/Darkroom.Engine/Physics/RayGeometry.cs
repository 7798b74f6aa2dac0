using System.Numerics;

namespace Darkroom.Engine.Physics;

/// <summary>Ray tests against boxes and triangles, in whatever space the caller works in.</summary>
internal static class RayGeometry
{
    // how far outside its edges (in barycentric units) a triangle still counts as hit, so a ray exactly on an
    // edge two triangles share, or at a corner, cannot slip between them through rounding
    private const float EdgeTolerance = 1e-5f;

    /// <summary>
    /// 1 ÷ direction per axis, with zero components nudged to a tiny value of the same sign so the slab
    /// test never multiplies zero by infinity.
    /// </summary>
    public static Vector3 InverseDirection(Vector3 direction) => new(
        1f / NonZero(direction.X), 1f / NonZero(direction.Y), 1f / NonZero(direction.Z));

    /// <summary>
    /// The ray parameter where the ray enters the box (0 when it starts inside), or false when it misses
    /// the box within 0 … <paramref name="maxT"/>.
    /// </summary>
    public static bool IntersectBox(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float maxT, out float enter)
    {
        var t1 = (min - origin) * inverseDirection;
        var t2 = (max - origin) * inverseDirection;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
        return enter <= exit;
    }

    /// <summary>
    /// Möller–Trumbore, both faces: the ray parameter t in 0 … maxT and the barycentric weights (u, v) of
    /// the second and third corners, or false when the ray passes by. Edges are widened by a hair
    /// (<see cref="EdgeTolerance"/>) so that neighbouring triangles leave no cracks.
    /// </summary>
    public static bool IntersectTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 edge1, Vector3 edge2,
        float maxT, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var p = Vector3.Cross(direction, edge2);
        var determinant = Vector3.Dot(edge1, p);
        // parallel to the plane (triangles without area are left out when the mesh is prepared)
        if (determinant == 0f) return false;
        var inverse = 1f / determinant;
        var s = origin - a;
        u = Vector3.Dot(s, p) * inverse;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = Vector3.Cross(s, edge1);
        v = Vector3.Dot(direction, q) * inverse;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        t = Vector3.Dot(edge2, q) * inverse;
        return t >= 0f && t <= maxT;
    }

    private static float NonZero(float x) => x == 0f ? 1e-30f : x;
}
