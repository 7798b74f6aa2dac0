using System.Collections;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Effects;
using Darkroom.Game.Effects.Paint;
using Darkroom.Game.Effects.Sticker;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Session;
using Orvik;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The photo development as the drawing screen shows it: what happens at the end of each roller pass and when
/// the render service's pictures arrive (both reported to the session) — a second roller pass from the negative
/// to the picture (plain development), or cross-fades through the received pictures (noise development) —
/// ending in the sticker peel.
/// </summary>
public sealed partial class Drawing_Manager : Component
{
    /// <summary>Side of the paper's pictures, in pixels; a received picture of another size is scaled to it.</summary>
    public const int PaperPixels = DrawingSession.PaperPixels;

    public const string TransparencyProperty = "_Transparency";

    /// <summary>The runtime's phase from the first roller pass to the end of the sticker peel, for frame-time measurements.</summary>
    public const string DevelopmentPhase = IDevelopmentSteps.DevelopmentPhase;

    public TexturePainterScript? texturePainterScript;
    public RollerScript? rollerScript;
    public Sticker_Script? sticker_Script;

    /// <summary>Gets the received picture in plain development.</summary>
    public Material? aiRenderMaterial;

    /// <summary>The sticker's material; shows the negative.</summary>
    public Material? stickerMaterial;

    /// <summary>The waiting screen's material: the alpha of its colour fades the screen in.</summary>
    public Material? spriteWaitingMaterial;

    /// <summary>Seconds of the paper's brightening after the pass to the noise picture.</summary>
    public float noiseBrighteningTime = 0.8f;

    /// <summary>Paper brightness at the end of the noise brightening.</summary>
    public float noiseMaxBrightness = 4f;

    /// <summary>The overlay over the paper used for cross-fades, with "_MainTex", "_Brightness" and "_Transparency".</summary>
    public Material? alphaTextureMat;
    public SceneObject? alphaTexture_GO;

    /// <summary>Pause before the first image and duration of each cross-fade, in seconds.</summary>
    public float interImageTime = 0.6f;

    /// <summary>How long each received image is held after its cross-fade, in seconds.</summary>
    public float imageHoldTime = 0.5f;

    private Routine? waitingRoutine;

    /// <summary>True while the waiting screen is up (or about to fade in).</summary>
    public bool IsWaitingForRender => waitingRoutine is { IsRunning: true };

    // a drawing starts or the player goes home: the exchange ends (its object goes inactive), and the sticker,
    // the waiting and bad-connection screens and the cross-fade overlay go away
    private void StopDevelopment()
    {
        magicScript?.SceneObject.SetActive(false);
        sticker_Script?.Deactivate();
        StopWaitingForRender();
        badConnectionCanvas2D_GO?.SetActive(false);
        alphaTexture_GO?.SetActive(false);
        if (SceneObject.Runtime.Phase == DevelopmentPhase) SceneObject.Runtime.Phase = null;
    }

    private void ShowSketchOnDevelopmentSurface()
    {
        if (tex != null) texturePainterScript?.SetToTextureImmediately(tex);
        texturePainterScript?.SetToTextureBrightness(1f);
    }

    // the development's first pass: the paper painter paints the sketch into its target under the roller
    private void StartFirstRollerPass(Texture from, Texture to)
    {
        SceneObject.Runtime.Phase = DevelopmentPhase;
        texturePainterScript?.ExternalInitialization(from, to);
        rollerScript?.StartAnimation();
    }

    // the sketch goes out as the session's file, which the slot stores later: it is encoded once
    private void SendRenderRequest()
    {
        if (magicScript == null || Session.Sketch is not { } sketch) return;
        magicScript.SceneObject.SetActive(true);
        magicScript.SendRequest(Session.Prompt, sketch, Session.SketchFile, SkillLevel.level_5);
    }

    /// <summary>End of a roller pass, reported to the session (the roller reports there itself).</summary>
    public void OnTexturePaintFinished() => Session.OnTexturePaintFinished();

    private void OnPassEnded()
    {
        if (OrvikKit.gameConfig.NoiseDevelopment > 0) StartRoutine(NoiseBrightening_Coroutine());
        // behind the bad-connection screen nothing is awaited until the player tries again
        if (!renderReceived && !IsBadConnectionShown) StartWaitingForRender();
        texturePaintFinished = true;
    }

    /// <summary>Plain development: the picture file itself, decoded once (a file that is no picture gives a blank paper) and handed to the session.</summary>
    public void ReceiveAIRender(byte[] bytes) => ReceiveAIRender(RenderReplies.DecodePicture(bytes) ?? new Texture(PaperPixels, PaperPixels));

    /// <summary>Plain development: the decoded picture, handed to the session, which scales it to the paper.</summary>
    public void ReceiveAIRender(Texture picture) => Session.ReceiveAIRender(picture);

    /// <summary>Noise development: the picture files, each decoded once, handed to the session.</summary>
    public void ReceiveAIRender(List<byte[]> images) => Session.ReceiveAIRender(Decoded(images));

    /// <summary>Noise development: the decoded pictures, handed to the session.</summary>
    public void ReceiveAIRender(List<Texture> pictures) => Session.ReceiveAIRender(pictures);

    /// <summary>Noise development: the picture files, each decoded once, cross-faded in one after another under the overlay.</summary>
    public IEnumerator ReceiveAIRender_Coroutine(List<byte[]> images)
    {
        Session.TakePictures(Decoded(images));
        return RevealPictures(Session.Received);
    }

    // the session's picture is on paper size: the second roller pass reveals it
    private void OnPictureReceived(Texture picture)
    {
        aiRenderMaterial?.SetTexture(Material.MainTextureProperty, picture);
        StartRoutine(PictureRollerDevelopment(picture));
    }

    private IEnumerator RevealPictures(IReadOnlyList<Texture> pictures)
    {
        yield return Wait.Until(() => texturePaintFinished);
        yield return Wait.Until(() => noiseBrightened);
        // the first-drawing tutorial counts the same two development steps as in the plain development
        ReportTutorialStep();

        renderReceived = true;
        renderTex = new Texture(PaperPixels, PaperPixels);
        stickerMaterial?.SetTexture(Material.MainTextureProperty, invertedTex);
        sticker_Script?.ExternalInitialization();
        yield return Wait.Seconds(interImageTime);

        var overlay = alphaTextureMat;
        overlay?.SetFloat(TexturePainterScript.BrightnessProperty, noiseMaxBrightness);
        overlay?.SetTexture(Material.MainTextureProperty, noisedTex);
        alphaTexture_GO?.SetActive(true);

        foreach (var own in pictures)
        {
            own.Pixels.CopyTo(renderTex.Pixels);
            renderTex.Apply();
            texturePainterScript?.SetToTextureImmediately(renderTex);
            overlay?.SetFloat(TransparencyProperty, 1f);
            yield return Wait.Frame;
            texturePainterScript?.SetToTextureBrightness(1f);
            yield return Tweens.Play(Clock, interImageTime, k => overlay?.SetFloat(TransparencyProperty, 1f - k));
            overlay?.SetFloat(TexturePainterScript.BrightnessProperty, 1f);
            overlay?.SetTexture(Material.MainTextureProperty, own);
            yield return Wait.Seconds(imageHoldTime);
        }

        alphaTexture_GO?.SetActive(false);
        ReportTutorialStep();
        sticker_Script?.StartRoll();
    }

    private IEnumerator PictureRollerDevelopment(Texture render)
    {
        yield return Wait.Until(() => texturePaintFinished);
        yield return Wait.Frame;
        ReportTutorialStep();

        texturePaintFinished = false;
        if (invertedTex != null) texturePainterScript?.ExternalInitialization(invertedTex, render);
        rollerScript?.StartAnimation();
        stickerMaterial?.SetTexture(Material.MainTextureProperty, invertedTex);
        sticker_Script?.ExternalInitialization();

        yield return Wait.Until(() => texturePaintFinished);
        yield return Wait.Frame;
        ReportTutorialStep();
        sticker_Script?.StartRoll();
    }

    private IEnumerator NoiseBrightening_Coroutine()
    {
        yield return Tweens.Play(Clock, noiseBrighteningTime, k => texturePainterScript?.SetToTextureBrightness(1f + (noiseMaxBrightness - 1f) * k));
        noiseBrightened = true;
    }

    private void StartWaitingForRender()
    {
        if (IsWaitingForRender) return;
        waitingRoutine = StartRoutine(WaitingForRender());
    }

    private void StopWaitingForRender()
    {
        StopRoutine(waitingRoutine);
        waitingRoutine = null;
        waitingCanvas3D_GO?.SetActive(false);
    }

    private IEnumerator WaitingForRender()
    {
        yield return Wait.RealSeconds(1f);
        waitingCanvas3D_GO?.SetActive(true);
        SetWaitingAlpha(0f);
        // the veil fades in over a second after a short pause, and is gone the moment the picture is there
        var fadeIn = Tweens.Value(SceneObject, spriteWaitingMaterial ?? new object(), 1f, Ease.Linear, SetWaitingAlpha).SetDelay(0.2f);
        yield return Wait.Until(() => renderReceived);
        fadeIn.Stop();
        waitingCanvas3D_GO?.SetActive(false);
    }

    private void SetWaitingAlpha(float alpha)
    {
        if (spriteWaitingMaterial == null) return;
        spriteWaitingMaterial.Color = spriteWaitingMaterial.Color with { A = alpha };
    }

    // a file that is no picture leaves its image blank, as the paper would show it
    private static List<Texture> Decoded(List<byte[]> files) =>
        files.Select(file => RenderReplies.DecodePicture(file) ?? new Texture(PaperPixels, PaperPixels)).ToList();
}
