using System.Collections;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Game.Audio;
using Darkroom.Game.Economy;
using Orvik;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The finished sketch: its price in tokens, the strokes rendered once into <see cref="drawing_RT"/> and
/// copied into the sketch texture, its hard negative and its noise picture, then the development's first
/// pass and the request to the render service.
/// </summary>
public sealed partial class Drawing_Manager
{
    /// <summary>Below this red value a sketch pixel counts as ink.</summary>
    public const float InkRedThreshold = 0.1f;

    // round(1 − c / 255) with halves to even, for every byte value: 0 … 127 give 255, 128 … 255 give 0
    private static readonly byte[] HardNegative = BuildHardNegative();

    public Camera? renderCamera;
    public RenderTarget? drawing_RT;
    public Texture? startNoiseTexture;
    public SceneObject? drawingPlaneGO;
    public SceneObject? picureDevGO;

    /// <summary>The controls shown over the development (a way home while it runs); hidden once it has finished.</summary>
    public SceneObject? developmentCanvas_GO;

    /// <summary>The captured sketch.</summary>
    public Texture? tex;

    /// <summary>The hard negative of the sketch.</summary>
    public Texture? invertedTex;

    /// <summary>The noise picture with the sketch's ink laid over it as negatives (noise development).</summary>
    public Texture? noisedTex;

    /// <summary>The received picture.</summary>
    public Texture? renderTex;

    public bool texturePaintFinished;
    public bool noiseBrightened;
    public bool renderReceived;

    /// <summary>Takes the price, captures the sketch, makes its negative (and noise picture), starts the development and sends the sketch.</summary>
    public IEnumerator FinishDrawingCoroutine()
    {
        GameAudio.Play(GameSound.Shutter);
        var config = OrvikKit.gameConfig;
        if (config.TokensRole != 0) Wallet.RemoveTokens(config.DrawingPrice);
        SetPaintersEnabled(false);
        SetActive(doneButton_GO, false);
        if (renderCamera != null) renderCamera.Enabled = true;
        yield return Wait.EndOfFrame;

        tex = CaptureSketch();
        yield return Wait.Frame;

        if (renderCamera != null) renderCamera.Enabled = false;
        CleanDrawing();
        texturePaintFinished = false;
        noiseBrightened = false;
        renderReceived = false;
        SetActive(drawingPlaneGO, false);
        SetActive(picureDevGO, true);
        ShowSketchOnDevelopmentSurface();

        invertedTex = InvertTexture(tex);
        Texture target;
        if (OrvikKit.gameConfig.NoiseDevelopment > 0)
        {
            noisedTex = GetNoiseTexture(tex);
            target = noisedTex;
        }
        else
        {
            target = invertedTex;
        }
        StartFirstRollerPass(tex, target);

        SetDrawingCanvasesActive(false);
        SetActive(developmentCanvas_GO, true);
        SendRenderRequest(promptData.FullPrompt, tex);
        ReportTutorialStep();
    }

    /// <summary>Renders the render camera once into <see cref="drawing_RT"/> and copies it into a new RGB texture of its size.</summary>
    public Texture CaptureSketch()
    {
        var target = drawing_RT ?? throw new InvalidOperationException("The drawing screen has no render target for the sketch");
        if (renderCamera != null)
        {
            renderCamera.TargetTexture = target;
            renderCamera.Render();
        }
        var previous = RenderTarget.Active;
        RenderTarget.Active = target;
        var sketch = new Texture(target.Width, target.Height, TextureFormat.RGB24, mipmaps: false) { Name = "Sketch" };
        sketch.ReadPixels(new RectInt(0, 0, target.Width, target.Height), 0, 0);
        sketch.Apply();
        RenderTarget.Active = previous;
        return sketch;
    }

    /// <summary>
    /// The hard negative: every colour channel inverted and rounded to 0 or 1 (a channel of exactly one half
    /// gives 0), alpha kept. A new RGBA texture with mip levels; blank when there is no source.
    /// </summary>
    public static Texture InvertTexture(Texture? textureToInvert)
    {
        if (textureToInvert == null) return new Texture(1, 1, TextureFormat.RGBA32, mipmaps: true);
        var result = new Texture(textureToInvert.Width, textureToInvert.Height, TextureFormat.RGBA32, mipmaps: true) { Name = "Negative" };
        var source = textureToInvert.Pixels;
        var pixels = result.Pixels;
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            pixels[i] = new Color32(HardNegative[c.R], HardNegative[c.G], HardNegative[c.B], c.A);
        }
        result.Apply();
        return result;
    }

    /// <summary>
    /// The noise picture with the sketch's ink on it: where the sketch's red is below 0.1 the pixel is the
    /// sketch's hard negative, elsewhere the noise. <see cref="startNoiseTexture"/> is read, never changed.
    /// </summary>
    public Texture GetNoiseTexture(Texture? textureToNoise)
    {
        if (textureToNoise == null) return new Texture(1, 1, TextureFormat.RGBA32, mipmaps: true);
        var width = textureToNoise.Width;
        var height = textureToNoise.Height;
        var result = new Texture(width, height, TextureFormat.RGBA32, mipmaps: true) { Name = "Noise picture" };
        var pixels = result.Pixels;
        if (startNoiseTexture != null) CopyNoise(startNoiseTexture, pixels, width, height);
        var source = textureToNoise.Pixels;
        var inkBelow = Color.ToByte(InkRedThreshold);
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (!IsInk(c.R, inkBelow)) continue;
            pixels[i] = new Color32(HardNegative[c.R], HardNegative[c.G], HardNegative[c.B], c.A);
        }
        result.Apply();
        return result;
    }

    // the byte whose float value is below the threshold; the comparison is made on the float, as the pixels read
    private static bool IsInk(byte red, byte nearThreshold) =>
        red < nearThreshold || red == nearThreshold && red / 255f < InkRedThreshold;

    private static void CopyNoise(Texture noise, Span<Color32> into, int width, int height)
    {
        if (noise.Width == width && noise.Height == height)
        {
            noise.Pixels.CopyTo(into);
            return;
        }
        // a noise picture of another size is scaled to the sketch rather than read past its end
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++) into[y * width + x] = noise.Sample((x + 0.5f) / width, v);
        }
    }

    private static byte[] BuildHardNegative()
    {
        var table = new byte[256];
        for (var c = 0; c < 256; c++) table[c] = MathF.Round(1f - c / 255f, MidpointRounding.ToEven) >= 1f ? (byte)255 : (byte)0;
        return table;
    }

    /// <summary>The development surface shows the captured sketch at normal brightness.</summary>
    partial void ShowSketchOnDevelopmentSurface();

    /// <summary>The development's first pass: the paper painter paints <paramref name="from"/> into <paramref name="to"/> under the roller.</summary>
    partial void StartFirstRollerPass(Texture from, Texture to);

    /// <summary>Sends the sketch and the prompt to the render service through its client.</summary>
    partial void SendRenderRequest(string prompt, Texture sketch);

    /// <summary>Stops what a development left running: the render client's exchange and the sticker.</summary>
    partial void StopDevelopment();
}
