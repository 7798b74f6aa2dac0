using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Game.Books;

namespace Darkroom.Game.Scenes;

/// <summary>
/// Bending sheets of the 3D book: a chain of bones from the spine outwards and a skinned mesh cut at every
/// joint, so each strip between two joints follows one bone and something placed on a strip stays on it.
/// </summary>
internal static class SheetRig
{
    /// <summary>Bones of a page sheet, spine to free edge.</summary>
    public const int PageBoneCount = 5;

    /// <summary>Bones of a cover half, spine to free edge.</summary>
    public const int CoverBoneCount = 3;

    /// <summary>
    /// Adds a bone chain to <paramref name="root"/>, starting at <paramref name="start"/> (its local frame) and
    /// running <paramref name="length"/> along x (towards −x when <paramref name="outward"/> is −1), with a
    /// <see cref="PageBones"/> on <paramref name="holder"/>.
    /// </summary>
    public static PageBones Chain(SceneObject holder, Transform root, string name, Vector3 start, float length, int count, float outward)
    {
        var bones = new Transform[count];
        var segment = length / count;
        var parent = root;
        for (var k = 0; k < count; k++)
        {
            var bone = new SceneObject($"{name} Bone {k}", parent).Transform;
            bone.LocalPosition = k == 0 ? start : new Vector3(outward * segment, 0f, 0f);
            bones[k] = bone;
            parent = bone;
        }

        var chain = holder.AddComponent<PageBones>();
        chain.Bones = bones;
        chain.SegmentLength = segment;
        chain.Outward = outward;
        return chain;
    }

    /// <summary>
    /// A page sheet <paramref name="width"/> × <paramref name="depth"/> centred on the origin, cut into
    /// <paramref name="bones"/> strips along x: the front (+y) face as submesh 0, the back as submesh 1.
    /// </summary>
    public static Mesh PageSheet(float width, float depth, int bones)
    {
        var (hx, hz) = (width * 0.5f, depth * 0.5f);
        var columns = bones + 1;
        var vertices = new Vector3[columns * 4];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var weights = new BoneWeight[vertices.Length];
        var front = new List<int>();
        var back = new List<int>();
        for (var c = 0; c < columns; c++)
        {
            var u = c / (float)bones;
            var x = -hx + u * width;
            var weight = BoneWeight.Single(Math.Min(c, bones - 1));
            // front: near edge then far edge; back: the same points seen from below, mirrored in u
            var i = c * 4;
            vertices[i] = new(x, 0f, -hz); uv[i] = new(u, 0f); normals[i] = Vector3.UnitY;
            vertices[i + 1] = new(x, 0f, hz); uv[i + 1] = new(u, 1f); normals[i + 1] = Vector3.UnitY;
            vertices[i + 2] = new(x, 0f, hz); uv[i + 2] = new(1f - u, 1f); normals[i + 2] = -Vector3.UnitY;
            vertices[i + 3] = new(x, 0f, -hz); uv[i + 3] = new(1f - u, 0f); normals[i + 3] = -Vector3.UnitY;
            weights[i] = weights[i + 1] = weights[i + 2] = weights[i + 3] = weight;
            if (c == 0) continue;
            var p = i - 4;
            // as a quad's (0 near-left, 1 near-right, 2 far-left, 3 far-right): 0 2 3, 0 3 1
            front.AddRange([p, p + 1, i + 1, p, i + 1, i]);
            back.AddRange([p + 2, p + 3, i + 3, p + 2, i + 3, i + 2]);
        }

        var mesh = new Mesh { Name = "Page Sheet", Vertices = vertices, Normals = normals, Uv = uv, BoneWeights = weights };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(front.ToArray(), 0);
        mesh.SetTriangles(back.ToArray(), 1);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A board from <paramref name="min"/> to <paramref name="max"/> hinged at x = 0, cut into
    /// <paramref name="bones"/> strips along x that follow bones <paramref name="firstBone"/> … (nearest the
    /// hinge first). Submeshes as <see cref="BookMeshes.Box"/>'s: top (+y), bottom (−y), sides.
    /// </summary>
    public static Mesh Board(Vector3 min, Vector3 max, int bones, int firstBone)
    {
        var segment = MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)) / bones;
        return BoxMesh.Build("Board", min, max, bones, middle => firstBone + Math.Clamp((int)(middle / segment), 0, bones - 1));
    }
}
