using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Engine.Splines;

/// <summary>
/// Fills a mesh with a flat strip along a row of samples: two vertices a sample (left and right of the path,
/// in the plane perpendicular to the sample's normal, the sample's size apart), two triangles between
/// neighbours, facing the normal. Keeps its arrays with room to spare, doubling them when a strip outgrows
/// them, so a stroke that gains a point every frame is not reallocated every frame; only the samples from
/// the first changed one on are computed again.
/// </summary>
internal sealed class RibbonBuilder
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color32[] colors = [];
    private Vector3[] sides = [];
    private int[] triangles = [];
    // strip quads whose indices are written: the strip's index list is the same for every length, so it only grows
    private int stripQuads;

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
        var ours = ReferenceEquals(mesh.Vertices, vertices) && ReferenceEquals(mesh.Normals, normals)
            && ReferenceEquals(mesh.Uv, uv) && ReferenceEquals(mesh.Colors, colors) && ReferenceEquals(mesh.GetTriangles(0), triangles);
        var kept = ours ? Math.Min(fromSample, mesh.VertexCount / 2) : 0;
        var grown = vertices.Length < vertexCount;
        if (grown)
        {
            var capacity = Math.Max(vertexCount, vertices.Length * 2);
            vertices = Grow(vertices, capacity, kept * 2);
            normals = Grow(normals, capacity, kept * 2);
            uv = new Vector2[capacity];
            colors = Grow(colors, capacity, kept * 2);
            sides = Grow(sides, capacity / 2, kept);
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

        var indexCount = (samples.Length - 1) * 6;
        if (triangles.Length < indexCount)
        {
            triangles = Grow(triangles, Math.Max(indexCount, (vertices.Length / 2 - 1) * 6), stripQuads * 6);
        }
        if (stripQuads < samples.Length - 1) stripQuads = WriteStrip(triangles, stripQuads, samples.Length - 1);

        if (ours && !grown && mesh.VertexCount == vertexCount)
        {
            mesh.MarkModified();
            return;
        }
        if (!ours || grown)
        {
            // attributes first: the strip's length comes last, when every array already holds it
            mesh.Normals = normals;
            mesh.Uv = uv;
            mesh.Colors = colors;
        }
        mesh.SetGeometry(vertices, vertexCount, triangles, indexCount);
    }

    // writes the indices of strip quads from..to − 1 and returns to
    private static int WriteStrip(int[] list, int from, int to)
    {
        for (var i = from; i < to; i++)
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
        return to;
    }

    private static T[] Grow<T>(T[] old, int length, int keep)
    {
        var array = new T[length];
        Array.Copy(old, array, Math.Min(keep, Math.Min(old.Length, length)));
        return array;
    }
}
