using System.Numerics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Scenes;

/// <summary>
/// Boxes of the 3D books with one submesh per kind of face: the top (+y), the bottom (−y) and the four sides.
/// The faces that run along x may be cut into strips, each following one bone, so the box can bend.
/// </summary>
internal static class BoxMesh
{
    /// <summary>
    /// A box from <paramref name="min"/> to <paramref name="max"/>. With <paramref name="boneAt"/>, the top, the bottom
    /// and the ±z sides are cut into <paramref name="strips"/> strips along x, and each strip is weighted to the bone
    /// <paramref name="boneAt"/> gives for the distance of its middle from x = 0; without it the mesh has no weights.
    /// </summary>
    public static Mesh Build(string name, Vector3 min, Vector3 max, int strips = 1, Func<float, int>? boneAt = null)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var top = new List<int>();
        var bottom = new List<int>();
        var sides = new List<int>();
        // corners a b c d: a lower-left, b lower-right, c upper-left, d upper-right, as seen from outside; a face
        // running along x is cut where the bones meet
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, List<int> into, int cuts)
        {
            for (var j = 0; j < cuts; j++)
            {
                var (u0, u1) = (j / (float)cuts, (j + 1) / (float)cuts);
                var corners = new[] { Vector3.Lerp(a, b, u0), Vector3.Lerp(a, b, u1), Vector3.Lerp(c, d, u0), Vector3.Lerp(c, d, u1) };
                var i = vertices.Count;
                vertices.AddRange(corners);
                normals.AddRange([normal, normal, normal, normal]);
                uv.AddRange([new(u0, 0f), new(u1, 0f), new(u0, 1f), new(u1, 1f)]);
                if (boneAt != null) weights.AddRange(Enumerable.Repeat(BoneWeight.Single(boneAt(MathF.Abs((corners[0].X + corners[1].X) / 2f))), 4));
                into.AddRange([i, i + 2, i + 3, i, i + 3, i + 1]);
            }
        }

        var alongX = boneAt == null ? 1 : strips;
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        Face(new(x0, y1, z0), new(x1, y1, z0), new(x0, y1, z1), new(x1, y1, z1), Vector3.UnitY, top, alongX);
        Face(new(x0, y0, z1), new(x1, y0, z1), new(x0, y0, z0), new(x1, y0, z0), -Vector3.UnitY, bottom, alongX);
        Face(new(x0, y0, z0), new(x1, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Vector3.UnitZ, sides, alongX);
        Face(new(x1, y0, z1), new(x0, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, sides, alongX);
        Face(new(x0, y0, z1), new(x0, y0, z0), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, sides, 1);
        Face(new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z0), new(x1, y1, z1), Vector3.UnitX, sides, 1);

        var mesh = new Mesh { Name = name, Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray() };
        if (boneAt != null) mesh.BoneWeights = weights.ToArray();
        mesh.SubMeshCount = 3;
        mesh.SetTriangles(top.ToArray(), 0);
        mesh.SetTriangles(bottom.ToArray(), 1);
        mesh.SetTriangles(sides.ToArray(), 2);
        mesh.RecalculateBounds();
        return mesh;
    }
}
