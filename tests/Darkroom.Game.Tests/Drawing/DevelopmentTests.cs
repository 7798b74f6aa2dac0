/*
 * Runs the development on a headless rig, with pictures handed straight to the drawing manager in
 * place of a server. A test starts the first pass, supplies the render early, late or not at all,
 * and steps frames until the manager's flags change. Solid colours make the result easy to read: a
 * single pixel of the paper tells which image is showing. The timings are measured on the game's
 * clock, so they do not depend on the speed of the machine.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Game.Drawing;
using Darkroom.Game.Effects.Paint;
using Darkroom.Game.Tests.RenderClient;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>The photo development on the scene's own roller, painter, overlay and sticker.</summary>
public class DevelopmentTests
{
    private static readonly Color32 RenderColour = new(40, 160, 220, 255);

    /// <summary>
    /// Reads the paper at a position from 0 to 1. Scaling by size minus one keeps 1.0 on the last
    /// pixel; on a texture 512 wide, 0.1 gives 51.1 and so column 51.
    /// </summary>
    private static Color32 PaperPixel(DevelopmentRig rig, float u, float v)
    {
        var surface = rig.PaperTexture!;
        return surface.ReadPixel((int)(u * (surface.Width - 1)), (int)(v * (surface.Height - 1)));
    }

    [Fact]
    public void Plain_development_with_an_early_picture_rolls_twice_peels_the_sticker_and_shows_the_picture()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        rig.StartFirstPass();
        // The picture is there before the first pass ends, so the second pass can follow at once
        // and the waiting veil has no reason to appear.
        rig.Drawing.ReceiveAIRender(DevelopmentRig.Solid(RenderColour).EncodeToPng());

        Assert.True(rig.Game.RunUntil(() => rig.Drawing.texturePaintFinished, 600));
        // the whole paper was rolled from the sketch to its negative: white paper became black
        Assert.Equal(new Color32(0, 0, 0, 255), PaperPixel(rig, 0.1f, 0.9f));
        var firstPassEnd = rig.Game.Host.Runtime.Clock.FrameCount;
        // the pass ends in the clip's event after this frame's tasks; the task sees it next frame and waits one more
        Assert.True(rig.Game.RunUntil(() => !rig.Drawing.texturePaintFinished, 5));
        Assert.Equal(firstPassEnd + 2, rig.Game.Host.Runtime.Clock.FrameCount);
        // The sticker carries the negative that the first pass ended on, and must not roll until
        // the second pass is done.
        Assert.Same(rig.Drawing.invertedTex, rig.Drawing.stickerMaterial!.MainTexture);
        Assert.True(rig.Parts.Sticker.SceneObject.ActiveSelf);
        Assert.False(rig.Parts.Sticker.mayRoll);

        // The flag fell when the second pass began, so this waits for the end of that pass. The
        // corners and the middle are then checked to show that the whole paper was covered.
        Assert.True(rig.Game.RunUntil(() => rig.Drawing.texturePaintFinished, 600));
        Assert.False(rig.Parts.WaitingVeil.ActiveSelf);
        foreach (var (u, v) in new[] { (0.05f, 0.05f), (0.5f, 0.5f), (0.95f, 0.95f), (0.95f, 0.05f) })
            Assert.Equal(RenderColour, PaperPixel(rig, u, v));
        rig.Game.Host.RunFrames(2);
        Assert.True(rig.Parts.Sticker.mayRoll);
        // Taken just after the sticker was allowed to roll, up to two frames late, which is why
        // the range below starts slightly under the exact sum.
        var peelStart = rig.Time;
        Assert.True(rig.Game.RunUntil(() => rig.Drawing.LastStars.Length == 3, 600));
        // the automatic peel ends the development, its delay and its own length after it was allowed to start
        Assert.InRange(rig.Time - peelStart, rig.Parts.Sticker.autorollDelay + rig.Parts.Sticker.autorollTime - 0.05f,
            rig.Parts.Sticker.autorollDelay + rig.Parts.Sticker.autorollTime + 0.1f);
        Assert.False(rig.Parts.Roller.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_late_picture_brings_the_waiting_screen_one_second_after_the_pass_fading_in_from_0_2_to_1_2_seconds()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        rig.StartFirstPass(DevelopmentRig.Solid(new Color32(0, 0, 0, 255)));
        Assert.True(rig.Game.RunUntil(() => rig.Drawing.texturePaintFinished, 600));
        var passEnd = rig.Time;
        var veil = rig.Parts.WaitingVeil;

        Assert.True(rig.Game.RunUntil(() => veil.ActiveSelf, 120));
        // The veil is due one second after the pass; two frames at 60 a second are allowed for
        // noticing it.
        Assert.InRange(rig.Time - passEnd, 1f, 1f + 2f / 60);
        var alpha = new List<(float At, float Alpha)>();
        // Samples the fade on each frame. It runs from 1.2 to 2.2 seconds after the pass, so at
        // 1.65 the alpha should be about 0.45, inside the range asked for below. The bounds 1.19
        // and 2.23 keep clear of the frames where it starts and ends.
        while (rig.Time - passEnd < 2.4f)
        {
            rig.Game.Host.RunFrames(1);
            alpha.Add((rig.Time - passEnd, rig.Drawing.spriteWaitingMaterial!.Color.A));
        }
        Assert.All(alpha.Where(a => a.At < 1.19f), a => Assert.Equal(0f, a.Alpha));
        Assert.Contains(alpha, a => a.At is > 1.6f and < 1.7f && a.Alpha is > 0.4f and < 0.55f);
        Assert.All(alpha.Where(a => a.At > 2.23f), a => Assert.Equal(1f, a.Alpha));
        Assert.True(veil.ActiveSelf);

        // The late picture comes as JPEG where the other test sends PNG. One frame is enough for
        // the veil to go.
        rig.Drawing.ReceiveAIRender(DevelopmentRig.Solid(RenderColour).EncodeToJpg());
        rig.Game.Host.RunFrames(1);
        Assert.False(veil.ActiveSelf);
    }

    [Fact]
    public void Noise_development_cross_fades_each_image_and_keeps_the_last_as_the_render()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 1);
        var noise = DevelopmentRig.Solid(new Color32(128, 128, 128, 255));
        // The noise is both the manager's texture and the target of the first pass, and must be
        // set before the pass starts.
        rig.Drawing.noisedTex = noise;
        rig.StartFirstPass(noise);
        Color32[] colours = [new(200, 30, 30, 255), new(30, 200, 30, 255), RenderColour];
        var images = colours.Select(c => DevelopmentRig.Solid(c).EncodeToPng()).ToList();
        rig.Drawing.ReceiveAIRender(images);
        var overlay = rig.Drawing.alphaTextureMat!;

        Assert.True(rig.Game.RunUntil(() => rig.Drawing.texturePaintFinished, 600));
        // All three images were handed over before the pass ended, yet the render does not count
        // as received at this point: the fades are still to come.
        Assert.False(rig.Drawing.renderReceived);
        Assert.True(rig.Game.RunUntil(() => rig.Drawing.noiseBrightened, 600));
        Assert.Equal(rig.Drawing.noiseMaxBrightness, rig.Parts.Surface.GetComponent<MeshRenderer>()!.Material.GetFloat(TexturePainterScript.BrightnessProperty));

        var fades = 0;
        var previous = 0f;
        var shown = new List<Color32>();
        Assert.True(rig.Game.RunUntil(() =>
        {
            var transparency = overlay.GetFloat(Drawing_Manager.TransparencyProperty, 0f);
            // On the frame a fade completes, the paper must already show that image, so its middle
            // pixel is recorded here. PNG keeps colours exactly, which allows the list to be
            // compared for equality and order.
            if (rig.Parts.Overlay.ActiveSelf && transparency == 1f && previous < 1f)
            {
                fades++;
                shown.Add(PaperPixel(rig, 0.5f, 0.5f));
            }
            previous = transparency;
            return rig.Parts.Sticker.mayRoll;
        }, 1200));

        Assert.Equal(3, fades);
        Assert.Equal(colours, shown);
        Assert.False(rig.Parts.Overlay.ActiveSelf);
        Assert.Equal(colours[2], rig.Drawing.renderTex!.ReadPixel(256, 256));
        Assert.True(rig.Game.RunUntil(() => rig.Drawing.LastStars.Length == 3, 600));
    }

    [Fact]
    public void A_picture_larger_than_the_paper_is_scaled_to_it()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        // No pass has been started, so the scaling is shown to happen on receipt.
        rig.Drawing.ReceiveAIRender(ClientRig.Picture(768, 768));

        Assert.Equal((512, 512), (rig.Drawing.renderTex!.Width, rig.Drawing.renderTex.Height));
        Assert.Same(rig.Drawing.renderTex, rig.Drawing.aiRenderMaterial!.MainTexture);
    }

    [Fact]
    public void After_a_bad_connection_the_end_of_the_pass_brings_no_waiting_screen_behind_it()
    {
        using var rig = new DevelopmentRig(noiseDevelopment: 0);
        var screen = new Darkroom.Engine.Scene.SceneObject("Bad Connection");
        // Hidden first, so that finding it active at the end shows that BadConnection brought it
        // up.
        screen.SetActive(false);
        rig.Drawing.badConnectionCanvas2D_GO = screen;
        rig.StartFirstPass();
        // The connection fails while the first pass is still rolling; the pass is left to finish.
        rig.Drawing.BadConnection();

        Assert.True(rig.Game.RunUntil(() => rig.Drawing.texturePaintFinished, 600));
        // Well past the one second after which the veil would otherwise have appeared.
        rig.Game.Host.RunSeconds(2.5f);

        Assert.True(screen.ActiveSelf);
        Assert.False(rig.Parts.WaitingVeil.ActiveSelf);
        Assert.False(rig.Drawing.IsWaitingForRender);
    }
}
