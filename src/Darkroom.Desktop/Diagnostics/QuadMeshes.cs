using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>The built-in scenes' shared pieces: their camera and the square they draw with.</summary>
internal static class QuadMeshes
{
    /// <summary>The main camera, orthographic, 10 units in front of the origin looking along +z; <paramref name="halfHeight"/> world units show above and below the centre.</summary>
    public static Camera MainCamera(float halfHeight)
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = halfHeight;
        return camera;
    }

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
