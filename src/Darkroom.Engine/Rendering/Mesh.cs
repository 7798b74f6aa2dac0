using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Triangle geometry: vertex positions with optional normals, texture coordinates and colours, and index
/// lists per submesh. The first <see cref="VertexCount"/> entries of the vertex array are the vertices,
/// and an attribute array is used when it holds at least that many; likewise the first
/// <see cref="GetIndexCount"/> entries of a submesh's index array are its indices. So arrays may be longer
/// than what they hold, and geometry that grows (a stroke being drawn) can reserve room ahead instead of
/// reallocating for every point; everything that reads a mesh honours the counts.
/// A triangle's front side is the one from which its corners run clockwise in this engine's left-handed
/// world (+x right, +y up, +z forward); its normal is cross(b − a, c − a).
/// The mesh keeps the arrays it is given: after changing one in place, call <see cref="MarkModified"/>.
/// Main thread only.
/// </summary>
public sealed class Mesh
{
    private readonly List<IndexList> submeshes = [IndexList.Empty];
    private Vector3[] vertices = [];
    private int vertexCount;
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color32[] colors = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];

    public string Name { get; set; } = "";

    /// <summary>Bumped on every change, so colliders and backends rebuild what they derived from the mesh.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped whenever the triangles, the submeshes or the vertex count may have changed (every change but
    /// new attribute arrays and <see cref="MarkVerticesModified"/>).
    /// </summary>
    public int TopologyVersion { get; private set; }

    /// <summary>
    /// The stored array of vertex positions in local units; its first <see cref="VertexCount"/> entries are
    /// used. Setting it uses the whole array and recomputes <see cref="Bounds"/>.
    /// </summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set => SetVertices(value ?? [], value?.Length ?? 0);
    }

    /// <summary>How many vertices the mesh has: the leading part of <see cref="Vertices"/> in use.</summary>
    public int VertexCount => vertexCount;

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
    /// it holds at least <see cref="VertexCount"/> entries.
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

    public bool HasBoneWeights => boneWeights.Length >= vertexCount && vertexCount > 0;

    public bool HasNormals => normals.Length >= vertexCount && vertexCount > 0;
    public bool HasUv => uv.Length >= vertexCount && vertexCount > 0;
    public bool HasColors => colors.Length >= vertexCount && vertexCount > 0;

    /// <summary>The box around all vertices, in local units; <see cref="Rendering.Bounds.Empty"/> without vertices.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    /// <summary>
    /// The indices of all submeshes one after another, exactly as many as are in use. Setting it makes a
    /// single submesh of the whole array. With one submesh whose array is full, the stored array itself is returned.
    /// </summary>
    public int[] Triangles
    {
        get
        {
            if (submeshes.Count == 1 && submeshes[0].Count == submeshes[0].Array.Length) return submeshes[0].Array;
            var total = 0;
            foreach (var list in submeshes) total += list.Count;
            var all = new int[total];
            var at = 0;
            foreach (var list in submeshes)
            {
                Array.Copy(list.Array, 0, all, at, list.Count);
                at += list.Count;
            }
            return all;
        }
        set
        {
            var indices = value ?? [];
            var list = Checked(indices, indices.Length, 0);
            submeshes.Clear();
            submeshes.Add(list);
            Version++;
            TopologyVersion++;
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
            while (submeshes.Count < value) submeshes.Add(IndexList.Empty);
            Version++;
            TopologyVersion++;
        }
    }

    /// <summary>
    /// Uses the first <paramref name="count"/> entries of <paramref name="vertices"/> as the vertex positions,
    /// keeping the array (the rest is room to grow into). The index lists must still fit: shrink them first.
    /// Recomputes <see cref="Bounds"/>.
    /// </summary>
    public void SetVertices(Vector3[] vertices, int count)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if ((uint)count > (uint)vertices.Length)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"An array of {vertices.Length} cannot hold {count} vertices");
        // fewer vertices than before: every index in use must still point at one
        if (count < vertexCount)
            foreach (var list in submeshes)
                for (var i = 0; i < list.Count; i++)
                    if (list.Array[i] >= count)
                        throw new ArgumentException($"Index {list.Array[i]} of a submesh would be outside the mesh's {count} vertices; set the triangles first");
        this.vertices = vertices;
        vertexCount = count;
        RecalculateBounds();
    }

    /// <summary>
    /// Sets the index list of a submesh (three indices a triangle, each below the vertex count), adding
    /// empty submeshes up to it when needed.
    /// </summary>
    public void SetTriangles(int[] triangles, int submesh) => SetTriangles(triangles ?? [], triangles?.Length ?? 0, submesh);

    /// <summary>
    /// Uses the first <paramref name="count"/> entries of <paramref name="triangles"/> as the index list of a
    /// submesh, keeping the array (the rest is room to grow into); adds empty submeshes up to it when needed.
    /// </summary>
    public void SetTriangles(int[] triangles, int count, int submesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(submesh);
        // the same array grown while the vertices did not shrink: the entries already checked still hold
        var checkedBefore = submesh < submeshes.Count && ReferenceEquals(submeshes[submesh].Array, triangles)
            && submeshes[submesh].CheckedVertexCount <= vertexCount ? Math.Min(submeshes[submesh].Count, count) : 0;
        var list = Checked(triangles, count, checkedBefore);
        while (submeshes.Count <= submesh) submeshes.Add(IndexList.Empty);
        submeshes[submesh] = list;
        Version++;
        TopologyVersion++;
    }

    /// <summary>
    /// Makes the mesh one submesh of the first <paramref name="indexCount"/> entries of <paramref name="triangles"/>
    /// over the first <paramref name="vertexCount"/> of <paramref name="vertices"/>, keeping both arrays; the
    /// two are set in the order that keeps the index list inside the vertices at every step.
    /// </summary>
    public void SetGeometry(Vector3[] vertices, int vertexCount, int[] triangles, int indexCount)
    {
        if (submeshes.Count > 1) SubMeshCount = 1;
        if (vertexCount < this.vertexCount)
        {
            SetTriangles(triangles, indexCount, 0);
            SetVertices(vertices, vertexCount);
        }
        else
        {
            SetVertices(vertices, vertexCount);
            SetTriangles(triangles, indexCount, 0);
        }
    }

    /// <summary>The stored index array of a submesh; its first <see cref="GetIndexCount"/> entries are used.</summary>
    public int[] GetTriangles(int submesh) => Submesh(submesh).Array;

    /// <summary>How many indices of a submesh are in use (three a triangle).</summary>
    public int GetIndexCount(int submesh) => Submesh(submesh).Count;

    /// <summary>The indices in use of a submesh.</summary>
    public ReadOnlySpan<int> GetIndices(int submesh)
    {
        var list = Submesh(submesh);
        return list.Array.AsSpan(0, list.Count);
    }

    /// <summary>The vertex positions in use.</summary>
    public ReadOnlySpan<Vector3> GetVertices() => vertices.AsSpan(0, vertexCount);

    /// <summary>The normals in use; empty without normals.</summary>
    public ReadOnlySpan<Vector3> GetNormals() => HasNormals ? normals.AsSpan(0, vertexCount) : default;

    /// <summary>The texture coordinates in use; empty without them.</summary>
    public ReadOnlySpan<Vector2> GetUv() => HasUv ? uv.AsSpan(0, vertexCount) : default;

    /// <summary>The vertex colours in use; empty without them.</summary>
    public ReadOnlySpan<Color32> GetColors() => HasColors ? colors.AsSpan(0, vertexCount) : default;

    /// <summary>The bone weights in use; empty without them.</summary>
    public ReadOnlySpan<BoneWeight> GetBoneWeights() => HasBoneWeights ? boneWeights.AsSpan(0, vertexCount) : default;

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices and bumps the version.</summary>
    public void RecalculateBounds()
    {
        UpdateBounds();
        TopologyVersion++;
    }

    /// <summary>
    /// Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted face normals.
    /// Vertices no triangle uses (or only degenerate ones) point up, +y.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertexCount];
        foreach (var list in submeshes)
        {
            var indices = list.Array;
            for (var i = 0; i + 2 < list.Count; i += 3)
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

    /// <summary>
    /// Records that only vertex positions (and normals) were changed in place, the triangles and the vertex
    /// count staying: bounds are recomputed and <see cref="Version"/> moves, <see cref="TopologyVersion"/>
    /// does not, so a collider can refit its search tree instead of building it anew.
    /// </summary>
    public void MarkVerticesModified() => UpdateBounds();

    private void UpdateBounds()
    {
        var box = Bounds.Empty;
        foreach (var v in GetVertices()) box = box.Encapsulate(v);
        Bounds = box;
        Version++;
    }

    /// <summary>Removes all geometry, leaving one empty submesh.</summary>
    public void Clear()
    {
        vertices = [];
        vertexCount = 0;
        normals = [];
        uv = [];
        colors = [];
        boneWeights = [];
        bindPoses = [];
        submeshes.Clear();
        submeshes.Add(IndexList.Empty);
        Bounds = Bounds.Empty;
        Version++;
        TopologyVersion++;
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

    private IndexList Submesh(int submesh)
    {
        if (submesh < 0 || submesh >= submeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"The mesh has {submeshes.Count} submeshes, not {submesh + 1}");
        return submeshes[submesh];
    }

    private IndexList Checked(int[] indices, int count, int from)
    {
        if ((uint)count > (uint)indices.Length)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"An array of {indices.Length} cannot hold {count} indices");
        if (count % 3 != 0)
            throw new ArgumentException($"{count} indices do not make whole triangles");
        for (var i = from; i < count; i++)
            if ((uint)indices[i] >= (uint)vertexCount)
                throw new ArgumentException($"Index {indices[i]} is outside the mesh's {vertexCount} vertices");
        return new IndexList(indices, count, vertexCount);
    }

    // an index array, how much of it is in use, and the vertex count its entries were checked against
    private readonly record struct IndexList(int[] Array, int Count, int CheckedVertexCount)
    {
        public static readonly IndexList Empty = new([], 0, 0);
    }
}
