using Darkroom.Engine.Diagnostics;
using EngineMesh = Darkroom.Engine.Rendering.Mesh;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// GPU copies of engine meshes, one per submesh, refreshed when a mesh's version moves and freed when a
/// mesh has not been drawn for a while. Main thread, window open.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>The window library draws with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int EvictAfterFrames = 240;

    private readonly Dictionary<(EngineMesh Mesh, int Submesh), GpuMesh> entries = new();
    private readonly HashSet<EngineMesh> reportedTooLarge = new(ReferenceEqualityComparer.Instance);
    private readonly List<(EngineMesh, int)> evicted = new();
    private int frame;

    public int Count => entries.Count;

    /// <summary>The GPU copy of one submesh, up to date; null when it has nothing to draw or cannot be drawn.</summary>
    public GpuMesh? Get(EngineMesh mesh, int submesh)
    {
        if (mesh.VertexCount > MaxVertices)
        {
            if (reportedTooLarge.Add(mesh))
                Log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices, more than the {MaxVertices} a draw can index; it is not drawn");
            return null;
        }
        if (!entries.TryGetValue((mesh, submesh), out var gpu))
        {
            gpu = new GpuMesh();
            entries[(mesh, submesh)] = gpu;
        }
        gpu.LastUsedFrame = frame;
        if (gpu.Version != mesh.Version) gpu.Update(mesh, submesh);
        return gpu.IsEmpty ? null : gpu;
    }

    /// <summary>Runs once per frame after drawing.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (key, gpu) in entries)
            if (frame - gpu.LastUsedFrame > EvictAfterFrames) evicted.Add(key);
        foreach (var key in evicted)
        {
            entries[key].Dispose();
            entries.Remove(key);
        }
        evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in entries.Values) gpu.Dispose();
        entries.Clear();
    }
}
