using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Triangle geometry: vertex positions with optional normals, texture coordinates and colours (an
/// attribute array is used when its length equals the vertex count), and index lists per submesh.
/// A triangle's front side is the one from which its corners run clockwise in this engine's left-handed
/// world (+x right, +y up, +z forward); its normal is cross(b − a, c − a).
/// The mesh keeps the arrays it is given: after changing one in place, call <see cref="MarkModified"/>.
/// Main thread only.
/// </summary>
public sealed class Mesh
{
    private readonly List<int[]> submeshes = [Array.Empty<int>()];
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color32[] colors = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];

    public string Name { get; set; } = "";

    /// <summary>Bumped on every change, so colliders and backends rebuild what they derived from the mesh.</summary>
    public int Version { get; private set; }

    /// <summary>Vertex positions in local units. Setting them recomputes <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            RecalculateBounds();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Version++; }
    }

    /// <summary>Texture coordinates, (0, 0) at the texture's bottom-left corner.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? []; Version++; }
    }

    public Color32[] Colors
    {
        get => colors;
        set { colors = value ?? []; Version++; }
    }

    /// <summary>
    /// Per vertex, the bones that move it when a <see cref="SkinnedMeshRenderer"/> draws this mesh; used when
    /// its length equals the vertex count.
    /// </summary>
    public BoneWeight[] BoneWeights
    {
        get => boneWeights;
        set { boneWeights = value ?? []; Version++; }
    }

    /// <summary>
    /// Per bone, the matrix from this mesh's local space into the bone's local space in the pose the mesh
    /// was modelled in (row-vector form, as <see cref="Scene.Transform.LocalToWorld"/>).
    /// </summary>
    public Matrix4x4[] BindPoses
    {
        get => bindPoses;
        set { bindPoses = value ?? []; Version++; }
    }

    public bool HasBoneWeights => boneWeights.Length == vertices.Length && vertices.Length > 0;

    public bool HasNormals => normals.Length == vertices.Length && vertices.Length > 0;
    public bool HasUv => uv.Length == vertices.Length && vertices.Length > 0;
    public bool HasColors => colors.Length == vertices.Length && vertices.Length > 0;

    public int VertexCount => vertices.Length;

    /// <summary>The box around all vertices, in local units; <see cref="Rendering.Bounds.Empty"/> without vertices.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    /// <summary>
    /// The indices of all submeshes one after another. Setting it makes a single submesh.
    /// With one submesh the stored array itself is returned.
    /// </summary>
    public int[] Triangles
    {
        get
        {
            if (submeshes.Count == 1) return submeshes[0];
            var all = new int[submeshes.Sum(s => s.Length)];
            var at = 0;
            foreach (var s in submeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }
            return all;
        }
        set
        {
            var checkedIndices = CheckTriangles(value ?? []);
            submeshes.Clear();
            submeshes.Add(checkedIndices);
            Version++;
        }
    }

    /// <summary>Number of index lists; submesh i draws with a renderer's material slot i.</summary>
    public int SubMeshCount
    {
        get => submeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one submesh");
            while (submeshes.Count > value) submeshes.RemoveAt(submeshes.Count - 1);
            while (submeshes.Count < value) submeshes.Add([]);
            Version++;
        }
    }

    /// <summary>
    /// Sets the index list of a submesh (three indices a triangle, each below the vertex count), adding
    /// empty submeshes up to it when needed.
    /// </summary>
    public void SetTriangles(int[] triangles, int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(submesh);
        var checkedIndices = CheckTriangles(triangles ?? []);
        while (submeshes.Count <= submesh) submeshes.Add([]);
        submeshes[submesh] = checkedIndices;
        Version++;
    }

    /// <summary>The index list of a submesh (the stored array).</summary>
    public int[] GetTriangles(int submesh)
    {
        if (submesh < 0 || submesh >= submeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"The mesh has {submeshes.Count} submeshes, not {submesh + 1}");
        return submeshes[submesh];
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices and bumps the version.</summary>
    public void RecalculateBounds()
    {
        var box = Bounds.Empty;
        foreach (var v in vertices) box = box.Encapsulate(v);
        Bounds = box;
        Version++;
    }

    /// <summary>
    /// Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted face normals.
    /// Vertices no triangle uses (or only degenerate ones) point up, +y.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        foreach (var indices in submeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }
        for (var i = 0; i < sums.Length; i++)
        {
            var length = sums[i].Length();
            sums[i] = length > 1e-12f ? sums[i] / length : Vector3.UnitY;
        }
        Normals = sums;
    }

    /// <summary>Records that an array was changed in place; recomputes bounds too.</summary>
    public void MarkModified() => RecalculateBounds();

    /// <summary>Removes all geometry, leaving one empty submesh.</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        boneWeights = [];
        bindPoses = [];
        submeshes.Clear();
        submeshes.Add([]);
        Bounds = Bounds.Empty;
        Version++;
    }

    /// <summary>
    /// A flat rectangle of width (along x) by depth (along z) centred on the origin, lying on the xz plane
    /// and facing +y; texture coordinates run with +x and +z.
    /// </summary>
    public static Mesh Quad(float width, float depth)
    {
        var (hx, hz) = (width * 0.5f, depth * 0.5f);
        var mesh = new Mesh { Name = "Quad" };
        mesh.Vertices = [new(-hx, 0f, -hz), new(hx, 0f, -hz), new(-hx, 0f, hz), new(hx, 0f, hz)];
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.Uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];
        mesh.Triangles = [0, 2, 3, 0, 3, 1];
        return mesh;
    }

    /// <summary>A box of the given size centred on the origin, faces outwards, each face textured 0 … 1.</summary>
    public static Mesh Box(Vector3 size)
    {
        var half = size * 0.5f;
        (Vector3 Normal, Vector3 Up)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        ];
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var indices = new int[36];
        for (var f = 0; f < faces.Length; f++)
        {
            var (n, up) = faces[f];
            // seen from outside, looking along −n with up on top, this axis points right
            var right = Vector3.Cross(n, up);
            var centre = n * half;
            var r = right * half;
            var u = up * half;
            var v0 = f * 4;
            positions[v0] = centre - r - u;
            positions[v0 + 1] = centre + r - u;
            positions[v0 + 2] = centre - r + u;
            positions[v0 + 3] = centre + r + u;
            uvs[v0] = new(0f, 0f);
            uvs[v0 + 1] = new(1f, 0f);
            uvs[v0 + 2] = new(0f, 1f);
            uvs[v0 + 3] = new(1f, 1f);
            for (var k = 0; k < 4; k++) normals[v0 + k] = n;
            int[] quad = [v0, v0 + 2, v0 + 3, v0, v0 + 3, v0 + 1];
            quad.CopyTo(indices, f * 6);
        }
        var mesh = new Mesh { Name = "Box" };
        mesh.Vertices = positions;
        mesh.Normals = normals;
        mesh.Uv = uvs;
        mesh.Triangles = indices;
        return mesh;
    }

    private int[] CheckTriangles(int[] indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles");
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length)
                throw new ArgumentException($"Index {i} is outside the mesh's {vertices.Length} vertices");
        return indices;
    }
}
