/*
 * Renders small scenes into a 64 × 64 target and checks single pixels, dirty rectangles, draw
 * order and material ownership. Each test opens a HeadlessHost, builds its objects while the host
 * is alive and calls camera.Render itself. Most scenes come from SketchCamera and Quad: the camera
 * looks down from y = 10 and shows 10 × 10 units, so a world point (x, z) lands at column 32 +
 * 6.4x and row 32 + 6.4z, and a larger y is nearer to the camera.
 */
using Xunit;
using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;

namespace Darkroom.Engine.Tests.Rendering;

public class CameraRenderTests
{
    /// <summary>
    /// The pixel coordinates and tolerances in the tests are worked out for this size, so changing
    /// it means recalculating them.
    /// </summary>
    private const int Size = 64;
    private static readonly Color32 Background = new(10, 20, 30, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    [Fact]
    public void The_sketch_camera_renders_paper_and_strokes_with_later_strokes_on_top()
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTarget(Size, Size);
        var camera = SketchCamera(target);
        // the view is 10 × 10 units, 6.4 pixels a unit; the paper covers the middle 8 × 8
        Quad("Paper", 8f, 8f, Vector3.Zero, Color.White);
        // Covers columns 19.2 to 44.8 and rows 28.8 to 35.2. The second stroke is the same shape
        // turned, and its height of 0.07 against 0.06 puts it on top where they cross.
        Quad("Stroke 1", 4f, 1f, new Vector3(0f, 0.06f, 0f), Color.Red);
        Quad("Stroke 2", 1f, 4f, new Vector3(0f, 0.07f, 0f), Color.Blue);

        camera.Render();

        // The five probes hit, in turn, bare background, paper alone, the first stroke alone, the
        // crossing, and the second stroke alone.
        Assert.Equal(Background, Pixel(target, 1, 1));
        Assert.Equal(Color32.White, Pixel(target, 12, 12));
        Assert.Equal(Red, Pixel(target, 20, 32));
        Assert.Equal(Blue, Pixel(target, 32, 32));
        Assert.Equal(Blue, Pixel(target, 32, 20));
    }

    [Theory]
    // with depth, the nearer stroke wins whatever the order; in painter's order the sorting order decides, then distance
    [InlineData(true, 0, 0, "blue")]
    [InlineData(true, 1, 0, "blue")]
    [InlineData(false, 0, 0, "blue")]
    [InlineData(false, 1, 0, "red")]
    [InlineData(false, 0, 1, "blue")]
    public void Depth_testing_or_painters_order_decides_which_surface_shows(bool depthTest, int redOrder, int blueOrder, string expected)
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTarget(Size, Size);
        var camera = SketchCamera(target);
        camera.DepthTest = depthTest;
        // Red lies at height 0.1 and blue at 0.2, so blue is nearer. Only painter's order with red
        // sorted later, the row (false, 1, 0), lets the farther red cover it.
        Quad("Red", 4f, 4f, new Vector3(0f, 0.1f, 0f), Color.Red).SortingOrder = redOrder;
        Quad("Blue", 4f, 4f, new Vector3(0f, 0.2f, 0f), Color.Blue).SortingOrder = blueOrder;

        camera.Render();

        Assert.Equal(expected == "red" ? Red : Blue, Pixel(target, 32, 32));
    }

    [Fact]
    public void Layers_outside_the_culling_mask_inactive_objects_and_disabled_renderers_are_not_drawn()
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTarget(Size, Size);
        var camera = SketchCamera(target);
        camera.CullingMask = LayerMask.Of(0) | LayerMask.Of(3);
        Quad("Hidden layer", 2f, 2f, new Vector3(-3f, 0f, 0f), Color.Red).SceneObject.Layer = 4;
        Quad("Inactive", 2f, 2f, new Vector3(0f, 0f, 0f), Color.Red).SceneObject.SetActive(false);
        Quad("Disabled", 2f, 2f, new Vector3(3f, 0f, 0f), Color.Red).Enabled = false;
        var shown = Quad("Shown", 2f, 2f, new Vector3(0f, 0f, 3f), Color.Blue);
        shown.SceneObject.Layer = 3;
        var behind = Quad("Behind", 1f, 1f, new Vector3(0f, -1f, 3f), Color.Red);
        var front = Quad("Front", 1f, 1f, new Vector3(0f, 1f, 3f), Color.Red);
        // The list starts with an entry in it, so the check after the first collection also proves
        // that CollectRenderers empties the list rather than appending to it.
        var drawOrder = new List<Renderer> { shown };
        camera.CullingMask = LayerMask.Of(3);
        camera.CollectRenderers(drawOrder);
        Assert.Equal(new Renderer[] { shown }, drawOrder);
        camera.CullingMask = LayerMask.Of(0) | LayerMask.Of(3);
        camera.CollectRenderers(drawOrder);
        // With equal sorting orders the farthest comes first: heights -1, 0 and 1 in that order.
        Assert.Equal(new Renderer[] { behind, shown, front }, drawOrder);
        // Both red quads share the blue one's centre, and the front one would hide the pixel
        // checked after rendering.
        behind.SceneObject.SetActive(false);
        front.SceneObject.SetActive(false);

        camera.Render();

        // Columns 13, 32 and 51 are the centres of the three quads that must not appear: 32 + 6.4
        // × -3 = 12.8, and so on.
        Assert.Equal(Background, Pixel(target, 13, 32));
        Assert.Equal(Background, Pixel(target, 32, 32));
        Assert.Equal(Background, Pixel(target, 51, 32));
        Assert.Equal(Blue, Pixel(target, 32, 51));
    }

    [Fact]
    public void Without_a_solid_clear_the_target_keeps_its_pixels_and_only_the_drawn_area_is_marked_dirty()
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTarget(Size, Size);
        target.Clear(Color.Green);
        // Drops the mark left by the green clear, which would otherwise widen the rectangle
        // checked below to the whole target.
        target.TakeDirty();
        var camera = SketchCamera(target);
        camera.ClearFlags = CameraClearFlags.Nothing;
        Quad("Stroke", 1f, 1f, Vector3.Zero, Color.Red);

        camera.Render();

        Assert.Equal(new Color32(0, 255, 0, 255), Pixel(target, 5, 5));
        Assert.Equal(Red, Pixel(target, 32, 32));
        var dirty = target.TakeDirty();
        Assert.NotNull(dirty);
        // One unit is 6.4 pixels, from 28.8 to 35.2. That covers 6 pixel centres and touches 8
        // pixels, and either way of counting is accepted.
        Assert.InRange(dirty.Value.Width, 6, 8);
        Assert.InRange(dirty.Value.Height, 6, 8);
        Assert.True(dirty.Value.Contains(32, 32));

        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.Render();
        Assert.Equal(Background, Pixel(target, 5, 5));
        // A solid clear writes every pixel, so the dirty rectangle grows to the full target
        // although the stroke is small.
        Assert.Equal(target.Bounds, target.TakeDirty());
    }

    [Fact]
    public void The_main_texture_is_sampled_with_its_scale_and_offset_and_tinted_by_the_colour_and_vertex_colours()
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTarget(Size, Size);
        var camera = SketchCamera(target);
        // two texels: red on the left, blue on the right
        var texture = new Texture(2, 1) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Repeat };
        texture.SetPixels32([Red, Blue]);
        // At 10 × 10 units the paper fills the view, so texture coordinate u runs from 0 to 1 over
        // the 64 columns.
        var paper = Quad("Paper", 10f, 10f, Vector3.Zero, Color.White);
        paper.Material.MainTexture = texture;

        camera.Render();
        Assert.Equal(Red, Pixel(target, 16, 32));
        Assert.Equal(Blue, Pixel(target, 48, 32));

        // Column 16 has u = 16.5 / 64 = 0.258 and moves to 0.758, in the blue texel; column 48
        // moves from 0.758 to 1.258, which wraps to 0.258, in the red one.
        paper.Material.SetTextureOffset(Material.MainTextureProperty, new Vector2(0.5f, 0f));
        paper.Material.Color = new Color(0.5f, 1f, 1f, 1f);
        var mesh = paper.GetComponent<MeshFilter>()!.Mesh!;
        mesh.Colors = Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray();
        mesh.Colors[0] = mesh.Colors[2] = new Color32(0, 0, 0, 255);
        camera.Render();
        // shifted by half (wrapping): blue on the left, red on the right, the red halved by the tint, and
        // everything darkened towards the left edge by the vertex colours
        var left = Pixel(target, 16, 32);
        var right = Pixel(target, 48, 32);
        // The vertex colours scale by u: blue is 0.258 × 255 = 66 on the left, and red is 0.758 ×
        // 0.5 × 255 = 97 on the right, where the tint halves it too.
        Assert.Equal((0, 0), (left.R, left.G));
        Assert.InRange(left.B, 64, 68);
        Assert.Equal((0, 0), (right.G, right.B));
        Assert.InRange(right.R, 95, 99);
    }

    [Fact]
    public void Texture_coordinates_are_perspective_correct()
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTarget(Size, Size);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0f, 1f, -6f);
        camera.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        // a long floor whose texture is black on its near half and white on its far half
        var texture = new Texture(1, 2) { FilterMode = FilterMode.Point };
        // The first texel belongs to low v, which is the near end of the floor at z = -5.
        texture.SetPixels32([Color32.Black, Color32.White]);
        var floor = Quad("Floor", 4f, 20f, new Vector3(0f, 0f, 5f), Color.White);
        floor.Material.MainTexture = texture;

        camera.Render();

        // The floor runs from z = -5 to 15, so z = 5 is its middle and the seam between the
        // texels. The edges land near rows 6 and 49 and the seam near row 47, while affine mapping
        // would put it near row 28.
        var split = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        var near = camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f));
        var far = camera.WorldToScreenPoint(new Vector3(0f, 0f, 15f));
        // the world midpoint projects far from the screen midpoint of the two edges, where affine mapping would split
        Assert.True(split.Y - (near.Y + far.Y) / 2f > 10f, $"near {near}, split {split}, far {far}");
        var column = 32;
        var row = (int)MathF.Floor(split.Y);
        // Two rows of margin keep rounding at the seam out of the result, and row + 2 is still
        // below the floor's far edge.
        Assert.Equal(Color32.Black, Pixel(target, column, row - 2));
        Assert.Equal(Color32.White, Pixel(target, column, row + 2));
    }

    [Fact]
    public void Back_faces_are_drawn_only_by_double_sided_materials()
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTarget(Size, Size);
        var camera = SketchCamera(target);
        var paper = Quad("Paper seen from below", 4f, 4f, Vector3.Zero, Color.Red);
        // Half a turn about x points the quad's front downwards, away from the camera.
        paper.Transform.EulerAngles = new Vector3(180f, 0f, 0f);

        camera.Render();
        Assert.Equal(Background, Pixel(target, 32, 32));

        // A cull value of 0 draws both sides. Writing to the shared material affects this quad
        // alone, because Quad creates a material per call.
        paper.SharedMaterial!.SetFloat(Renderer.CullProperty, 0f);
        camera.Render();
        Assert.Equal(Red, Pixel(target, 32, 32));
    }

    [Fact]
    public void Each_submesh_draws_with_its_own_material_slot()
    {
        using var host = HeadlessHost.Create();
        var target = new RenderTarget(Size, Size);
        var camera = SketchCamera(target);
        var renderer = Quad("Two halves", 10f, 10f, Vector3.Zero, Color.White);
        var mesh = renderer.GetComponent<MeshFilter>()!.Mesh!;
        // Read once before either call, so that both halves are cut from the full index list and
        // not from an already shortened one.
        var triangles = mesh.Triangles;
        mesh.SetTriangles(triangles[..3], 0);
        mesh.SetTriangles(triangles[3..], 1);
        renderer.SharedMaterials = [Tinted(Color.Red), Tinted(Color.Blue)];

        camera.Render();

        // the quad's diagonal runs from the bottom-left to the top-right corner
        Assert.Equal(Red, Pixel(target, 10, 50));
        // Submesh 0 is the triangle above the diagonal and takes slot 0, red; submesh 1 lies below
        // it and takes slot 1, blue.
        Assert.Equal(Blue, Pixel(target, 50, 10));
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_a_copy_of_its_own_once()
    {
        using var host = HeadlessHost.Create();
        var shared = Tinted(Color.Red);
        var first = Quad("First", 1f, 1f, Vector3.Zero, Color.White);
        var second = Quad("Second", 1f, 1f, Vector3.Zero, Color.White);
        // The same material fills both slots, so the checks can tell whether a copy is made for
        // each slot or for the renderer as a whole.
        first.SharedMaterials = [shared, shared];
        second.SharedMaterial = shared;

        Assert.Same(shared, first.SharedMaterial);
        // The first read copies the shared material and stores the copy in slot 0; later reads,
        // through SharedMaterial as well, return that same copy.
        var own = first.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        own.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, second.SharedMaterial);

        // Reading the whole array copies only slots that still hold a shared material: slot 0
        // keeps its copy and slot 1 gets one now.
        var slots = first.Materials;
        Assert.Same(own, slots[0]);
        Assert.NotSame(shared, slots[1]);
        Assert.Same(slots[1], first.Materials[1]);
        // Still red, since the copy comes from the shared material and not from slot 0, which was
        // turned blue.
        Assert.Equal(Color.Red, slots[1].Color);

        var empty = new SceneObject("Empty").AddComponent<MeshRenderer>();
        // A renderer with no material assigned supplies one with the default shader when asked,
        // which leaves it with one slot.
        Assert.Equal(Renderer.DefaultShaderName, empty.Material.ShaderName);
        Assert.Equal(1, empty.MaterialCount);
    }

    [Fact]
    public void Rendering_without_a_target_draws_nothing_and_says_why()
    {
        using var host = HeadlessHost.Create();
        // Capture has to start before Render, as the warning is the only sign that nothing was
        // drawn.
        using var log = Log.Capture();
        var camera = new SceneObject("Screen camera").AddComponent<Camera>();
        camera.Render();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no target texture"));
    }

    private static Camera SketchCamera(RenderTarget target)
    {
        var camera = CameraTests.TopDownCamera(orthographicSize: 5f, target);
        camera.BackgroundColor = Background;
        return camera;
    }

    /// <summary>
    /// Each call creates a mesh and a material of its own, so a test can change one quad without
    /// affecting the others.
    /// </summary>
    private static MeshRenderer Quad(string name, float width, float depth, Vector3 position, Color colour)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = Mesh.Quad(width, depth);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Tinted(colour);
        return renderer;
    }

    private static Material Tinted(Color colour) => new("Unlit/Texture") { Color = colour };

    /// <summary>
    /// Pixels are stored row by row from the bottom: (32, 51) is index 51 × 64 + 32 = 3296.
    /// </summary>
    private static Color32 Pixel(RenderTarget target, int x, int y) => target.Pixels[y * target.Width + x];
}
