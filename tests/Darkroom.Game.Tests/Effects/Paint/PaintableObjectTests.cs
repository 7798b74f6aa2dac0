/*
 * Checks a paintable object from its set-up to its events and the picture it ends up showing.
 * Typically a test applies a from and a to picture through the manager, which returns the
 * paintable on the paper, then stamps it and reads the mask in TargetRenderTexture and the shown
 * texture in the renderer's material. Some tests add the component by hand first, to set options
 * before applying or to use it with no mask. White in the mask keeps the from-picture, black
 * brings out the to-picture, and a stamp has updated both textures by the time Paint returns.
 */
using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Game.Effects.Paint;
using Xunit;

namespace Darkroom.Game.Tests.Effects.Paint;

public class PaintableObjectTests
{
    /// <summary>
    /// The two colours differ in all three channels, so a single pixel tells which picture it came
    /// from.
    /// </summary>
    private static readonly Color32 Sketch = new(250, 240, 230, 255);
    private static readonly Color32 Negative = new(10, 20, 30, 255);

    [Fact]
    public void A_fresh_mask_is_white_and_the_paper_shows_only_the_from_texture_until_the_first_stamp()
    {
        using var scene = new PaintFixture();
        var from = PaintFixture.Pattern(64, 64, seed: 1);
        var paintable = scene.Apply(from, PaintFixture.Solid(64, 64, Negative));

        Assert.All(paintable.TargetRenderTexture!.Pixels.ToArray(), p => Assert.Equal(Color32.White, p));
        Assert.Equal(from.GetPixels32(), scene.Shown!.Pixels.ToArray());
    }

    [Fact]
    public void A_stamp_changes_the_mask_and_the_shown_picture_under_the_brush_only_and_marks_only_that_area_dirty()
    {
        using var scene = new PaintFixture();
        var paintable = scene.Apply(PaintFixture.Solid(512, 512, Sketch), PaintFixture.Solid(512, 512, Negative));
        var mask = paintable.TargetRenderTexture!;
        var shown = scene.Shown!;
        // Setting up may have marked areas already. Those marks are taken off first, so what is
        // found afterwards comes from the stamp alone.
        mask.TakeDirty();
        shown.TakeDirty();

        paintable.Paint(new Vector2(0.5f, 0.5f));

        // 0.02 of 512 pixels is 10.24: the stamp's pixel centres span 246 … 265 exclusive of the edges
        var expected = new RectInt(250, 250, 12, 12);
        // The square reaches from 250.88 to 261.12, which is 256 plus and minus 5.12. The pixels
        // it touches are 250 to 261, which gives the start of 250 and the size of 12.
        Assert.Equal(expected, mask.DirtyRect);
        Assert.Equal(expected, shown.DirtyRect);
        Assert.Equal(expected, paintable.LastStampRegion);
        Assert.Equal(Color32.Black, PaintFixture.At(mask, new Vector2(0.5f, 0.5f)));
        Assert.Equal(Negative, PaintFixture.At(shown, new Vector2(0.5f, 0.5f)));
        // 0.52 falls on column 266, past the square's right edge at 261.12.
        Assert.Equal(Sketch, PaintFixture.At(shown, new Vector2(0.52f, 0.5f)));
        var painted = shown.Pixels.ToArray().Count(p => p == Negative);
        // Only pixels whose centre lies inside the square are painted: 251 to 260 in each
        // direction, ten by ten. The dirty area is thus one pixel wider on each side than the
        // paint.
        Assert.Equal(100, painted);
    }

    /// <summary>
    /// The manager's scale stays at 0.02 and the info carries 0.3, so the number tells which one
    /// was used. The rows cover all four combinations, since each override must act by itself.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.02f, "manager")]
    [InlineData(false, false, 0.3f, "info")]
    [InlineData(true, false, 0.02f, "info")]
    [InlineData(false, true, 0.3f, "manager")]
    public void The_managers_brush_replaces_the_infos_where_its_overrides_are_set(bool overrideScale, bool overrideTexture, float expectedScale, string expectedBrush)
    {
        using var scene = new PaintFixture();
        var managerBrush = BrushTextures.SoftRound(16);
        var infoBrush = BrushTextures.SoftRound(8);
        scene.Manager.BrushTexture = managerBrush;
        scene.Manager.OverrideBrushScale = overrideScale;
        scene.Manager.OverrideBrushTexture = overrideTexture;
        var info = new MaskPaintInfo(0.3f, Color.White, Color.Black, infoBrush);

        var paintable = scene.Apply(PaintFixture.Solid(32, 32, Sketch), PaintFixture.Solid(32, 32, Negative), info);

        Assert.Equal(expectedScale, paintable.BrushScale);
        Assert.Same(expectedBrush == "manager" ? managerBrush : infoBrush, paintable.BrushTexture);
        // The colours come from the info whatever the overrides say: its second argument becomes
        // the reference colour and its third the brush colour.
        Assert.Equal(Color.White, paintable.ReferenceColor);
        Assert.Equal(Color.Black, paintable.BrushColor);
    }

    /// <summary>
    /// A stamp of scale 0.02 reaches 0.01 to each side, so one at 0.99 meets the right edge and is
    /// repeated a whole width lower, at -0.01, and one at 0.01 is repeated at 1.01. The repeat is
    /// painted before the stamp at the hit itself. A stamp at 0.5 is far from both edges and gets
    /// no repeat.
    /// </summary>
    [Theory]
    [InlineData(0.99f, new[] { -0.01f, 0.99f })]
    [InlineData(0.01f, new[] { 1.01f, 0.01f })]
    [InlineData(0.5f, new[] { 0.5f })]
    public void Seamless_painting_repeats_the_stamp_across_the_left_and_right_seam(float u, float[] expected)
    {
        using var scene = new PaintFixture();
        var paintable = scene.Apply(PaintFixture.Solid(64, 64, Sketch), PaintFixture.Solid(64, 64, Negative));
        var before = new List<Vector2>();
        var after = new List<Vector2>();
        paintable.OnBeforePaintEvent += before.Add;
        paintable.OnAfterPaintEvent += after.Add;

        paintable.PaintSeamless(new RaycastHit { TextureCoord = new Vector2(u, 0.3f) });

        Assert.Equal(expected.Length, before.Count);
        // Each stamp, the repeat too, raises its own pair of events with its own point.
        Assert.Equal(before, after);
        for (var i = 0; i < expected.Length; i++)
        {
            // Shifting by a whole width rounds in float, so u is compared to five places. The
            // other coordinate is not shifted and must be equal.
            Assert.Equal(expected[i], before[i].X, 5);
            Assert.Equal(0.3f, before[i].Y);
        }
    }

    /// <summary>
    /// With scale 0.1 the stamp is 10 pixels wide, from 93 to 103 around 98. Its repeat around -2
    /// runs from -7 to 3 and covers columns 0 to 2, so column 2 is black and column 4 still white.
    /// </summary>
    [Fact]
    public void A_stamp_across_the_seam_also_paints_the_other_edge()
    {
        using var scene = new PaintFixture();
        var paintable = scene.Apply(PaintFixture.Solid(100, 100, Sketch), PaintFixture.Solid(100, 100, Negative));
        paintable.BrushScale = 0.1f;
        var mask = paintable.TargetRenderTexture!;

        paintable.PaintSeamless(new RaycastHit { TextureCoord = new Vector2(0.98f, 0.5f) });

        Assert.Equal(Color32.Black, mask.ReadPixel(99, 50));
        Assert.Equal(Color32.Black, mask.ReadPixel(2, 50));
        Assert.Equal(Color32.White, mask.ReadPixel(4, 50));
        Assert.Equal(Color32.White, mask.ReadPixel(50, 50));
    }

    [Fact]
    public void Paint_on_a_switched_off_object_raises_no_events_and_leaves_the_mask()
    {
        using var scene = new PaintFixture();
        var paintable = scene.Apply(PaintFixture.Solid(32, 32, Sketch), PaintFixture.Solid(32, 32, Negative));
        var events = 0;
        paintable.OnBeforePaintEvent += _ => events++;
        paintable.OnAfterPaintEvent += _ => events++;
        paintable.onEnablePaintable = false;

        paintable.Paint(new Vector2(0.5f, 0.5f));
        // This hit is close enough to the seam for a repeat, so the switch has to hold back two
        // stamps here.
        paintable.PaintSeamless(new RaycastHit { TextureCoord = new Vector2(0.99f, 0.5f) });

        Assert.Equal(0, events);
        Assert.All(paintable.TargetRenderTexture!.Pixels.ToArray(), p => Assert.Equal(Color32.White, p));
    }

    [Fact]
    public void A_switched_off_object_can_still_be_applied_and_the_paper_shows_the_from_texture_whatever_is_painted()
    {
        using var scene = new PaintFixture();
        // The component is added and switched off before applying, and the manager then works with
        // the one it finds on the paper. No mask is made, yet the from-picture still has to reach
        // the material.
        var paintable = scene.Paper.AddComponent<PaintableObject>();
        paintable.onEnablePaintable = false;
        var from = PaintFixture.Pattern(16, 16, seed: 2);

        scene.Apply(from, PaintFixture.Solid(16, 16, Negative));
        paintable.Paint(new Vector2(0.5f, 0.5f));

        Assert.Null(paintable.TargetRenderTexture);
        Assert.Equal(from.GetPixels32(), scene.Shown!.Pixels.ToArray());
    }

    [Fact]
    public void Events_come_before_and_after_the_stamp_and_the_picture_is_recomposed_before_later_handlers_run()
    {
        using var scene = new PaintFixture();
        var paintable = scene.Apply(PaintFixture.Solid(64, 64, Sketch), PaintFixture.Solid(64, 64, Negative));
        var centre = new Vector2(0.5f, 0.5f);
        var seen = new List<string>();
        paintable.OnBeforePaintEvent += _ => seen.Add($"before mask {PaintFixture.At(paintable.TargetRenderTexture!, centre)}");
        // Handlers run in the order they were added. This one is added once applying is done, so
        // it finds the picture already recomposed, while the one above still sees the white,
        // unpainted mask.
        paintable.OnAfterPaintEvent += _ => seen.Add($"after shown {PaintFixture.At(scene.Shown!, centre)}");

        paintable.Paint(centre);

        Assert.Equal([$"before mask {Color32.White}", $"after shown {Negative}"], seen);
    }

    /// <summary>
    /// The first pair's pictures differ in size, which shows that the mask follows the to-picture,
    /// 48 by 24, and not the from-picture's 40 by 30. The preset 7 by 9 is overwritten. The second
    /// pair's result takes the size of its own to-picture, not that of the mask.
    /// </summary>
    [Fact]
    public void The_mask_takes_the_first_pairs_size_whatever_resolution_it_held()
    {
        using var scene = new PaintFixture();
        var paintable = scene.Paper.AddComponent<PaintableObject>();
        paintable.Resolution = (7, 9);

        scene.Manager.ApplyRendererSettings(new RendererInfo(scene.Renderer, 0), new MaskPaintInfo(0.02f),
        [
            new TexturePair(PaintFixture.Solid(40, 30, Sketch), PaintFixture.Solid(48, 24, Negative), Color.White, "_MainTex", 0, 1f),
            new TexturePair(PaintFixture.Solid(8, 8, Sketch), PaintFixture.Solid(16, 16, Negative), Color.White, "_Detail", 1, 1f),
        ]);

        Assert.Equal((48, 24), (paintable.TargetRenderTexture!.Width, paintable.TargetRenderTexture.Height));
        Assert.Equal((48, 24), paintable.Resolution);
        var detail = scene.Renderer.GetSharedMaterial(1)!.GetTexture("_Detail")!;
        Assert.Equal((16, 16), (detail.Width, detail.Height));
    }

    [Fact]
    public void Applying_logs_both_lines_in_order_and_leaves_a_mesh_collider_that_rays_paint_through()
    {
        using var scene = new PaintFixture();
        var colliderMesh = Mesh.Quad(2f, 2f);
        scene.Manager.meshColliderMesh = colliderMesh;
        using var log = Log.Capture();
        // The 3 is the pair number that the log lines repeat; the material slot comes from the
        // texture pair, which says 0.
        var rendererInfo = new RendererInfo(scene.Renderer, 3);
        var calls = new List<string>();
        // The processor notes the name of the texture it finds in the material, which shows that
        // it runs once and after the masked result is in place.
        rendererInfo.MaterialPostProcessors!.Add(m => calls.Add($"post {m.GetTexture("_MainTex")?.Name}"));
        rendererInfo.MasksInTargetMat!.Add("_PaintMask");
        rendererInfo.OverrideShader = "Paper/Developing";

        var paintable = scene.Manager.ApplyRendererSettings(rendererInfo, new MaskPaintInfo(0.02f),
            [new TexturePair(PaintFixture.Solid(64, 64, Sketch), PaintFixture.Solid(64, 64, Negative), Color.White, "_MainTex", 0, 1f)]);

        // Only lines that mention a renderer are kept, so other messages logged during set-up
        // don't upset the check of the order.
        Assert.Equal(["Initialize renderer: Paper with pair: 3", "Renderer initialized: Paper with pair: 3"],
            log.Lines.Select(l => l.Message).Where(m => m.Contains("renderer", StringComparison.OrdinalIgnoreCase)));
        var main = scene.Renderer.GetSharedMaterial(0)!;
        Assert.Equal("Paper/Developing", main.ShaderName);
        Assert.Same(paintable.TargetRenderTexture, main.GetTexture("_PaintMask"));
        Assert.Equal(["post Paper masked result"], calls);
        Assert.Equal("Mask_Paper (Instance)", paintable.TargetTextureName);
        var collider = scene.Paper.GetComponent<MeshCollider>()!;
        Assert.Same(colliderMesh, collider.SharedMesh);

        // a ray straight down onto the paper's quarter point paints there
        Assert.True(Physics.Raycast(new Ray(new Vector3(-0.5f, 1f, 0.5f), -Vector3.UnitY), out var hit, 10f));
        paintable.Paint(hit);
        Assert.Equal(Negative, PaintFixture.At(scene.Shown!, new Vector2(0.25f, 0.75f)));
        // This point would be the painted one if u and v were swapped on the way from the ray to
        // the stamp.
        Assert.Equal(Sketch, PaintFixture.At(scene.Shown!, new Vector2(0.75f, 0.25f)));
    }

    /// <summary>
    /// The second call reuses the paintable but gives it a new white mask and a new result texture.
    /// The last check proves that a later stamp no longer writes to the old result.
    /// </summary>
    [Fact]
    public void Applying_again_makes_a_fresh_mask_and_only_the_new_composite_follows_the_stamps()
    {
        using var scene = new PaintFixture();
        var first = scene.Apply(PaintFixture.Solid(32, 32, Sketch), PaintFixture.Solid(32, 32, Negative));
        first.Paint(new Vector2(0.5f, 0.5f));
        var firstResult = scene.Shown!;
        // A copy is taken, because the pixels of the texture itself would show later changes on
        // both sides of the comparison.
        var firstResultBefore = firstResult.Pixels.ToArray();

        var render = PaintFixture.Solid(32, 32, new Color32(0, 200, 0, 255));
        var second = scene.Apply(PaintFixture.Solid(32, 32, Negative), render);
        // The helpers are counted after a frame has run, so the count speaks for the settled
        // scene.
        scene.Host.RunFrames(1);

        Assert.Same(first, second);
        Assert.All(second.TargetRenderTexture!.Pixels.ToArray(), p => Assert.Equal(Color32.White, p));
        Assert.Single(scene.Paper.GetComponents<TextureMaskHelper>());
        Assert.NotSame(firstResult, scene.Shown);
        second.Paint(new Vector2(0.2f, 0.2f));
        Assert.Equal(render.Pixels[0], PaintFixture.At(scene.Shown!, new Vector2(0.2f, 0.2f)));
        Assert.Equal(firstResultBefore, firstResult.Pixels.ToArray());
    }

    /// <summary>
    /// The renderer starts with one slot and the second pair names slot 1, so the material list has
    /// to grow. Slot 0 already holds the renderer's own copy. The identity check and the single
    /// "(Instance)" in the name show that it is not copied again.
    /// </summary>
    [Fact]
    public void Applying_again_with_a_new_material_slot_keeps_the_renderers_own_copies_from_before()
    {
        using var scene = new PaintFixture();
        scene.Apply(PaintFixture.Solid(16, 16, Sketch), PaintFixture.Solid(16, 16, Negative));
        var main = scene.Renderer.GetSharedMaterial(0)!;

        var paintable = scene.Manager.ApplyRendererSettings(new RendererInfo(scene.Renderer, 1), new MaskPaintInfo(0.02f),
        [
            new TexturePair(PaintFixture.Solid(16, 16, Negative), PaintFixture.Solid(16, 16, Sketch), Color.White, "_MainTex", 0, 1f),
            new TexturePair(PaintFixture.Solid(16, 16, Negative), PaintFixture.Solid(16, 16, Sketch), Color.White, "_MainTex", 1, 1f),
        ]);

        Assert.Equal(2, scene.Renderer.MaterialCount);
        Assert.Same(main, scene.Renderer.GetSharedMaterial(0));
        Assert.Equal("Mask_Paper (Instance)", paintable.TargetTextureName);
        Assert.NotNull(scene.Renderer.GetSharedMaterial(1)!.MainTexture);
    }

    [Fact]
    public void A_mask_can_start_from_a_reference_texture_and_lands_on_the_target_material()
    {
        using var scene = new PaintFixture();
        var paintable = scene.Paper.AddComponent<PaintableObject>();
        var reference = PaintFixture.Pattern(20, 10, seed: 4);
        // These options are set before InitializeTextures, which acts on them when called.
        // TargetTextureName serves here as the material property that receives the mask. The mask
        // ends up with all 200 pixels of the 20 by 10 reference, though the test sets no
        // Resolution.
        paintable.UseReferenceTexture = true;
        paintable.ReferenceTexture = reference;
        paintable.GetTargetMaterialInRenderer = true;
        paintable.TargetTextureName = "_Mask";

        paintable.InitializeTextures();

        Assert.Equal(reference.GetPixels32(), paintable.TargetRenderTexture!.Pixels.ToArray());
        var material = scene.Renderer.GetSharedMaterial(0)!;
        Assert.Same(material, paintable.TargetMaterial);
        Assert.Same(paintable.TargetRenderTexture, material.GetTexture("_Mask"));
        Assert.Equal(Vector2.One, material.GetTextureScale("_Mask"));
    }

    /// <summary>
    /// Nothing is applied, so there is no mask. Both calls return without an event, and the second
    /// adds no further warning, so repeated painting doesn't flood the log.
    /// </summary>
    [Fact]
    public void Painting_before_the_mask_exists_is_ignored_with_one_warning()
    {
        using var scene = new PaintFixture();
        var paintable = scene.Paper.AddComponent<PaintableObject>();
        var events = 0;
        paintable.OnAfterPaintEvent += _ => events++;
        using var log = Log.Capture();

        paintable.Paint(new Vector2(0.5f, 0.5f));
        paintable.Paint(new Vector2(0.5f, 0.5f));

        Assert.Equal(0, events);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("before its mask"));
    }
}
