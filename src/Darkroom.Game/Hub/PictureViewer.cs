using System.Globalization;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.Input;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Audio;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Hub;

/// <summary>
/// The picture viewer's card: a done slot's sketch and picture side by side, with "Save picture", which
/// writes both as PNG files into the player's pictures folder and says where they went, and, for a picture
/// whose strokes were stored, "Replay": the sketch draws itself again stroke by stroke, then the picture
/// fades in over it and, after a moment, out again. Escape or a tap skips to the end.
/// </summary>
public sealed class PictureViewer : Component
{
    public Image? sketchImage;
    public Image? pictureImage;
    public Label? titleText;
    public Label? statusText;

    /// <summary>Shown for a picture that has stored strokes.</summary>
    public Button? replayButton;

    /// <summary>The picture faded in over the sketch at the end of a replay.</summary>
    public Image? replayPictureImage;

    /// <summary>The layer the replay draws on, which no other camera draws.</summary>
    public int replayLayer = 12;

    /// <summary>Seconds of the picture's fade over the replayed sketch, and how long it stays before fading out.</summary>
    public float developSeconds = 1.2f;
    public float holdSeconds = 1.5f;

    private StrokeReplay? replay;
    private StrokeRecording? strokes;
    private Engine.Routines.Routine? replaying;

    /// <summary>The export folder; null uses the player's pictures folder.</summary>
    public string? exportFolder;

    private Texture? sketch;
    private Texture? picture;

    /// <summary>What the last save wrote, or null.</summary>
    public PictureExport.Result? LastExport { get; private set; }

    protected override void OnEnable()
    {
        if (GameManager.Game_Manager is { } hub) hub.PicturesViewed += Show;
    }

    protected override void OnDisable()
    {
        if (GameManager.Game_Manager is { } hub) hub.PicturesViewed -= Show;
        EndReplay();
    }

    /// <summary>True from "Replay" until the sketch is back as it was.</summary>
    public bool IsReplaying => replaying is { IsRunning: true };

    /// <summary>The strokes of the picture shown, or null when it has none (no replay).</summary>
    public StrokeRecording? Strokes => strokes;

    /// <summary>The replay's rig, once a replay has run.</summary>
    public StrokeReplay? Replayer => replay;

    /// <summary>"Replay": draws the sketch again from its strokes, then develops it into the picture.</summary>
    public void Replay()
    {
        if (strokes == null || IsReplaying) return;
        if (replay == null)
        {
            if (Drawing_Manager.DrawingManager is not { } drawing) return;
            replay = StrokeReplay.Build(drawing, replayLayer);
        }
        replaying = StartRoutine(ReplayRoutine(strokes));
    }

    /// <summary>Skips to the end of a running replay: every stroke drawn and the picture in.</summary>
    public void SkipReplay()
    {
        if (!IsReplaying) return;
        skipRequested = true;
    }

    private bool skipRequested;

    private System.Collections.IEnumerator ReplayRoutine(StrokeRecording recording)
    {
        skipRequested = false;
        replay!.Play(recording);
        if (sketchImage != null) sketchImage.Texture = replay.Output;
        if (replayPictureImage != null)
        {
            replayPictureImage.Texture = picture;
            replayPictureImage.Color = replayPictureImage.Color with { A = 0f };
            replayPictureImage.SceneObject.SetActive(true);
        }
        while (replay.IsPlaying && !skipRequested)
        {
            // the pencil heard as the strokes grow, as while drawing
            GameAudio.Play(GameSound.Pen, 0.5f, minInterval: 0.08f);
            yield return null;
        }
        replay.Skip();
        GameAudio.Play(GameSound.Roller, 0.6f);
        if (replayPictureImage != null)
        {
            if (skipRequested) replayPictureImage.Color = replayPictureImage.Color with { A = 1f };
            else yield return Fade(replayPictureImage, 0f, 1f, developSeconds);
            skipRequested = false;
            for (var held = 0f; held < holdSeconds && !skipRequested; held += Clock.DeltaTime) yield return null;
            if (!skipRequested) yield return Fade(replayPictureImage, 1f, 0f, developSeconds * 0.5f);
        }
        EndReplay();
    }

    private System.Collections.IEnumerator Fade(Image image, float from, float to, float seconds) =>
        Tweens.Play(Clock, seconds, e => image.Color = image.Color with { A = from + (to - from) * e }, Ease.InOutQuad);

    private void EndReplay()
    {
        if (sketchImage != null) sketchImage.Texture = sketch;
        replayPictureImage?.SceneObject.SetActive(false);
        replay?.Stop();
    }

    protected override void Update()
    {
        if (!IsReplaying) return;
        if (Pointer.Pressed || Keyboard.IsPressed(Key.Escape))
        {
            Keyboard.Consume(Key.Escape);
            skipRequested = true;
        }
    }

    private void Show(Texture? _sketch, Texture? _picture)
    {
        if (replaying is { IsRunning: true }) replaying.Stop();
        EndReplay();
        sketch = _sketch;
        picture = _picture;
        if (sketchImage != null) sketchImage.Texture = _sketch;
        if (pictureImage != null) pictureImage.Texture = _picture;
        if (statusText != null) statusText.Text = "";
        var hub = GameManager.Game_Manager;
        if (titleText != null && hub?.bookData is { } book)
        {
            var index = book.SelectedPictureIndex;
            titleText.Text = book.PromptAvailable(index) ? book.GetShortPrompt(index) : PagesViewManager.FreeSlotCaption;
        }
        strokes = hub?.bookData is { } slotBook ? StrokesFile.Read(slotBook.BookSaveName, slotBook.SelectedPictureIndex) : null;
        replayButton?.SceneObject.SetActive(strokes != null);
    }

    /// <summary>
    /// Writes the picture and its sketch as PNG files and shows where they went (or why they could not be written);
    /// a picture with strokes gets its time-lapse beside them, made while the viewer stays open and responsive.
    /// </summary>
    public void Save()
    {
        if (picture == null || sketch == null || IsSavingTimeLapse) return;
        var hub = GameManager.Game_Manager;
        var name = hub?.bookData is { } book
            ? string.Create(CultureInfo.InvariantCulture, $"{book.BookSaveName} {book.SelectedPictureIndex + 1}")
            : "Picture";
        try
        {
            LastExport = PictureExport.Export(picture, sketch, name, exportFolder, withTimeLapse: strokes != null);
            LastTimeLapseProblem = null;
            SetStatus($"Saved to {LastExport.PicturePath} (the sketch beside it)");
            Log.Info($"Picture saved to {LastExport.PicturePath} and {LastExport.SketchPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetStatus($"Could not save the picture: {e.Message}");
            Log.Warning($"The picture could not be saved: {e.Message}");
            return;
        }
        if (strokes == null || LastExport.TimeLapsePath is not { } path || Drawing_Manager.DrawingManager is not { } drawing) return;
        timeLapseReplay ??= StrokeReplay.Build(drawing, replayLayer);
        var export = LastExport;
        // on the runtime, not the card: closing the viewer does not stop the time-lapse
        savingTimeLapse = SceneObject.Runtime.StartRoutine(TimeLapse.Make(timeLapseReplay, strokes, picture, path,
            progress => SetStatus(string.Create(CultureInfo.InvariantCulture, $"Saved the picture; making its time-lapse… {progress * 100f:0}%")),
            problem =>
            {
                LastTimeLapseProblem = problem;
                if (problem == null)
                {
                    GameAudio.Play(GameSound.Shutter);
                    SetStatus($"Saved to {export.PicturePath} (the sketch and a time-lapse beside it)");
                    Log.Info($"Time-lapse saved to {path}");
                }
                else
                {
                    SetStatus($"Saved to {export.PicturePath} (the sketch beside it); the time-lapse could not be made: {problem}");
                    Log.Warning($"The time-lapse {path} could not be made: {problem}");
                }
            }));
    }

    /// <summary>True while a time-lapse is being made.</summary>
    public bool IsSavingTimeLapse => savingTimeLapse is { IsRunning: true };

    /// <summary>Why the last time-lapse could not be made, or null.</summary>
    public string? LastTimeLapseProblem { get; private set; }

    private StrokeReplay? timeLapseReplay;
    private Engine.Routines.Routine? savingTimeLapse;

    private void SetStatus(string text)
    {
        if (statusText != null) statusText.Text = text;
    }
}
