using System.Numerics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Engine.Physics;

/// <summary>
/// A collider shaped like a mesh's triangles (both faces). It uses <see cref="SharedMesh"/>, or, when that is
/// null, the mesh of a <see cref="MeshFilter"/> on the same object, or else the bent mesh of a
/// <see cref="SkinnedMeshRenderer"/> on it, so rays meet the skinned shape as it is drawn. Its search tree is
/// brought up to date on the first ray cast after the mesh or its <see cref="Mesh.Version"/> changes: refitted
/// to the new corners when only the vertices moved (<see cref="Mesh.TopologyVersion"/> kept, as when a skinned
/// mesh bends), rebuilt otherwise; a triangle without area when the tree was built stays out of it until the
/// triangles change. A hit carries the triangle and the texture coordinate interpolated from the mesh's UVs.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? builtMesh;
    private int builtVersion = -1;
    private int builtTopologyVersion = -1;
    private TriangleBvh? tree;
    private int[] builtIndices = [];
    private Vector2[] builtUv = [];

    /// <summary>The mesh to collide with; null falls back to the object's <see cref="MeshFilter"/> or skinned renderer.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The mesh in use now: <see cref="SharedMesh"/>, the object's filter mesh, or its skinned renderer's drawn mesh.</summary>
    public Mesh? ActiveMesh => SharedMesh ?? GetComponent<MeshFilter>()?.Mesh ?? GetComponent<SkinnedMeshRenderer>()?.DrawnMesh;

    protected override Bounds LocalBounds => ActiveMesh?.Bounds ?? Bounds.Empty;

    private protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxT, out LocalHit hit)
    {
        hit = default;
        var bvh = CurrentTree();
        if (bvh == null || !bvh.Raycast(origin, direction, maxT, out var t, out var triangle, out var u, out var v)) return false;

        var i = triangle * 3;
        var coord = Vector2.Zero;
        if (builtUv.Length > 0)
            coord = builtUv[builtIndices[i]] * (1f - u - v) + builtUv[builtIndices[i + 1]] * u + builtUv[builtIndices[i + 2]] * v;
        var mesh = builtMesh!;
        var a = mesh.Vertices[builtIndices[i]];
        var normal = Vector3.Cross(mesh.Vertices[builtIndices[i + 1]] - a, mesh.Vertices[builtIndices[i + 2]] - a);
        hit = new LocalHit(t, normal, coord, triangle, new Vector2(u, v));
        return true;
    }

    private TriangleBvh? CurrentTree()
    {
        var mesh = ActiveMesh;
        if (mesh == null) return null;
        if (tree != null && ReferenceEquals(mesh, builtMesh) && mesh.Version == builtVersion) return tree;
        // the same triangles moved (a skinned mesh bent anew): the tree follows them without being rebuilt
        var refitted = tree != null && ReferenceEquals(mesh, builtMesh) && mesh.TopologyVersion == builtTopologyVersion
            && tree.Refit(mesh.GetVertices(), builtIndices);
        if (!refitted)
        {
            builtIndices = mesh.Triangles;
            tree = TriangleBvh.Build(mesh.GetVertices(), builtIndices);
            builtMesh = mesh;
            builtTopologyVersion = mesh.TopologyVersion;
        }
        builtUv = mesh.HasUv ? mesh.Uv : [];
        builtVersion = mesh.Version;
        return tree;
    }
}
