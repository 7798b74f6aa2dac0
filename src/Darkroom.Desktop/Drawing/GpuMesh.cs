using System.Numerics;
using Darkroom.Engine.Mathematics;
using Raylib_cs;
using EngineMesh = Darkroom.Engine.Rendering.Mesh;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// The GPU buffers of one submesh of an engine mesh: positions, texture coordinates, colours (white when
/// the mesh has none) and 16-bit indices. Refilled in place while the mesh fits the buffers, rebuilt when it outgrows them.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // buffer slots of the window library's meshes
    private const int PositionBuffer = 0;
    private const int UvBuffer = 1;
    private const int ColourBuffer = 3;
    private const int IndexBuffer = 6;

    private Mesh mesh;

    public int Version { get; private set; } = -1;

    public int LastUsedFrame { get; set; }

    public Mesh Native => mesh;

    /// <summary>Indices to draw: the submesh's index count, which may be less than the buffers hold.</summary>
    public int IndexCount { get; private set; }

    public bool IsEmpty => IndexCount == 0;

    /// <summary>
    /// Brings the buffers up to date with submesh <paramref name="submesh"/> of <paramref name="source"/>. The
    /// buffers take the room the engine's arrays reserve, so a mesh that grows within it (a stroke being
    /// drawn) is refilled in place instead of being rebuilt for every point.
    /// </summary>
    public void Update(EngineMesh source, int submesh)
    {
        var indices = source.GetIndices(submesh);
        var vertexCount = source.VertexCount;
        var indexCount = indices.Length - indices.Length % 3;
        var fits = mesh.VaoId != 0 && vertexCount <= mesh.VertexCount && indexCount <= mesh.TriangleCount * 3;
        if (!fits)
        {
            Release();
            IndexCount = 0;
            if (vertexCount == 0 || indexCount == 0)
            {
                Version = source.Version;
                return;
            }
            var vertexRoom = Math.Clamp(source.Vertices.Length, vertexCount, MeshCache.MaxVertices);
            var indexRoom = Math.Max(indexCount, source.GetTriangles(submesh).Length / 3 * 3);
            mesh = new Mesh(vertexRoom, indexRoom / 3)
            {
                Vertices = (float*)Raylib.MemAlloc((uint)(vertexRoom * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vertexRoom * 2 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(vertexRoom * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(indexRoom * sizeof(ushort))),
            };
        }

        Fill(source, indices, indexCount);
        if (fits)
        {
            Raylib.UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, vertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, UvBuffer, mesh.TexCoords, vertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, ColourBuffer, mesh.Colors, vertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, indexCount * sizeof(ushort), 0);
        }
        else
        {
            // dynamic buffers: strokes and ribbons change their meshes every frame
            Raylib.UploadMesh(ref mesh, true);
        }
        IndexCount = indexCount;
        Version = source.Version;
    }

    public void Dispose() => Release();

    private void Fill(EngineMesh source, ReadOnlySpan<int> indices, int indexCount)
    {
        var positions = source.GetVertices();
        var vertexCount = positions.Length;
        var floats = new Span<float>(mesh.Vertices, vertexCount * 3);
        for (var i = 0; i < vertexCount; i++)
        {
            var p = positions[i];
            floats[i * 3] = p.X;
            floats[i * 3 + 1] = p.Y;
            floats[i * 3 + 2] = p.Z;
        }

        var uv = new Span<float>(mesh.TexCoords, vertexCount * 2);
        if (source.HasUv)
        {
            var sourceUv = source.GetUv();
            for (var i = 0; i < vertexCount; i++)
            {
                uv[i * 2] = sourceUv[i].X;
                uv[i * 2 + 1] = sourceUv[i].Y;
            }
        }
        else
        {
            uv.Clear();
        }

        var colours = new Span<Color32>(mesh.Colors, vertexCount);
        if (source.HasColors) source.GetColors().CopyTo(colours);
        else colours.Fill(Color32.White);

        var target = new Span<ushort>(mesh.Indices, indexCount);
        for (var i = 0; i < indexCount; i++) target[i] = (ushort)indices[i];
    }

    private void Release()
    {
        // unloading frees the CPU arrays too
        if (mesh.VaoId != 0 || mesh.Vertices != null) Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
