/*
 * Checks how ShapePainter assigns colours to the closed shapes of a sketch. Drawing renders a
 * fixed picture and runs it through SketchInk and RegionMap, and the tests then choose fills for a
 * prompt's palette and judge them by hue or saturation.
 */
using Darkroom.RenderService.Pictures;
using SkiaSharp;

namespace Darkroom.RenderService.Tests.Pictures;

public sealed class FillChoiceTests
{
    // A body with a head on it, a sun high up on its own, and a box off to the side.
    private static RegionMap Drawing()
    {
        using var bitmap = new SKBitmap(512, 512);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            using var pen = new SKPaint { Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 7, IsAntialias = true };
            // The body's top is at 340 − 90 = 250 and the head's bottom at 190 + 62 = 252, so
            // their outlines meet and the two count as joined.
            canvas.DrawOval(200, 340, 110, 90, pen);
            canvas.DrawCircle(200, 190, 62, pen);
            canvas.DrawCircle(440, 60, 36, pen);
            canvas.DrawRect(SKRect.Create(380, 330, 90, 90), pen);
        }
        return RegionMap.Find(SketchInk.Read(bitmap, 512), default);
    }

    [Fact]
    public void Parts_joined_to_the_main_shape_share_its_colour_and_a_sky_thing_takes_the_highest_shape()
    {
        var map = Drawing();
        Assert.Equal(4, map.Regions.Length);
        var fills = ShapePainter.ChooseFills(map, PromptPalette.From("a green frog under the yellow sun"));

        // Labels holds 512 entries per row and numbers regions from 1, while fills starts at 0.
        Rgb FillAt(int x, int y) => fills[map.Labels[y * 512 + x] - 1];
        static float Hue(Rgb colour) => colour.ToHsl().Hue;

        Assert.InRange(Hue(FillAt(200, 340)), 90, 130);
        Assert.InRange(Hue(FillAt(200, 190)), 85, 135);
        Assert.InRange(Hue(FillAt(440, 60)), 40, 60);
        // The probe is the box's centre; standing apart, it must not take the frog's green.
        Assert.NotInRange(Hue(FillAt(425, 375)), 80, 140);
    }

    [Fact]
    public void Every_shape_gets_a_colour_when_the_prompt_names_none()
    {
        var map = Drawing();
        var fills = ShapePainter.ChooseFills(map, PromptPalette.From("something"));
        Assert.Equal(map.Regions.Length, fills.Length);
        Assert.All(fills, fill => Assert.True(fill.ToHsl().Saturation > 0.3f));
    }
}
