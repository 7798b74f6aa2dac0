using System.Numerics;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// The geometry of a rectangle with rounded corners, shared by hit tests, tests and the backend's shader
/// (which computes the same coverage per pixel): points are relative to the rectangle's centre, in any one
/// unit, with the half size and corner radius in that unit.
/// </summary>
public static class RoundedRectShape
{
    /// <summary>
    /// Signed distance from the outline: negative inside, positive outside. The radius is limited to half the
    /// shorter side (a radius that large gives a pill or a circle).
    /// </summary>
    public static float SignedDistance(Vector2 point, Vector2 halfSize, float radius)
    {
        radius = ClampRadius(halfSize, radius);
        var q = Vector2.Abs(point) - halfSize + new Vector2(radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside - radius;
    }

    /// <summary>
    /// How much of a pixel centred on <paramref name="point"/> the shape covers, 0 … 1, with pixels
    /// <paramref name="pixel"/> units wide. With <paramref name="softness"/> above half a pixel the edge is
    /// blurred over ±softness (a drop shadow): fully inside at −softness, nothing at +softness.
    /// </summary>
    public static float Coverage(Vector2 point, Vector2 halfSize, float radius, float softness = 0f, float pixel = 1f)
    {
        var d = SignedDistance(point, halfSize, radius);
        if (softness > pixel * 0.5f) return 1f - SmoothStep(-softness, softness, d);
        return Math.Clamp(0.5f - d / pixel, 0f, 1f);
    }

    /// <summary>True when a point lies inside or on the outline.</summary>
    public static bool Contains(Vector2 point, Vector2 halfSize, float radius) => SignedDistance(point, halfSize, radius) <= 0f;

    /// <summary>The radius actually drawn: at least 0, at most half the shorter side.</summary>
    public static float ClampRadius(Vector2 halfSize, float radius) =>
        Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(halfSize.X, halfSize.Y)));

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
