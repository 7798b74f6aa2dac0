using Darkroom.Engine.Animation;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.UI;
using Darkroom.Game.Audio;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The pen and eraser buttons with their selected look, the stroke list that undo and redo work on, the done
/// button, and the sheet's restart and cleaning.
/// </summary>
public sealed partial class Drawing_Manager
{
    /// <summary>The trigger that gives a tool button its plain look.</summary>
    public const string NormalTrigger = "Normal";

    /// <summary>The trigger that gives a tool button its selected look.</summary>
    public const string SelectedTrigger = "Selected";

    public PainterScript? painterScript;
    public PainterScript? eraserScript;
    public Animator? painterAnimator;
    public Animator? eraserAnimator;
    private Animator? lastButtonAnimator;

    /// <summary>Strokes registered on the sheet since it was last cleaned; undo does not lower it.</summary>
    public int SplinesCounter;

    /// <summary>The strokes shown on the sheet, oldest first; undo and clear take them away.</summary>
    public readonly List<SplineMesh> strokesSplines = new();

    // what undo can take back and redo can bring again, newest last; the redo list is emptied by the next stroke
    private readonly List<SheetStep> undoSteps = new();
    private readonly List<SheetStep> redoSteps = new();

    public SceneObject? doneButton_GO;
    public SceneObject? drawingCanvas2D_GO;
    public SceneObject? nonTutorPanel_GO;
    public SceneObject? drawingCanvas3D_GO;

    /// <summary>The tool button shown as selected now.</summary>
    public Animator? SelectedToolButton => lastButtonAnimator;

    /// <summary>Steps (strokes or clears) that redo can bring back.</summary>
    public int RedoCount => redoSteps.Count;

    /// <summary>Steps (strokes or clears) that undo can take back.</summary>
    public int UndoCount => undoSteps.Count;

    /// <summary>Shown while redo has something to bring back.</summary>
    public SceneObject? redoButton_GO;

    /// <summary>Selects the pen: its button shows "Selected", the pen is on and the eraser off.</summary>
    public void OnPaintButtonPressed()
    {
        SelectNewButton(painterAnimator);
        painterScript?.SwitchOn();
        eraserScript?.SwitchOff();
    }

    /// <summary>Selects the eraser: its button shows "Selected", the eraser is on and the pen off.</summary>
    public void OnEraseButtonPressed()
    {
        SelectNewButton(eraserAnimator);
        painterScript?.SwitchOff();
        eraserScript?.SwitchOn();
    }

    public void OnUndoButtonPressed() => Undo();

    public void OnRedoButtonPressed() => Redo();

    /// <summary>Takes back the newest step: a stroke is hidden, a clear brings back the strokes it hid; nothing without steps.</summary>
    public void Undo()
    {
        if (!TakeLast(undoSteps, out var step)) return;
        if (step.Cleared is { } cleared) Show(cleared, true);
        else Show(step.Stroke!, false);
        redoSteps.Add(step);
        GameAudio.Play(GameSound.Undo);
        ShowRedoButton();
    }

    /// <summary>Does again the step undo took back last; nothing when there is none.</summary>
    public void Redo()
    {
        if (!TakeLast(redoSteps, out var step)) return;
        if (step.Cleared is { } cleared) Show(cleared, false);
        else Show(step.Stroke!, true);
        undoSteps.Add(step);
        GameAudio.Play(GameSound.Undo);
        ShowRedoButton();
    }

    /// <summary>Hides every stroke on the sheet as one step, which one undo takes back; nothing on an empty sheet.</summary>
    public void ClearSheet()
    {
        if (strokesSplines.Count == 0) return;
        var step = new SheetStep(null, strokesSplines.ToArray());
        Show(step.Cleared!, false);
        undoSteps.Add(step);
        redoSteps.Clear();
        GameAudio.Play(GameSound.Eraser);
        ShowRedoButton();
    }

    /// <summary>Registers a new stroke of either tool or of a template: undo can remove it, and it raises the stroke count.</summary>
    public void AddStrokeSpline(SplineMesh _newStrokeSpline)
    {
        strokesSplines.Add(_newStrokeSpline);
        undoSteps.Add(new SheetStep(_newStrokeSpline, null));
        Recorder.StrokeStarted(_newStrokeSpline, RecordedTools.Template, Clock.Time);
        SplinesCounter++;
        // a new stroke ends what redo could bring back; what undo hid stays hidden until the sheet is cleaned
        redoSteps.Clear();
        ShowRedoButton();
        ReportTutorialStep();
    }

    /// <summary>Shows the done button; the painters call it at the end of every stroke.</summary>
    public void EnableDrawingFinish() => SetActive(doneButton_GO, true);

    /// <summary>The done button: for a free drawing the prompt input opens, otherwise the sketch is finished.</summary>
    public void FinishDrawing()
    {
        tutorialManager?.DonePressedInTutor1();
        if (isPlayerPrompt)
        {
            OpenPlayerPromptInput();
            return;
        }
        StartRoutine(FinishDrawingCoroutine());
    }

    /// <summary>Cleans the sheet and gives each tool a new parent for its strokes.</summary>
    public void RestartDrawing()
    {
        CleanDrawing();
        Recorder.Begin();
        Recording = null;
        painterScript?.CreateSplinesParent();
        eraserScript?.CreateSplinesParent();
    }

    /// <summary>Removes every stroke of both tools and the template drawing, and empties the stroke lists.</summary>
    public void CleanDrawing()
    {
        SplinesCounter = 0;
        strokesSplines.Clear();
        undoSteps.Clear();
        redoSteps.Clear();
        ShowRedoButton();
        painterScript?.ClearDrawing();
        eraserScript?.ClearDrawing();
        DestroyTemplateDrawing();
    }

    /// <summary>Shows or hides the on-screen and in-world controls of the drawing screen together.</summary>
    public void SetDrawingCanvasesActive(bool _active)
    {
        SetActive(drawingCanvas2D_GO, _active);
        SetActive(drawingCanvas3D_GO, _active);
    }

    /// <summary>Shows or hides the controls a tutorial hides, with the in-world controls.</summary>
    public void SetTutorPanelActive(bool _active)
    {
        SetActive(nonTutorPanel_GO, _active);
        SetActive(drawingCanvas3D_GO, _active);
    }

    /// <summary>Keeps a touch that begins over a control from drawing on the paper.</summary>
    public void SetUndoBlock(bool _value)
    {
        painterScript?.SetUndoBlock(_value);
        eraserScript?.SetUndoBlock(_value);
    }

    private void Show(SplineMesh stroke, bool shown)
    {
        if (!stroke.IsDestroyed) stroke.SceneObject.SetActive(shown);
        if (shown) strokesSplines.Add(stroke);
        else strokesSplines.Remove(stroke);
    }

    private void Show(SplineMesh[] strokes, bool shown)
    {
        foreach (var stroke in strokes) Show(stroke, shown);
    }

    private static bool TakeLast(List<SheetStep> steps, out SheetStep step)
    {
        step = default;
        if (steps.Count == 0) return false;
        step = steps[^1];
        steps.RemoveAt(steps.Count - 1);
        return true;
    }

    private void ShowRedoButton() => SetActive(redoButton_GO, redoSteps.Count > 0);

    // one step of the sheet's history: a stroke drawn, or a clear with the strokes it hid
    private readonly record struct SheetStep(SplineMesh? Stroke, SplineMesh[]? Cleared);

    private void SetPaintersEnabled(bool enabled)
    {
        if (painterScript != null) painterScript.Enabled = enabled;
        if (eraserScript != null) eraserScript.Enabled = enabled;
    }

    // a look asked for replaces one still waiting, so a button never flips back to a stale look a frame later
    private static void ShowLook(Animator? button, string trigger)
    {
        if (button == null) return;
        button.ResetTrigger(trigger == NormalTrigger ? SelectedTrigger : NormalTrigger);
        button.SetTrigger(trigger);
    }

    private void SelectNewButton(Animator? animator)
    {
        if (lastButtonAnimator != null && lastButtonAnimator != animator) ShowLook(lastButtonAnimator, NormalTrigger);
        lastButtonAnimator = animator;
        if (templatesOpened) OnCloseTemplateButtonPressed();
        else ShowLook(lastButtonAnimator, SelectedTrigger);
    }
}
