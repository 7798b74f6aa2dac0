using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.UI.Kit;
using Orvik;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// The first drawing: the finger on the first book, then on the start-drawing button, a looping
/// demonstration stroke on the paper until the player draws, the Done hint, and with the puzzle on, the
/// puzzle hint. Every step is reported to analytics under "Paint" (no puzzle) or "Puzzle".
/// </summary>
public partial class TutorialManager
{
    /// <summary>World offset from the active book to the point the finger first shows.</summary>
    public Vector3 tutor1_Point1_Offset;

    /// <summary>Where the finger points at the start-drawing button (a screen-space anchor).</summary>
    public Transform? paintButtonTutorialPoint_Tr;

    /// <summary>The drawing demonstration: its path, follower and line.</summary>
    public SceneObject? tutor1_DrawTutor;

    public SplineFollower? tutor1_PathFollower;
    public Polyline? tutor1_Line;
    public Routine? drawTutorialCoroutine;

    /// <summary>Seconds the demonstration takes to trace its path once.</summary>
    public float drawTutorialSeconds = 3f;

    public ClipPlayer? tutor1_DoneAnimation;
    public SceneObject? tutor1_DoneTutorGO;
    public SceneObject? puzzleTutorGO;

    /// <summary>Shows the swap on the puzzle's first two slots while <see cref="puzzleTutorGO"/> is up.</summary>
    public SwapHint? puzzleSwapHint;

    public SceneObject? redrawButtonGO;
    public SceneObject? homeButtonGO;

    /// <summary>Further ways home (the final screen's) that the first drawing hides as well.</summary>
    public List<SceneObject> extraHomeButtonGOs = [];

    // the tools are back after the demonstration: hints about them may show
    private bool tutor1DemonstrationEnded;

    private string FirstTutorialName => PuzzleOn ? puzzleTutor : onlyPaintTutor;

    /// <summary>Starts the first tutorial unless it was done before.</summary>
    public void Initialization()
    {
        if (IsDone(tutor1_Prefs)) return;
        SceneObject.SetActive(true);
        Tutor1_On = true;
        StartRoutine(PuzzleOn ? Tutorial1_Puzzle_Coroutine() : Tutorial1_OnlyPaint_Coroutine());
    }

    /// <summary>Ends the first tutorial if it runs: every control comes back and it is stored as done.</summary>
    public void Tutor1Finished()
    {
        if (!Tutor1_On) return;
        tutor1_DoneAnimation?.Stop();
        SetActive(tutor1_DoneTutorGO, false);
        SetActive(tutor1_DrawTutor, false);
        SetActive(puzzleTutorGO, false);
        StopRoutine(drawTutorialCoroutine);
        drawTutorialCoroutine = null;
        Books?.SetCloseButtonActive(true);
        if (tokensHUD != null) tokensHUD.IsButtonInteractable = true;
        if (Hub is { } hub) hub.BlockBookScrolling = false;
        MarkDone(tutor1_Prefs);
        SetFingerShown(false);
        if (OrvikKit.gameConfig.Puzzle < 1) TrackStep(onlyPaintTutor, "13");
        else TrackStep(puzzleTutor, "15");
        SetHomeButtonsShown(true);
        Tutor1_On = false;
    }

    private void SetHomeButtonsShown(bool _shown)
    {
        SetActive(redrawButtonGO, _shown);
        SetActive(homeButtonGO, _shown);
        foreach (var home in extraHomeButtonGOs) SetActive(home, _shown);
    }

    private void Tutorial1_CommonStart()
    {
        SetHomeButtonsShown(false);
        var books = Books;
        books?.BookScrollActive(false);
        books?.SetCloseButtonActive(false);
        if (tokensHUD != null) tokensHUD.IsButtonInteractable = false;
        if (Hub is { } hub) hub.BlockBookScrolling = true;
        activeCamera = bookMenuCamera;
        tutor1_ID = 0;
        tutor1DemonstrationEnded = false;
        if (books?.ActiveBook is { } book) PlaceFingerWorld(book.Transform.Position + tutor1_Point1_Offset);
        PlayFinger(FingerPoppingClip);
        SetFingerShown(true);
    }

    // steps 0 to 12 of both variants, up to the development's end; the variants differ after it
    private IEnumerator Tutorial1_CommonSteps(string _name)
    {
        yield return Wait.Frame;
        Tutorial1_CommonStart();
        yield return WaitForNextTutor1ID();

        TrackStep(_name, "1");
        SetFingerShown(false);
        yield return WaitForNextTutor1ID();

        TrackStep(_name, "2");
        if (paintButtonTutorialPoint_Tr != null) PlaceFinger(paintButtonTutorialPoint_Tr);
        PlayFinger(FingerPoppingClip);
        SetFingerShown(true);
        yield return WaitForNextTutor1ID();

        TrackStep(_name, "3");
        drawingManager?.SetTutorPanelActive(false);
        SetFingerShown(false);
        SetActive(tutor1_DrawTutor, true);
        // a stroke begun in these two frames must not be missed: the tools stay hidden until it comes
        var beforeDemonstration = tutor1_ID;
        yield return Wait.Frames(2);

        activeCamera = drawingCamera;
        if (tutor1_ID == beforeDemonstration)
        {
            SetActive(tutor1_PathFollower?.SceneObject, true);
            drawTutorialCoroutine = StartRoutine(DrawTutorialCoroutine());
            yield return WaitForNextTutor1ID();
        }

        SetActive(tutor1_PathFollower?.SceneObject, false);
        TrackStep(_name, "4");
        StopRoutine(drawTutorialCoroutine);
        drawTutorialCoroutine = null;
        SetActive(tutor1_DrawTutor, false);
        SetFingerShown(false);
        while (Pointer.Held) yield return Wait.Frame;

        TrackStep(_name, "5");
        tutor1DemonstrationEnded = true;
        drawingManager?.SetTutorPanelActive(true);
        drawingManager?.OnPaintButtonPressed();
        tutor1_DoneAnimation?.Play();
        SetActive(tutor1_DoneTutorGO, true);
        while (tutor1_ID < DoneStep) yield return Wait.Frame;

        TrackStep(_name, "6");
        yield return WaitForNextTutor1ID();
        TrackStep(_name, "7");
        yield return WaitForNextTutor1ID();
        TrackStep(_name, "8");
        yield return WaitForNextTutor1ID();
        TrackStep(_name, "9");
        yield return WaitForNextTutor1ID();
        TrackStep(_name, "10");
        yield return WaitForNextTutor1ID();
    }

    private IEnumerator Tutorial1_OnlyPaint_Coroutine()
    {
        yield return Tutorial1_CommonSteps(onlyPaintTutor);
        TrackStep(onlyPaintTutor, "11");
        yield return WaitForNextTutor1ID();
        TrackStep(onlyPaintTutor, "12");
    }

    private IEnumerator Tutorial1_Puzzle_Coroutine()
    {
        yield return Tutorial1_CommonSteps(puzzleTutor);
        TrackStep(puzzleTutor, "11");
        yield return Wait.Seconds(0.1f);

        ShowPuzzleHint();
        yield return Wait.Seconds(0.1f);
        yield return WaitForNextTutor1ID();

        SetActive(puzzleTutorGO, false);
        TrackStep(puzzleTutor, "12");
        yield return WaitForNextTutor1ID();
        TrackStep(puzzleTutor, "13");
        yield return WaitForNextTutor1ID();
        TrackStep(puzzleTutor, "14");
    }

    // the tutorial board holds its first two pieces swapped: the hint drags one onto the other
    private void ShowPuzzleHint()
    {
        if (puzzleSwapHint != null && drawingManager?.puzzleScript?.puzzleContainer is { } board && board.PuzzlePieces.Count >= 2)
        {
            puzzleSwapHint.camera = drawingCamera;
            puzzleSwapHint.from = board.PuzzlePieces[0].Transform.Position;
            puzzleSwapHint.to = board.PuzzlePieces[1].Transform.Position;
        }
        SetActive(puzzleTutorGO, true);
    }

    /// <summary>The demonstration: the finger presses, traces the path with the line growing behind it, lifts, and starts over.</summary>
    private IEnumerator DrawTutorialCoroutine()
    {
        var follower = tutor1_PathFollower;
        if (follower == null) yield break;
        var points = new List<Vector3>();
        while (true)
        {
            points.Clear();
            follower.Percent = 0f;
            points.Add(follower.Position);
            tutor1_Line?.SetPositions(points);

            PlaceFingerWorld(follower.Position);
            SetFingerShown(true);
            yield return PlayFingerAnimationAndWaitForEnd(FingerDownClip);

            yield return Tweens.Play(Clock, drawTutorialSeconds, k =>
            {
                follower.Percent = k;
                points.Add(follower.Position);
                tutor1_Line?.SetPositions(points);
                PlaceFingerWorld(follower.Position);
            });

            yield return PlayFingerAnimationAndWaitForEnd(FingerUpClip);
        }
    }
}
