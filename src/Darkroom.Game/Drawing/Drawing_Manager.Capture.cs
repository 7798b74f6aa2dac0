using System.Collections;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Game.Audio;
using Darkroom.Game.Economy;
using Darkroom.Game.Session;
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
    public const float InkRedThreshold = SketchNegatives.InkRedThreshold;

    public Camera? renderCamera;
    public RenderTarget? drawing_RT;
    public Texture? startNoiseTexture;
    public SceneObject? drawingPlaneGO;
    public SceneObject? picureDevGO;

    /// <summary>The controls shown over the development (a way home while it runs); hidden once it has finished.</summary>
    public SceneObject? developmentCanvas_GO;

    /// <summary>Notes when each point of the sheet was laid.</summary>
    public StrokeRecorder Recorder { get; } = new();

    /// <summary>How the finished sketch was drawn, stored with it; null for a sheet of templates only, or before the sketch is finished.</summary>
    public Darkroom.Game.Storage.StrokeRecording? Recording { get; private set; }

    /// <summary>The captured sketch (the session's).</summary>
    public Texture? tex { get => Session.Sketch; set => Session.Sketch = value; }

    /// <summary>The hard negative of the sketch (the session's).</summary>
    public Texture? invertedTex { get => Session.Negative; set => Session.Negative = value; }

    /// <summary>The noise picture with the sketch's ink laid over it as negatives (noise development; the session's).</summary>
    public Texture? noisedTex { get => Session.NoisePicture; set => Session.NoisePicture = value; }

    /// <summary>The received picture (the session's).</summary>
    public Texture? renderTex { get => Session.Render; set => Session.Render = value; }

    /// <summary>The current roller pass has ended.</summary>
    public bool texturePaintFinished { get => Session.PassFinished; set => Session.PassFinished = value; }

    /// <summary>The paper's brightening after the pass to the noise picture has ended.</summary>
    public bool noiseBrightened { get => Session.NoiseBrightened; set => Session.NoiseBrightened = value; }

    /// <summary>The service's result is on the paper.</summary>
    public bool renderReceived { get => Session.RenderReceived; set => Session.RenderReceived = value; }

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

        var sketch = CaptureSketch();
        // how the sketch was drawn, from the strokes it was captured from, before they go
        Recording = Recorder.Snapshot(strokesSplines);
        yield return Wait.Frame;

        if (renderCamera != null) renderCamera.Enabled = false;
        CleanDrawing();
        // the session takes the sketch, encodes its file once and clears the development's flags
        Session.Send(sketch, promptData.FullPrompt);
        SetActive(drawingPlaneGO, false);
        SetActive(picureDevGO, true);
        ShowSketchOnDevelopmentSurface();

        invertedTex = InvertTexture(sketch);
        Texture target;
        if (OrvikKit.gameConfig.NoiseDevelopment > 0)
        {
            noisedTex = GetNoiseTexture(sketch);
            target = noisedTex;
        }
        else
        {
            target = invertedTex;
        }
        StartFirstRollerPass(sketch, target);

        SetDrawingCanvasesActive(false);
        SetActive(developmentCanvas_GO, true);
        // the roller's first frame is drawn before the sketch's file is encoded and sent
        yield return Wait.Frame;
        SendRenderRequest();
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
    public static Texture InvertTexture(Texture? textureToInvert) => SketchNegatives.Invert(textureToInvert);

    /// <summary>
    /// The noise picture with the sketch's ink on it: where the sketch's red is below 0.1 the pixel is the
    /// sketch's hard negative, elsewhere the noise. <see cref="startNoiseTexture"/> is read, never changed.
    /// </summary>
    public Texture GetNoiseTexture(Texture? textureToNoise) => SketchNegatives.WithNoise(textureToNoise, startNoiseTexture);
}
