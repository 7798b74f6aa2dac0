/*
 * Checks the two shader passes behind painting: the brush pass, which stamps a colour into a mask,
 * and the composite pass, which mixes two pictures by that mask. The first test drives both
 * through the manager and a paintable, and holds the outcome against a plain painter. The others
 * run the passes by hand with Graphics.Blit, on targets small enough to work out the pixels. White
 * in the mask keeps the from-picture and black lets the to-picture through.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Game.Effects.Paint;
using Xunit;

namespace Darkroom.Game.Tests.Effects.Paint;

public class PaintPassTests
{
    /// <summary>
    /// Both painters get the same 40 stamps and are compared at the end, so a wrong pixel shows
    /// unless a later stamp covers it. The match is exact, with no tolerance.
    /// </summary>
    [Theory]
    [InlineData("none", 0.07f)]
    [InlineData("round", 0.07f)]
    [InlineData("bar", 0.6f)]
    public void Footprint_only_stamps_and_composites_match_the_full_target_passes_pixel_for_pixel(string brushKind, float scale)
    {
        using var scene = new PaintFixture();
        var brush = brushKind switch
        {
            "round" => BrushTextures.SoftRound(16),
            // a roller's footprint: a thin bar off the square's centre, so a stamp paints a small part of its square
            "bar" => Bar(),
            _ => null,
        };
        scene.Manager.BrushTexture = brush;
        scene.Manager.BrushScale = scale;
        // the second pair's picture is larger than the mask, so its composite samples the mask between texels
        TextureSurface[] from = [PaintFixture.Pattern(128, 128, 1), PaintFixture.Pattern(50, 70, 2)];
        TextureSurface[] to = [PaintFixture.Pattern(128, 128, 3), PaintFixture.Pattern(200, 150, 4)];
        var paintable = scene.Manager.ApplyRendererSettings(new RendererInfo(scene.Renderer, 0), new MaskPaintInfo(0.02f),
        [
            new TexturePair(from[0], to[0], Color.White, "_MainTex", 0, 1f),
            new TexturePair(from[1], to[1], new Color(1f, 0.5f, 0.8f, 0.9f), "_MainTex", 1, 0.7f),
        ]);
        var naive = new NaivePaint(128, 128, from, to, [Color.White, new Color(1f, 0.5f, 0.8f, 0.9f)], [1f, 0.7f]);

        var random = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            // Each coordinate lies between -0.1 and 1.1, so stamps may hang over the mask's edges
            // or miss it, which tests the clipping.
            var uv = new Vector2(random.NextSingle() * 1.2f - 0.1f, random.NextSingle() * 1.2f - 0.1f);
            paintable.BrushAngle = random.NextSingle() * 360f;
            // Every seventh stamp (i = 6, 13, 20, 27, 34) is grey, so the mask also holds values
            // between its two ends.
            paintable.BrushColor = i % 7 == 6 ? new Color(0.6f, 0.6f, 0.6f, 1f) : Color.Black;
            paintable.Paint(uv);
            naive.Paint(uv, paintable.BrushScale, paintable.BrushAngle, paintable.BrushColor, brush);
        }

        Assert.Equal(naive.Mask.Pixels.ToArray(), paintable.TargetRenderTexture!.Pixels.ToArray());
        Assert.Equal(naive.Results[0].Pixels.ToArray(), scene.Renderer.GetSharedMaterial(0)!.MainTexture!.Pixels.ToArray());
        Assert.Equal(naive.Results[1].Pixels.ToArray(), scene.Renderer.GetSharedMaterial(1)!.MainTexture!.Pixels.ToArray());
    }

    /// <summary>
    /// The bar fills rows 20 to 23 and columns 3 to 28, 104 of 1024 texels, with row 20 at alpha 90
    /// as a soft edge. It lies off the middle row, so turning the stamp also carries the bar around
    /// the stamp's centre.
    /// </summary>
    private static Texture Bar()
    {
        var brush = new Texture(32, 32);
        for (var y = 20; y < 24; y++)
            for (var x = 3; x < 29; x++) brush.Pixels[y * 32 + x] = new Color32(255, 255, 255, (byte)(y == 20 ? 90 : 255));
        return brush;
    }

    /// <summary>
    /// Half of 40 pixels makes a square over pixels 10 to 29. Unturned, the opaque half covers
    /// columns 10 to 19, so (12, 20) is painted and (27, 20) is not. Turned by 90°, the offset (-8,
    /// 0) from the centre becomes (0, -8), which is (20, 12).
    /// </summary>
    [Theory]
    [InlineData(0f, 12, 20, 27, 20)]
    [InlineData(90f, 20, 12, 20, 27)]
    public void The_stamp_turns_with_the_brush_angle(float angle, int paintedX, int paintedY, int clearX, int clearY)
    {
        // a brush whose left half is opaque: unturned it paints left of the centre, turned 90° (anticlockwise) below it
        var brush = new Texture(8, 8) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 4; x++) brush.Pixels[y * 8 + x] = Color32.White;
        var mask = new RenderTarget(40, 40);
        mask.Clear(Color.White);
        var target = new RenderTarget(40, 40);
        var material = Brush(new Vector2(0.5f, 0.5f), 0.5f, angle, Color.Black, brush);

        Graphics.Blit(mask, target, material);

        Assert.Equal(Color32.Black, target.ReadPixel(paintedX, paintedY));
        Assert.Equal(Color32.White, target.ReadPixel(clearX, clearY));
        // This pixel lies outside the square and the target was not cleared, so its white must
        // have been carried over from the mask.
        Assert.Equal(Color32.White, target.ReadPixel(20, 38));
    }

    [Fact]
    public void A_soft_brush_lays_its_colour_in_proportion_and_the_composite_blends_in_proportion()
    {
        var mask = new RenderTarget(4, 1);
        mask.Clear(Color.White);
        var brush = new Texture(1, 1) { FilterMode = FilterMode.Point };
        brush.Pixels[0] = new Color32(255, 255, 255, 128);
        // A quarter of 4 pixels is one pixel, centred on the first. Alpha 128 leaves 127/255 of
        // the white, hence 127. Mask and target are the same here, so the pass must also work in
        // place.
        Graphics.Blit(mask, mask, Brush(new Vector2(0.125f, 0.5f), 0.25f, 0f, Color.Black, brush));
        Assert.Equal(new Color32(127, 127, 127, 255), mask.Pixels[0]);
        Assert.Equal(Color32.White, mask.Pixels[1]);

        PaintShaders.EnsureRegistered();
        var composite = new Material(PaintShaders.MaskComposite);
        composite.SetTexture(MaskCompositeKernel.SourceProperty, Line(new Color32(0, 0, 200, 255)));
        composite.SetTexture(MaskCompositeKernel.MaskableTextureProperty, Line(new Color32(200, 100, 0, 255)));
        composite.SetTexture(MaskCompositeKernel.MaskProperty, mask);
        composite.SetColor(MaskCompositeKernel.MaskableColorProperty, Color.White);
        composite.SetFloat(MaskCompositeKernel.MaskAlphaProperty, 1f);
        var result = new RenderTarget(4, 1);
        Graphics.Blit(null, result, composite);

        // The mask's 127/255 is the share of the maskable picture: 200 × 0.498 gives 100 and 100 ×
        // 0.498 gives 50, while the source's blue adds 200 × 0.502, again 100.
        Assert.Equal(new Color32(100, 50, 100, 255), result.Pixels[0]);
        Assert.Equal(new Color32(200, 100, 0, 255), result.Pixels[1]);

        // at half opacity the untouched from-layer lies half over the source
        composite.SetFloat(MaskCompositeKernel.MaskAlphaProperty, 0.5f);
        Graphics.Blit(null, result, composite);
        Assert.Equal(new Color32(100, 50, 100, 255), result.Pixels[1]);
    }

    private static Texture Line(Color32 color)
    {
        var texture = new Texture(4, 1);
        texture.Pixels.Fill(color);
        return texture;
    }

    /// <summary>
    /// The scale is the stamp's side as a share of the target, and the angle is in degrees.
    /// </summary>
    internal static Material Brush(Vector2 uv, float scale, float angle, Color color, TextureSurface? brush)
    {
        PaintShaders.EnsureRegistered();
        var material = new Material(PaintShaders.Brush);
        material.SetVector(BrushKernel.PaintUvProperty, new Vector4(uv, 0f, 0f));
        material.SetFloat(BrushKernel.BrushScaleProperty, scale);
        material.SetFloat(BrushKernel.BrushAngleProperty, angle);
        material.SetVector(BrushKernel.BrushColorProperty, color.ToVector4());
        material.SetTexture(BrushKernel.BrushTextureProperty, brush);
        return material;
    }
}
