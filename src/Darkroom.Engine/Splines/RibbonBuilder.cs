using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Engine.Splines;

/// <summary>
/// Fills a mesh with a flat strip along a row of samples: two vertices a sample (left and right of the path,
/// in the plane perpendicular to the sample's normal, the sample's size apart), two triangles between
/// neighbours, facing the normal. Keeps its arrays: while the vertex count stays they are refilled in place,
/// and only the samples from the first changed one on are computed again.
/// </summary>
internal sealed class RibbonBuilder
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color32[] colors = [];
    private Vector3[] sides = [];
    private int[] triangles = [];

    /// <summary>
    /// Writes the strip into <paramref name="mesh"/>, computing vertices again from sample
    /// <paramref name="fromSample"/> on (earlier ones are kept). <paramref name="toMesh"/> maps sample space
    /// to the mesh's local space; <paramref name="vPerUnit"/> is the growth of v per unit of distance.
    /// </summary>
    public void Build(Mesh mesh, ReadOnlySpan<SplineSample> samples, int fromSample, float widthScale, Matrix4x4 toMesh, float vPerUnit)
    {
        if (samples.Length < 2)
        {
            if (mesh.VertexCount != 0) mesh.Clear();
            return;
        }

        var vertexCount = samples.Length * 2;
        // only arrays the mesh still holds are ours to keep; someone may have cleared or replaced them
        var kept = ReferenceEquals(mesh.Vertices, vertices) ? Math.Min(fromSample, vertices.Length / 2) : 0;
        var resized = vertices.Length != vertexCount || !ReferenceEquals(mesh.Vertices, vertices);
        if (resized)
        {
            vertices = Grow(vertices, vertexCount, kept * 2);
            normals = Grow(normals, vertexCount, kept * 2);
            uv = new Vector2[vertexCount];
            colors = Grow(colors, vertexCount, kept * 2);
            sides = Grow(sides, samples.Length, kept);
        }

        var identity = toMesh.IsIdentity;
        var lastSide = kept > 0 ? sides[kept - 1] : Vector3.UnitX;
        for (var i = kept; i < samples.Length; i++)
        {
            ref readonly var s = ref samples[i];
            var side = Vector3.Cross(s.Normal, s.Direction);
            var sideLength = side.Length();
            // a path running along its own normal has no side: keep the last one
            if (sideLength > 1e-6f) lastSide = side / sideLength;
            sides[i] = lastSide;
            var half = lastSide * (MathF.Max(0f, s.Size * widthScale) * 0.5f);
            var left = s.Position - half;
            var right = s.Position + half;
            var normal = s.Normal;
            if (!identity)
            {
                left = Vector3.Transform(left, toMesh);
                right = Vector3.Transform(right, toMesh);
                normal = Vector3.TransformNormal(normal, toMesh);
                var length = normal.Length();
                normal = length > 1e-9f ? normal / length : Vector3.UnitY;
            }
            Color32 color = s.Color;
            var k = i * 2;
            vertices[k] = left;
            vertices[k + 1] = right;
            normals[k] = normal;
            normals[k + 1] = normal;
            colors[k] = color;
            colors[k + 1] = color;
        }
        // v depends on the total length in stretch mode, so it is written for every sample
        for (var i = 0; i < samples.Length; i++)
        {
            var v = samples[i].Distance * vPerUnit;
            uv[i * 2] = new Vector2(0f, v);
            uv[i * 2 + 1] = new Vector2(1f, v);
        }

        if (!resized)
        {
            mesh.MarkModified();
            return;
        }

        if (triangles.Length != (samples.Length - 1) * 6) triangles = StripTriangles(samples.Length);
        // the index list must fit the vertices at every moment: shrink it first, grow it last
        if (mesh.VertexCount > vertexCount) mesh.Triangles = triangles;
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Colors = colors;
        mesh.Triangles = triangles;
    }

    /// <summary>Index list of a strip of <paramref name="sampleCount"/> vertex pairs (left 2i, right 2i + 1).</summary>
    public static int[] StripTriangles(int sampleCount)
    {
        var list = new int[(sampleCount - 1) * 6];
        for (var i = 0; i + 1 < sampleCount; i++)
        {
            int l0 = 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            var t = i * 6;
            // clockwise seen from the side the normal points to
            list[t] = l0;
            list[t + 1] = l1;
            list[t + 2] = r1;
            list[t + 3] = l0;
            list[t + 4] = r1;
            list[t + 5] = r0;
        }
        return list;
    }

    private static T[] Grow<T>(T[] old, int length, int keep)
    {
        var array = new T[length];
        Array.Copy(old, array, Math.Min(keep, Math.Min(old.Length, length)));
        return array;
    }
}
