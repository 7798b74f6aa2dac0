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

    /// <summary>The strokes undo can remove, oldest first.</summary>
    public readonly List<SplineMesh> strokesSplines = new();

    // what undo took away, newest last; emptied by the next stroke and whenever the sheet is cleaned
    private readonly List<SplineMesh> undoneSplines = new();

    public SceneObject? doneButton_GO;
    public SceneObject? drawingCanvas2D_GO;
    public SceneObject? nonTutorPanel_GO;
    public SceneObject? drawingCanvas3D_GO;

    /// <summary>The tool button shown as selected now.</summary>
    public Animator? SelectedToolButton => lastButtonAnimator;

    /// <summary>Strokes that redo can bring back.</summary>
    public int RedoCount => undoneSplines.Count;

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

    /// <summary>Hides the newest stroke and moves it from the stroke list to the redo list; nothing without strokes.</summary>
    public void Undo()
    {
        if (strokesSplines.Count == 0) return;
        var stroke = strokesSplines[^1];
        strokesSplines.RemoveAt(strokesSplines.Count - 1);
        if (stroke.IsDestroyed) return;
        stroke.SceneObject.SetActive(false);
        undoneSplines.Add(stroke);
        GameAudio.Play(GameSound.Undo);
    }

    /// <summary>Shows the stroke undo took away last and registers it again; nothing when there is none.</summary>
    public void Redo()
    {
        while (undoneSplines.Count > 0)
        {
            var stroke = undoneSplines[^1];
            undoneSplines.RemoveAt(undoneSplines.Count - 1);
            if (stroke.IsDestroyed) continue;
            stroke.SceneObject.SetActive(true);
            strokesSplines.Add(stroke);
            return;
        }
    }

    /// <summary>Registers a new stroke of either tool or of a template: undo can remove it, and it raises the stroke count.</summary>
    public void AddStrokeSpline(SplineMesh _newStrokeSpline)
    {
        strokesSplines.Add(_newStrokeSpline);
        SplinesCounter++;
        // a new stroke ends what redo could bring back; the undone strokes stay hidden until the sheet is cleaned
        undoneSplines.Clear();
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
        painterScript?.CreateSplinesParent();
        eraserScript?.CreateSplinesParent();
    }

    /// <summary>Removes every stroke of both tools and the template drawing, and empties the stroke lists.</summary>
    public void CleanDrawing()
    {
        SplinesCounter = 0;
        strokesSplines.Clear();
        undoneSplines.Clear();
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
