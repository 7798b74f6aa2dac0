using System.Numerics;
using Darkroom.Engine.Mathematics;
using Raylib_cs;
using EngineMesh = Darkroom.Engine.Rendering.Mesh;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// The GPU buffers of one submesh of an engine mesh: positions, texture coordinates, colours (white when
/// the mesh has none) and 16-bit indices. Refilled in place while the sizes stay, rebuilt when they change.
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

    public bool IsEmpty => mesh.TriangleCount == 0;

    /// <summary>Brings the buffers up to date with submesh <paramref name="submesh"/> of <paramref name="source"/>.</summary>
    public void Update(EngineMesh source, int submesh)
    {
        var positions = source.Vertices;
        var indices = source.GetTriangles(submesh);
        var vertexCount = positions.Length;
        var indexCount = indices.Length - indices.Length % 3;
        var sameSize = mesh.VaoId != 0 && mesh.VertexCount == vertexCount && mesh.TriangleCount * 3 == indexCount;
        if (!sameSize)
        {
            Release();
            if (vertexCount == 0 || indexCount == 0)
            {
                Version = source.Version;
                return;
            }
            mesh = new Mesh(vertexCount, indexCount / 3)
            {
                Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
            };
        }

        Fill(source, indices, indexCount);
        if (sameSize)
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
        Version = source.Version;
    }

    public void Dispose() => Release();

    private void Fill(EngineMesh source, int[] indices, int indexCount)
    {
        var positions = source.Vertices;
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
            var sourceUv = source.Uv;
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
        if (source.HasColors) source.Colors.AsSpan().CopyTo(colours);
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
