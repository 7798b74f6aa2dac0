using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Draws <see cref="SharedMesh"/> bent by bones: each vertex follows up to four of <see cref="Bones"/> by its
/// <see cref="Mesh.BoneWeights"/>, relative to the mesh's <see cref="Mesh.BindPoses"/> (linear blend skinning).
/// The skinning runs on the processor when the drawn mesh is read and a bone, this object or the mesh has
/// changed since, so cameras, the window and a <see cref="Physics.MeshCollider"/> on this object all see the
/// one shape in <see cref="SkinnedMesh"/>. Re-skinning reuses its arrays; main thread only.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly Mesh skinned = new() { Name = "Skinned" };
    private Transform?[] bones = [];
    private int[] boneVersions = [];
    private Matrix4x4[] skinMatrices = [];
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Mesh? builtFrom;
    private int builtSourceVersion = -1;
    private int builtTransformVersion = -1;

    /// <summary>The mesh in its modelled pose, with bone weights and bind poses; null draws nothing.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>
    /// The transforms that bend the mesh; a vertex's bone index i means Bones[i] with bind pose i. A missing
    /// bone, or one without a bind pose, leaves its share of the vertex where the mesh has it. The array is copied.
    /// </summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set
        {
            bones = value == null ? [] : (Transform?[])value.Clone();
            boneVersions = new int[bones.Length];
            Array.Fill(boneVersions, -1);
            skinMatrices = new Matrix4x4[bones.Length];
            builtTransformVersion = -1;
        }
    }

    /// <summary>
    /// The bent mesh in this object's local space, skinned to the bones' current pose when read. Its
    /// <see cref="Mesh.Version"/> moves only when the shape changed, so backends upload it only then.
    /// </summary>
    public Mesh SkinnedMesh
    {
        get
        {
            Skin();
            return skinned;
        }
    }

    public override Mesh? DrawnMesh => SharedMesh == null ? null : SkinnedMesh;

    /// <summary>
    /// The bind poses that make the bones' current pose the one the mesh was modelled in: per bone, this
    /// object's local-to-world times the bone's world-to-local.
    /// </summary>
    public Matrix4x4[] CaptureBindPoses()
    {
        var poses = new Matrix4x4[bones.Length];
        var toWorld = Transform.LocalToWorld;
        for (var i = 0; i < bones.Length; i++)
            poses[i] = bones[i] is { } bone ? toWorld * bone.WorldToLocal : Matrix4x4.Identity;
        return poses;
    }

    private void Skin()
    {
        var source = SharedMesh;
        if (source == null)
        {
            if (builtFrom != null)
            {
                skinned.Clear();
                builtFrom = null;
            }
            return;
        }

        var reshaped = !ReferenceEquals(source, builtFrom) || source.Version != builtSourceVersion;
        if (reshaped) TakeTopology(source);
        if (!reshaped && !PoseChanged()) return;

        var bindPoses = source.BindPoses;
        var toLocal = Transform.WorldToLocal;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            boneVersions[i] = bone?.Version ?? -1;
            skinMatrices[i] = bone != null && i < bindPoses.Length ? bindPoses[i] * bone.LocalToWorld * toLocal : Matrix4x4.Identity;
        }
        builtTransformVersion = Transform.Version;

        var sourcePositions = source.GetVertices();
        var sourceNormals = source.GetNormals();
        if (source.HasBoneWeights) Blend(sourcePositions, sourceNormals, source.GetBoneWeights());
        else
        {
            sourcePositions.CopyTo(positions);
            sourceNormals.CopyTo(normals);
        }
        skinned.MarkVerticesModified();
    }

    private bool PoseChanged()
    {
        if (Transform.Version != builtTransformVersion) return true;
        for (var i = 0; i < bones.Length; i++)
            if ((bones[i]?.Version ?? -1) != boneVersions[i]) return true;
        return false;
    }

    // what does not bend (corners, texture coordinates, colours, triangles) is the source mesh's own arrays
    private void TakeTopology(Mesh source)
    {
        var count = source.VertexCount;
        if (positions.Length != count) positions = new Vector3[count];
        var bendsNormals = source.HasNormals;
        if (normals.Length != (bendsNormals ? count : 0)) normals = bendsNormals ? new Vector3[count] : [];
        skinned.Clear();
        skinned.Name = source.Name + " (Skinned)";
        skinned.Vertices = positions;
        skinned.Normals = normals;
        skinned.Uv = source.Uv;
        skinned.Colors = source.Colors;
        skinned.SubMeshCount = source.SubMeshCount;
        for (var i = 0; i < source.SubMeshCount; i++) skinned.SetTriangles(source.GetTriangles(i), source.GetIndexCount(i), i);
        builtFrom = source;
        builtSourceVersion = source.Version;
    }

    private void Blend(ReadOnlySpan<Vector3> sourcePositions, ReadOnlySpan<Vector3> sourceNormals, ReadOnlySpan<BoneWeight> weights)
    {
        var bendNormals = !sourceNormals.IsEmpty;
        for (var v = 0; v < sourcePositions.Length; v++)
        {
            var w = weights[v];
            var total = w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;
            if (!(total > 0f) || !float.IsFinite(total))
            {
                positions[v] = sourcePositions[v];
                if (bendNormals) normals[v] = sourceNormals[v];
                continue;
            }

            Matrix4x4 m;
            if (w.Weight1 == 0f && w.Weight2 == 0f && w.Weight3 == 0f) m = BoneMatrix(w.Bone0);
            else
            {
                var scale = 1f / total;
                m = BoneMatrix(w.Bone0) * (w.Weight0 * scale);
                if (w.Weight1 != 0f) m += BoneMatrix(w.Bone1) * (w.Weight1 * scale);
                if (w.Weight2 != 0f) m += BoneMatrix(w.Bone2) * (w.Weight2 * scale);
                if (w.Weight3 != 0f) m += BoneMatrix(w.Bone3) * (w.Weight3 * scale);
            }
            positions[v] = Vector3.Transform(sourcePositions[v], m);
            if (bendNormals)
            {
                var n = Vector3.TransformNormal(sourceNormals[v], m);
                var length = n.Length();
                normals[v] = length > 1e-12f ? n / length : sourceNormals[v];
            }
        }
    }

    private Matrix4x4 BoneMatrix(int bone) => (uint)bone < (uint)skinMatrices.Length ? skinMatrices[bone] : Matrix4x4.Identity;
}
