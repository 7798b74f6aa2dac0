/*
 * Checks how the mask helper on the paper fades its result texture to the to-picture. A test
 * applies two pictures, which leaves a helper on the paper, and starts the fade with
 * LerpCurrentTextureToFinal. Where the steps matter, frames last 0.1 seconds and each moves the
 * fade on by that much. The steps write into the same texture that the paper shows.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Game.Effects.Paint;
using Xunit;

namespace Darkroom.Game.Tests.Effects.Paint;

public class TextureMaskHelperTests
{
    private static readonly Color32 Negative = new(0, 0, 0, 255);
    /// <summary>
    /// Quarters and halves of these values are whole numbers (200, 100 and 40 give 50, 25 and 10),
    /// so the expected steps need no rounding.
    /// </summary>
    private static readonly Color32 Render = new(200, 100, 40, 255);

    [Fact]
    public void The_lerp_fades_from_what_is_shown_to_the_plain_source_over_its_time_and_then_ends()
    {
        using var scene = new PaintFixture(frameTime: 0.1f);
        scene.Apply(PaintFixture.Solid(16, 16, Negative), PaintFixture.Solid(16, 16, Render));
        var helper = scene.Paper.GetComponent<TextureMaskHelper>()!;
        var shown = helper.ResultTexture!;
        // A frame runs first, so the step inside the call has a frame time of 0.1 to use.
        scene.Host.RunFrames(1);

        // the first step runs inside the call, with this frame's time: 0.1 of 0.4 seconds
        helper.LerpCurrentTextureToFinal(0.4f);
        Assert.True(helper.IsLerping);
        Assert.Equal(new Color32(50, 25, 10, 255), shown.Pixels[0]);
        scene.Host.RunFrames(1);
        Assert.Equal(new Color32(100, 50, 20, 255), shown.Pixels[0]);
        scene.Host.RunFrames(2);
        Assert.Equal(Render, shown.Pixels[0]);
        // Four steps of 0.1 reach the full 0.4 seconds, but the fade still counts as running until
        // the next frame ends it.
        Assert.True(helper.IsLerping);
        scene.Host.RunFrames(1);
        Assert.False(helper.IsLerping);
        Assert.All(shown.Pixels.ToArray(), p => Assert.Equal(Render, p));
        Assert.Same(shown, scene.Shown);
    }

    [Fact]
    public void A_lerp_restarted_midway_fades_again_from_the_picture_shown_at_that_moment()
    {
        using var scene = new PaintFixture(frameTime: 0.1f);
        scene.Apply(PaintFixture.Solid(16, 16, Negative), PaintFixture.Solid(16, 16, Render));
        var helper = scene.Paper.GetComponent<TextureMaskHelper>()!;
        var shown = helper.ResultTexture!;
        scene.Host.RunFrames(1);
        helper.LerpCurrentTextureToFinal(0.4f);
        scene.Host.RunFrames(1);
        Assert.Equal(new Color32(100, 50, 20, 255), shown.Pixels[0]);

        // the new fade starts from the half-way picture, not from the negative
        helper.LerpCurrentTextureToFinal(1f);
        Assert.Equal(new Color32(110, 55, 22, 255), shown.Pixels[0]);
        scene.Host.RunFrames(4);
        // Five steps of 0.1 are half of the second, and 150 is half the way from 100 to 200. The
        // steps are thus measured from the kept start picture, not from the one shown last.
        Assert.Equal(new Color32(150, 75, 30, 255), shown.Pixels[0]);
        scene.Host.RunFrames(6);
        Assert.Equal(Render, shown.Pixels[0]);
        Assert.False(helper.IsLerping);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_lerp_of_no_time_shows_the_source_at_once(float time)
    {
        using var scene = new PaintFixture();
        scene.Apply(PaintFixture.Solid(8, 8, Negative), PaintFixture.Solid(8, 8, Render));
        var helper = scene.Paper.GetComponent<TextureMaskHelper>()!;

        // No frame runs in this test, so the call itself has to put the source into the result.
        helper.LerpCurrentTextureToFinal(time);

        Assert.False(helper.IsLerping);
        Assert.All(helper.ResultTexture!.Pixels.ToArray(), p => Assert.Equal(Render, p));
    }

    [Fact]
    public void Deactivating_the_paper_stops_the_lerp_and_a_later_stamp_recomposes_the_mask_again()
    {
        using var scene = new PaintFixture(frameTime: 0.1f);
        var paintable = scene.Apply(PaintFixture.Solid(16, 16, Negative), PaintFixture.Solid(16, 16, Render));
        var helper = scene.Paper.GetComponent<TextureMaskHelper>()!;
        helper.LerpCurrentTextureToFinal(1f);
        // Read from the texture and not worked out, since the point is that the next three frames
        // leave it alone.
        var midway = helper.ResultTexture!.Pixels[0];

        scene.Paper.SetActive(false);
        scene.Host.RunFrames(3);

        Assert.False(helper.IsLerping);
        Assert.Equal(midway, helper.ResultTexture.Pixels[0]);
        // At 0.02 the stamp would be 0.32 pixels wide on this 16-pixel mask and could miss the
        // pixel centres; 0.5 makes it 8 pixels. The paper is still inactive here, and Paint works
        // all the same.
        paintable.BrushScale = 0.5f;
        paintable.Paint(new Vector2(0.5f, 0.5f));
        Assert.Equal(Render, PaintFixture.At(helper.ResultTexture, new Vector2(0.5f, 0.5f)));
    }
}
