using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Xunit;

namespace Darkroom.Engine.Tests.Rendering;

public class CameraCullingTests
{
    // A 1 × 1 box placed in the camera's own frame (x right, y up, z forward). The perspective camera (60°,
    // near 0.3, far 50, 540 × 960) sees ±3.25 across and ±5.77 up and down at depth 10; the orthographic one
    // (size 5) ±2.8125 across and ±5 up and down.
    [Theory]
    [InlineData(false, 0f, 0f, 10f, true)]   // in the middle
    [InlineData(false, 3.6f, 0f, 10f, true)]  // straddling the right edge
    [InlineData(false, 4.5f, 0f, 10f, false)] // just right of it
    [InlineData(false, 0f, 6.2f, 10f, true)]  // straddling the top edge
    [InlineData(false, 0f, 7f, 10f, false)]   // above
    [InlineData(false, 0f, 0f, -3f, false)]   // behind the camera
    [InlineData(false, 0f, 0f, 0f, true)]     // around the camera, reaching past the near plane
    [InlineData(false, 0f, 0f, 49.8f, true)]  // straddling the far plane
    [InlineData(false, 0f, 0f, 60f, false)]   // beyond it
    [InlineData(true, 3.2f, 0f, 10f, true)]
    [InlineData(true, 3.4f, 0f, 10f, false)]
    [InlineData(true, -3.2f, 0f, 10f, true)]
    [InlineData(true, -3.4f, 0f, 10f, false)]
    [InlineData(true, 0f, -5.4f, 10f, true)]
    [InlineData(true, 0f, -5.6f, 10f, false)]
    [InlineData(true, 0f, 0f, -1f, false)]
    public void A_renderer_wholly_outside_the_view_is_not_drawn_and_one_partly_inside_is(bool orthographic, float x, float y, float z, bool drawn)
    {
        using var host = HeadlessHost.Create(width: 540, height: 960);
        var camera = CameraTests.NewCamera(orthographic);
        (camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, camera.OrthographicSize) = (60f, 0.3f, 50f, 5f);
        // a pose off the axes, so that the test does not pass by the world and view frames agreeing
        camera.Transform.Position = new Vector3(2f, 3f, -1f);
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var inside = Box("Always Inside", camera, new Vector3(0f, 0f, 10f));
        var probe = Box("Probe", camera, new Vector3(x, y, z));

        var order = new List<Renderer>();
        camera.CollectRenderers(order);

        Assert.Contains(inside, order);
        Assert.Equal(drawn, order.Contains(probe));
        Assert.Equal(drawn, camera.SeesBounds(probe.Bounds));
    }

    [Fact]
    public void A_renderer_that_moves_into_the_view_is_drawn_again()
    {
        using var host = HeadlessHost.Create(width: 540, height: 960);
        var camera = CameraTests.TopDownCamera(orthographicSize: 5f);
        var book = new SceneObject("Book");
        book.AddComponent<MeshFilter>().Mesh = Mesh.Quad(2f, 3f);
        var renderer = book.AddComponent<MeshRenderer>();
        var order = new List<Renderer>();

        book.Transform.Position = new Vector3(6f, 0f, 0f);
        camera.CollectRenderers(order);
        Assert.Empty(order);

        book.Transform.Position = new Vector3(3.5f, 0f, 0f);
        camera.CollectRenderers(order);
        Assert.Equal(new Renderer[] { renderer }, order);
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor, false, 1)]
    [InlineData(CameraClearFlags.DepthOnly, false, 0)]
    [InlineData(CameraClearFlags.Nothing, false, 0)]
    [InlineData(CameraClearFlags.SolidColor, true, 0)]
    public void Screen_cameras_under_a_later_solid_clear_are_not_drawn(CameraClearFlags topClear, bool topRendersToTexture, int firstShown)
    {
        using var host = HeadlessHost.Create(width: 540, height: 960);
        var desk = CameraTests.NewCamera(true, "Desk Camera");
        var menu = CameraTests.NewCamera(false, "Menu Camera");
        menu.Depth = 1f;
        menu.ClearFlags = topClear;
        if (topRendersToTexture) menu.TargetTexture = new RenderTarget(16, 16);
        // an overlay that keeps what is under it never hides anything
        var overlay = CameraTests.NewCamera(true, "Overlay Camera");
        overlay.Depth = 2f;
        overlay.ClearFlags = CameraClearFlags.DepthOnly;

        var cameras = Camera.AllCameras;
        Assert.Equal(new[] { desk, menu, overlay }, cameras);
        Assert.Equal(firstShown, Camera.FirstShownOnScreen(cameras, host.Runtime));
    }

    private static MeshRenderer Box(string name, Camera camera, Vector3 inCameraFrame)
    {
        var box = new SceneObject(name);
        box.Transform.Position = camera.Transform.TransformPoint(inCameraFrame);
        box.Transform.Rotation = camera.Transform.Rotation;
        box.AddComponent<MeshFilter>().Mesh = Mesh.Box(Vector3.One);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Renderer.DefaultShaderName) { Color = Color.White };
        return renderer;
    }
}
