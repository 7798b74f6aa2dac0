/*
 * Checks that the eraser's stroke colour is the average of the sheet texture's pixels, channel by
 * channel, so that an erased band blends with the grain.
 */
using Darkroom.Engine.Rendering;
using Darkroom.Game.Drawing;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Books;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

public sealed class EraserToneTests
{
    [Fact]
    public void The_eraser_draws_in_the_sheets_average_tone_not_a_lighter_flat_paper()
    {
        using var scene = new BookMenuScene();
        var drawing = Drawing_Manager.DrawingManager!;
        var sheet = ((Texture)drawing.drawingPlaneGO!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!).GetPixels32();
        var eraser = drawing.eraserScript!;

        // Dividing by 255 brings the byte average to the 0 to 1 scale of strokeColor.
        static double Mean(IEnumerable<byte> channel) => channel.Average(c => (double)c) / 255.0;
        var mean = (R: Mean(sheet.Select(p => p.R)), G: Mean(sheet.Select(p => p.G)), B: Mean(sheet.Select(p => p.B)));
        // Three decimals are finer than one byte step, which is about 0.004.
        Assert.Equal(mean.R, eraser.strokeColor.R, 3);
        Assert.Equal(mean.G, eraser.strokeColor.G, 3);
        Assert.Equal(mean.B, eraser.strokeColor.B, 3);
        // the flat paper colour sits above the grain: an erased band would show lighter
        Assert.True(MainScene.DrawingTunables.PaperColor.R - eraser.strokeColor.R > 0.005f);
    }
}
