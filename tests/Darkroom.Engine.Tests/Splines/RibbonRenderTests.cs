/*
 * Draws ribbons and particles into a small render target and checks single pixels, covering the
 * way from component through mesh and renderer to the final image. Each test takes the camera and
 * target from SketchCamera, puts an object on the paper, brings its mesh up to date with
 * RebuildImmediate or a frame, and only then calls camera.Render. Pixel colours are compared
 * exactly, so the sampled pixels sit well inside or well outside a shape instead of on its edge.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.Testing;
using Darkroom.Engine.Tests.Rendering;

namespace Darkroom.Engine.Tests.Splines;

/// <summary>Strokes, lines and bursts seen through the sketch camera: they must face it and land where they were put.</summary>
public class RibbonRenderTests
{
    // 10 × 10 units seen from above into 64 × 64 pixels: 6.4 pixels a unit, the origin at pixel (32, 32)
    private const int Size = 64;
    private static readonly Color32 Background = new(10, 20, 30, 255);

    private static (Camera Camera, RenderTarget Target) SketchCamera()
    {
        var target = new RenderTarget(Size, Size);
        var camera = CameraTests.TopDownCamera(orthographicSize: 5f, target);
        camera.BackgroundColor = Background;
        return (camera, target);
    }

    /// <summary>
    /// Pixels are stored row by row. World +x goes to higher columns and world +z to higher rows,
    /// so a point (x, z) lands near (32 + 6.4x, 32 + 6.4z).
    /// </summary>
    private static Color32 Pixel(RenderTarget target, int x, int y) => target.Pixels[y * target.Width + x];

    [Fact]
    public void A_stroke_on_the_paper_faces_the_camera_above_it_with_its_points_colour()
    {
        using var host = HeadlessHost.Create();
        var (camera, target) = SketchCamera();
        var stroke = new SceneObject("Stroke").AddComponent<SplineMesh>();
        var red = new Color(1f, 0f, 0f, 1f);
        stroke.SetPoints([new SplinePoint(new Vector3(-3f, 0.06f, 0f), Vector3.UnitY, 1f, red), new SplinePoint(new Vector3(3f, 0.06f, 0f), Vector3.UnitY, 1f, red)]);
        stroke.RebuildImmediate();

        camera.Render();

        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(target, 32, 32));
        // Column 14 is x ≈ -2.8, just inside the stroke's end at -3.
        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(target, 14, 33));
        Assert.Equal(Background, Pixel(target, 32, 40)); // 1.25 units off the line, outside its width
        Assert.Equal(Background, Pixel(target, 4, 32)); // beyond its end
    }

    [Fact]
    public void A_polyline_on_the_paper_is_drawn_along_its_corner()
    {
        using var host = HeadlessHost.Create();
        var (camera, target) = SketchCamera();
        var line = new SceneObject("Line").AddComponent<Polyline>();
        line.Width = 0.5f;
        line.Color = Color.Blue;
        line.SetPositions([new Vector3(-3f, 0.1f, 0f), new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0.1f, 3f)]);
        // The frame builds the mesh and supplies the renderer, so no explicit rebuild is needed
        // before the camera draws.
        host.RunFrames(1);

        camera.Render();

        var blue = new Color32(0, 0, 255, 255);
        // One sample on each leg, about 1.9 units from the corner, then one in the opposite
        // quadrant, which neither leg crosses.
        Assert.Equal(blue, Pixel(target, 20, 32));
        Assert.Equal(blue, Pixel(target, 32, 44));
        Assert.Equal(Background, Pixel(target, 44, 20));
    }

    [Fact]
    public void A_burst_is_drawn_as_dots_facing_the_camera()
    {
        using var host = HeadlessHost.Create();
        var (camera, target) = SketchCamera();
        var burst = new SceneObject("Burst");
        var particles = burst.AddComponent<Particles>();
        var renderer = burst.AddComponent<ParticleRenderer>();
        renderer.FacingCamera = camera;
        particles.Seed = 1;
        particles.Count = 1;
        // Without speed, and with a lifetime far longer than the single frame, the dot is still at
        // its starting place when it is drawn.
        particles.StartSpeed = 0f;
        particles.StartSize = 2f;
        particles.Lifetime = 10f;
        particles.StartColor = Color.Green;
        particles.Play(new Vector3(1f, 0.5f, 1f));
        host.RunFrames(1);

        Assert.Equal(4, renderer.Mesh.VertexCount);
        camera.Render();

        // the dot's middle is solid, its corners fade out
        Assert.Equal(new Color32(0, 255, 0, 255), Pixel(target, 38, 38));
        // The dot is centred at pixel 38.4 with a radius of 6.4, so its quad starts at 32. This
        // pixel lies in the quad's corner but outside the circle, and must show the background.
        Assert.Equal(Background, Pixel(target, 32, 32));
        particles.Clear();
        // Clearing the particles shows in the mesh once a frame has run.
        host.RunFrames(1);
        Assert.Equal(0, renderer.Mesh.VertexCount);
    }
}
