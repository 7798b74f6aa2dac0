/*
 * Checks how a finished drawing becomes a sketch, its black-and-white negative and a noise
 * picture. The two colour rules run on one-pixel textures, so each data row shows the result for a
 * single colour. The last test goes the whole way instead, from a pointer stroke and a tap on the
 * done button to the captured pixels and the cleared screen.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Game.Drawing;
using Darkroom.Game.Economy;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

public sealed class SketchCaptureTests
{
    /// <summary>
    /// Each channel is inverted and rounded on its own: 0.49 gives 0.51 and so 1, while 0.51 gives
    /// 0.49 and so 0. An exact 0.5 must end at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0f)]
    [InlineData(0.49f, 0.51f, 0.97f, 1f, 0f, 0f)]
    [InlineData(0.05f, 0.9f, 0.9f, 1f, 0f, 0f)]
    public void The_negative_inverts_every_channel_and_rounds_it_to_0_or_1(float r, float g, float b, float nr, float ng, float nb)
    {
        var source = OnePixel(new Color(r, g, b, 0.6f));
        var negative = Drawing_Manager.InvertTexture(source).GetPixel(0, 0);
        // Alpha is not inverted. It is compared with the value read back from the source, so
        // rounding in the texture's storage cannot matter.
        Assert.Equal(new Color(nr, ng, nb, source.GetPixel(0, 0).A), negative);
        Assert.True(Drawing_Manager.InvertTexture(source).HasMipmaps);
    }

    /// <summary>
    /// Only red decides: 0.05 counts as ink even with green and blue at 0.9. The rows place the
    /// limit between 0.098 and 0.11.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.05f, 0.9f, 0.9f, true)]
    [InlineData(0.098f, 0f, 0f, true)]
    [InlineData(0.11f, 0f, 0f, false)]
    [InlineData(0.97f, 0.96f, 0.92f, false)]
    public void The_noise_picture_takes_the_negative_where_the_red_channel_marks_ink_and_keeps_the_noise_elsewhere(float r, float g, float b, bool ink)
    {
        using var sheet = new Sheet();
        var noise = new Color(0.3f, 0.6f, 0.2f, 1f);
        sheet.Drawing.startNoiseTexture = OnePixel(noise);
        var source = OnePixel(new Color(r, g, b, 1f));
        var picture = sheet.Drawing.GetNoiseTexture(source).GetPixel(0, 0);
        var expected = ink ? Drawing_Manager.InvertTexture(source).GetPixel(0, 0) : sheet.Drawing.startNoiseTexture.GetPixel(0, 0);
        Assert.Equal(expected, picture);
        // The noise texture is an input and must come out unchanged.
        Assert.Equal((Color32)noise, sheet.Drawing.startNoiseTexture.ReadPixel(0, 0));
    }

    [Fact]
    public void Finishing_takes_the_price_captures_the_ink_where_it_was_drawn_and_clears_the_sheet()
    {
        using var sheet = new Sheet(remoteConfig: """{"TokensRole": 1, "DrawingPrice": 2}""");
        Wallet.AddTokens(5);
        // Read after the top-up, so the check holds whatever the wallet started with.
        var before = Wallet.TokenCount;
        sheet.Start();
        sheet.Stroke(new Vector2(0.1f, 0.75f), new Vector2(0.9f, 0.75f), 20);

        sheet.Tap(sheet.Drawing.doneButton!);
        Assert.Equal(before - 2, Wallet.TokenCount);
        Assert.True(sheet.Host.RunUntil(() => sheet.Drawing.invertedTex != null, 4));

        var sketch = sheet.Drawing.tex!;
        Assert.Equal((512, 512, TextureFormat.RGB24), (sketch.Width, sketch.Height, sketch.Format));
        // the stroke crosses the sketch three quarters of the way up; the paper elsewhere stays paper
        Assert.True(sketch.GetPixel(256, 384).R < 0.1f, $"ink {sketch.GetPixel(256, 384)}");
        Assert.True(sketch.GetPixel(256, 128).R > 0.9f, $"paper {sketch.GetPixel(256, 128)}");
        // Ink red of 0.05 inverts to 0.95 and rounds to 1, so the stroke is white in the negative.
        Assert.Equal(Color.White with { A = 1f }, sheet.Drawing.invertedTex!.GetPixel(256, 384));
        Assert.Empty(sheet.Drawing.strokesSplines);
        Assert.False(sheet.Drawing.drawingPlaneGO!.ActiveSelf);
        Assert.True(sheet.Drawing.picureDevGO!.ActiveSelf);
        Assert.False(sheet.Drawing.renderCamera!.Enabled);
        Assert.False(sheet.Drawing.drawingCanvas2D_GO!.ActiveSelf);
    }

    private static Texture OnePixel(Color color)
    {
        var texture = new Texture(1, 1);
        texture.SetPixels([color]);
        texture.Apply();
        return texture;
    }
}
