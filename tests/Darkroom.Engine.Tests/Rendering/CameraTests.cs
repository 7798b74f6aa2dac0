/*
 * Checks how Camera maps between world points, screen points and rays, where its pixel size and
 * aspect come from, and how cameras are selected and ordered. Each test opens a HeadlessHost,
 * whose size is the picture size for cameras without a target texture. Screen points count pixels
 * from the bottom-left corner, with z as the depth along the camera's forward axis. NewCamera and
 * TopDownCamera also serve the other rendering tests, so a change to them reaches beyond this
 * class.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using static Darkroom.Engine.Physics.Physics;

namespace Darkroom.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screen_points_world_points_and_rays_agree(bool orthographic)
    {
        using var host = HeadlessHost.Create(width: 540, height: 960);
        var camera = NewCamera(orthographic);
        camera.Transform.Position = new Vector3(1f, 8f, -2f);
        camera.Transform.EulerAngles = new Vector3(70f, 20f, 5f);
        var random = new Random(3);
        for (var i = 0; i < 50; i++)
        {
            var screen = new Vector3((float)random.NextDouble() * 540f, (float)random.NextDouble() * 960f, 1f + (float)random.NextDouble() * 20f);
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 2e-3f, $"{screen} came back as {back}");

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Length of the world point's projection onto the ray. The point at that length is the
            // closest one on the ray, so its distance from the world point is the miss.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray misses the point it was cast through");
            // Rays start on the near plane, not at the camera's position, and this holds for both
            // projections.
            Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
        }
    }

    [Fact]
    public void An_orthographic_camera_above_the_paper_frames_its_size_and_the_pointer_ray_finds_the_texture_coordinate()
    {
        using var host = HeadlessHost.Create(width: 720, height: 1280);
        var camera = TopDownCamera(orthographicSize: 5f);
        var paper = new SceneObject("Paper");
        paper.AddComponent<MeshCollider>().SharedMesh = Mesh.Quad(10f, 10f);

        Assert.Equal(0.5625f, camera.Aspect, 5);
        // up on screen is +z, right is +x; the visible half height is 5
        AssertClose(new Vector3(0f, 0f, 0f), camera.ScreenToWorldPoint(new Vector3(360f, 640f, 10f)));
        AssertClose(new Vector3(0f, 0f, 5f), camera.ScreenToWorldPoint(new Vector3(360f, 1280f, 10f)));
        AssertClose(new Vector3(5f * 0.5625f, 0f, 0f), camera.ScreenToWorldPoint(new Vector3(720f, 640f, 10f)));
        // Ten units over 1280 pixels make 128 pixels a unit, so x is 360 - 1.40625 × 128 = 180.
        AssertClose(new Vector3(180f, 640f + 128f * 2.5f, 10f), camera.WorldToScreenPoint(new Vector3(-1.40625f, 0f, 2.5f)));

        var probe = new SceneObject("Painter").AddComponent<PointerProbe>();
        // Must be set before the pointer is pressed, because Update uses the camera without a null
        // check while the pointer is held.
        probe.Camera = camera;
        host.Pointer.Press(new Vector2(540f, 960f));
        // The press gives one hit and the two drag frames one each, which makes the three counted
        // below.
        host.Pointer.DragTo(new Vector2(360f, 320f), frames: 2);
        // a quarter of the width right of the centre is x = 1.40625, a quarter of the height up is z = 2.5
        Assert.Equal(3, probe.Hits.Count);
        Assert.Equal((1.40625f + 5f) / 10f, probe.Hits[0].X, 4);
        Assert.Equal(0.75f, probe.Hits[0].Y, 4);
        // The drag ends 320 pixels below the centre, at z = -2.5, so v is (-2.5 + 5) / 10 = 0.25.
        Assert.Equal(new Vector2(0.5f, 0.25f), Vector2.Round(probe.Hits[2] * 1000f) / 1000f);
    }

    [Fact]
    public void A_perspective_camera_shows_its_vertical_field_of_view_and_reports_depth_along_forward()
    {
        using var host = HeadlessHost.Create(width: 800, height: 400);
        var camera = NewCamera(orthographic: false);
        camera.FieldOfView = 90f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var top = camera.WorldToScreenPoint(new Vector3(0f, 4f, -6f));
        // With a 90° field of view the half height equals the depth: at depth 4 the point 4 units
        // up sits on the top edge. The aspect of 2 makes the half width 8, which places the next
        // point in the bottom-left corner.
        AssertClose(new Vector3(400f, 400f, 4f), top);
        var corner = camera.WorldToScreenPoint(new Vector3(-8f, -4f, -6f));
        AssertClose(new Vector3(0f, 0f, 4f), corner);
        // A point behind the camera is still projected, and only its negative depth tells it
        // apart.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -12f)).Z < 0f);
    }

    [Fact]
    public void The_aspect_and_pixel_size_come_from_the_target_when_there_is_one()
    {
        using var host = HeadlessHost.Create(width: 720, height: 1280);
        var camera = NewCamera(orthographic: true);
        Assert.Equal((720, 1280), (camera.PixelWidth, camera.PixelHeight));
        host.Runtime.Screen.Resize(1280, 720);
        // Resizing after the camera was created shows that the aspect follows the current screen.
        Assert.Equal(1280f / 720f, camera.Aspect, 5);
        camera.TargetTexture = new RenderTarget(300, 100);
        Assert.Equal((300, 100, 3f), (camera.PixelWidth, camera.PixelHeight, camera.Aspect));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_and_all_cameras_go_by_depth()
    {
        using var host = HeadlessHost.Create();
        // Created in an order that differs from the depth order, so creation order cannot pass for
        // sorting.
        var overlay = NewCamera(true, "Overlay");
        overlay.Depth = 5f;
        var main = NewCamera(true, "Main");
        main.SceneObject.Tag = Camera.MainCameraTag;
        var capture = NewCamera(true, "Capture");
        capture.Depth = -1f;

        Assert.Same(main, Camera.Main);
        Assert.Equal(new[] { capture, main, overlay }, Camera.AllCameras);
        main.Enabled = false;
        // Disabling the tagged camera gives null; the enabled but untagged ones do not take its
        // place.
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { capture, overlay }, Camera.AllCameras);
        main.Enabled = true;
        overlay.SceneObject.SetActive(false);
        Assert.Same(main, Camera.Main);
        Assert.Equal(new[] { capture, main }, Camera.AllCameras);
    }

    // what a painter does each frame: a ray from the camera through the held pointer onto the paper
    private sealed class PointerProbe : Component
    {
        public Camera? Camera { get; set; }

        public List<Vector2> Hits { get; } = new();

        protected override void Update()
        {
            // Adds a hit only when the ray meets a collider within 100 units, so a miss shows up
            // as a lower count.
            if (Pointer.Held && Raycast(Camera!.ScreenPointToRay(Pointer.Position), out var hit, 100f)) Hits.Add(hit.TextureCoord);
        }
    }

    internal static Camera NewCamera(bool orthographic, string name = "Camera")
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    /// <summary>An orthographic camera 10 units above the origin looking down, +z at the top of the picture.</summary>
    internal static Camera TopDownCamera(float orthographicSize, RenderTarget? target = null)
    {
        var camera = NewCamera(orthographic: true);
        camera.OrthographicSize = orthographicSize;
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        // A pitch of 90° turns forward to -y and leaves +z pointing up the picture.
        camera.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>
    /// The tolerance is an absolute 0.001, in world units or in pixels depending on the points
    /// compared.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
