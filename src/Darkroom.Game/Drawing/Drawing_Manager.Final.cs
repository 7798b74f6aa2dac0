using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Routines;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Publisher;
using Darkroom.Game.Puzzle;
using Darkroom.Game.Reviews;
using Darkroom.Game.Session;
using Darkroom.Game.Storage;
using Orvik;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Everything after the development: the stars paid as coins, the camera pulling back, the review feed, the
/// final screen (store, draw again, home), the puzzle and its claim screen, and the way home.
/// </summary>
public sealed partial class Drawing_Manager
{
    /// <summary>JPEG quality of the stored sketch and render.</summary>
    public const int StoreJpegQuality = DrawingSession.JpegQuality;

    public const string HomeInterstitialPlace = "ad_interstitial_home";
    public const string RedrawInterstitialPlace = "ad_interstitial_redraw";

    public PuzzleScript? puzzleScript;

    /// <summary>The review feed; without one the reviews are skipped.</summary>
    public IReviewFeed? reviewsManager;

    /// <summary>The roller's object, put away when the development has finished.</summary>
    public Engine.Scene.SceneObject? roller_GO;

    /// <summary>Where the camera moves for the reviews, in its parent's space.</summary>
    public Vector3 targetCameraLocalPos = new(0f, 10f, -1f);
    public float cameraFinalMoveTime = 0.8f;
    public Curve cameraFinalMoveCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Pause between the end of the development and the camera move, in seconds.</summary>
    public float afterDevelopmentDelay = 0.4f;

    /// <summary>Menu index of the book being drawn in (set by <see cref="Initialize"/>); the first book pays more stars.</summary>
    public int currentBookIndex = -1;

    private bool puzzleSubscribed;

    /// <summary>The star counts of the last finished picture.</summary>
    public int[] LastStars { get; private set; } = [];

    private static bool PuzzleOn => OrvikKit.gameConfig.Puzzle > 0;

    /// <summary>The sticker has been peeled: reported to the session (the sticker reports there itself).</summary>
    public void OnPhotoDevelopmentFinished() => Session.OnPhotoDevelopmentFinished();

    // the reviews follow, or with the puzzle on, the final screen first
    private void OnDeveloped()
    {
        SetActive(roller_GO, false);
        SetActive(developmentCanvas_GO, false);
        reviewsManager?.Initialization();
        ReportTutorialStep();
        if (!PuzzleOn || puzzleScript == null)
        {
            StartRoutine(AfterDevelopmentCoroutine(false));
            return;
        }
        Session.AwaitPuzzle();
        SetActive(finalCanvas_GO, true);
    }

    /// <summary>The puzzle is solved: the reviews follow and end on the claim screen.</summary>
    public void PuzzleSolved() => StartRoutine(AfterDevelopmentCoroutine(true));

    /// <summary>Pays three star counts as coins at once, moves the camera back, runs the reviews, then shows the claim or the final screen.</summary>
    public IEnumerator AfterDevelopmentCoroutine(bool _claimCanvas)
    {
        Session.ShowReviews();
        var lowest = currentBookIndex == 0 ? 4 : 3;
        var stars = ReviewsManager.DrawStarCounts(lowest, 3);
        LastStars = stars;
        gameManager?.ChangeCoinsCount(stars[0] + stars[1] + stars[2], false);

        yield return Wait.Seconds(afterDevelopmentDelay);
        yield return FinalCameraMove(false);
        yield return Wait.Frame;

        IsReviewsShowed = true;
        ReportTutorialStep();
        if (reviewsManager != null) yield return reviewsManager.StartReviewsCoroutine(stars);

        ReportTutorialStep();
        SetActive(_claimCanvas ? claimCanvas_GO : finalCanvas_GO, true);
    }

    /// <summary>Moves the main camera from its start framing towards the review framing (or back) over <see cref="cameraFinalMoveTime"/>.</summary>
    public IEnumerator FinalCameraMove(bool _reverse)
    {
        if (mainCamera == null) yield break;
        var cameraTransform = mainCamera_Tr ?? mainCamera.Transform;
        var camera = mainCamera;
        yield return Tweens.Play(Clock, cameraFinalMoveTime, t =>
        {
            var k = Math.Clamp(cameraFinalMoveCurve.Evaluate(_reverse ? 1f - t : t), 0f, 1f);
            camera.OrthographicSize = mainCameraStartSize + k * (mainCameraTargetSize - mainCameraStartSize);
            cameraTransform.LocalPosition = startCameraLocalPos + k * (targetCameraLocalPos - startCameraLocalPos);
        });
    }

    /// <summary>The final screen's store control: the stars fly and the picture is stored, or with the puzzle on, the puzzle starts.</summary>
    public void OnSavePressed() => StartRoutine(OnSavePressedCoroutine());

    private IEnumerator OnSavePressedCoroutine()
    {
        if (!PuzzleOn || puzzleScript == null)
        {
            SetActive(finalCanvas_GO, false);
            // written before any animation: the coins are already credited, and a close during the stars'
            // flight must not leave them without the picture
            if (!StorePicture()) yield return SaveFailedCoroutine();
            if (reviewsManager != null) yield return reviewsManager.StarsFlightCoroutine();
            SetActive(claimCanvas_GO, false);
            StartRoutine(DrawingFinished_Coroutine(stored: true));
            yield break;
        }
        SetActive(picureDevGO, false);
        SetActive(finalCanvas_GO, false);
        if (!puzzleSubscribed)
        {
            puzzleScript.Solved += PuzzleSolved;
            puzzleSubscribed = true;
        }
        if (renderTex != null) puzzleScript.Initialization(renderTex);
    }

    /// <summary>The claim control, and the store step: stores the sketch and the render in the slot and goes home.</summary>
    public void DrawingFinished()
    {
        SetActive(claimCanvas_GO, false);
        StartRoutine(DrawingFinished_Coroutine(stored: false));
    }

    private IEnumerator DrawingFinished_Coroutine(bool stored)
    {
        if (!stored && !StorePicture()) yield return SaveFailedCoroutine();
        if (PuzzleOn && puzzleScript != null)
        {
            if (reviewsManager != null) yield return reviewsManager.StarsFlightCoroutine();
            puzzleScript.Deactivate();
        }
        BackHome();
        // on the hub: this screen's tasks end with its object
        if (gameManager is { IsDestroyed: false } hub) hub.DrawingFinished();
    }

    // the sketch's file is the one the service got; only the render is encoded here. False when the slot's
    // file could not be written; the store keeps the pair for a retry either way
    private bool StorePicture()
    {
        if (tex is not { } sketch || renderTex is not { } render) return true;
        var store = picturesSafeManager ?? PicturesSafeManager.PicturesSafe_Manager;
        if (store == null || Session.Store() is not { } container) return true;
        var saved = store.AddPictureToContainer(container, sketch, render);
        // beside the slot's file; a drawing without strokes of its own removes an earlier drawing's
        if (saved) Darkroom.Game.Storage.StrokesFile.Write(store.CurrentFolder, store.CurrentPictureIndex, Recording);
        return saved;
    }

    /// <summary>Draw again: the same slot and prompt on a fresh sheet (the price is taken when the new sketch is finished), or the more-tokens popup.</summary>
    public void OnRedrawPressed()
    {
        if (gameManager != null && !gameManager.IsPossibleToDraw())
        {
            moreTokensPopup?.Open(Economy.MoreTokensPopup.NotEnoughTokensMessage);
            return;
        }
        StartRoutine(OnRedrawPressedCoroutine());
    }

    private IEnumerator OnRedrawPressedCoroutine()
    {
        OrvikHelper_Script.OrvikHelperScript?.ShowInterstitial(RedrawInterstitialPlace);
        tutorialManager?.Tutor1Finished();
        SetActive(finalCanvas_GO, false);
        if (!PuzzleOn && reviewsManager != null) yield return reviewsManager.StarsFlightCoroutine();
        StartSheet(promptData, isPlayerPrompt);
    }

    /// <summary>The home control: an interstitial, then back to the book menu.</summary>
    public void OnHomeButtonPressed()
    {
        OrvikHelper_Script.OrvikHelperScript?.ShowInterstitial(HomeInterstitialPlace);
        BackHome();
    }

    private void BackHome()
    {
        CleanDrawing();
        // the development's surface and roller may live outside this screen's object; they go with it
        SetActive(picureDevGO, false);
        SetActive(roller_GO, false);
        SetActive(developmentCanvas_GO, false);
        if (gameManager != null) gameManager.OpenBookMenu();
        else EndDrawing();
        StopDevelopment();
    }
}
