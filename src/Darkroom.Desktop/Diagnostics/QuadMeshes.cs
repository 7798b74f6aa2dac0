using System.Numerics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>Meshes the built-in scenes draw with.</summary>
internal static class QuadMeshes
{
    /// <summary>A 2 × 2 square on the xy plane facing −z (towards a camera looking along +z), texture (0, 0) at its bottom left.</summary>
    public static Mesh FacingCamera()
    {
        var mesh = new Mesh { Name = "Square" };
        mesh.Vertices = [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f)];
        mesh.Uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        // clockwise as the camera sees it: the engine's front side
        mesh.Triangles = [0, 2, 3, 0, 3, 1];
        return mesh;
    }
}
