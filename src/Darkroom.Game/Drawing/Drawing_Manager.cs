using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Game.Books;
using Darkroom.Game.CameraFitting;
using Darkroom.Game.Economy;
using Darkroom.Game.Effects;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Services;
using Darkroom.Game.Session;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The drawing screen for one picture slot, from the empty sheet to the stored picture. This file holds the
/// lifecycle and the start of a drawing; the tools, templates, prompt input, capture, development and the
/// screens after it each have a file of their own.
/// </summary>
public sealed partial class Drawing_Manager : Component, IReviewsVisibility, IRenderReceiver, IDevelopmentSteps
{
    /// <summary>The instance of the running game (its runtime's); set when the component wakes.</summary>
    public static Drawing_Manager? DrawingManager => SceneServices.Find<Drawing_Manager>();

    /// <summary>The journey of the sketch on this screen: its stage, its files and pictures. The render client, the roller and the sticker report to it.</summary>
    public DrawingSession Session { get; } = new();

    public Drawing_Manager()
    {
        Session.Failed += ShowBadConnection;
        Session.PictureReceived += OnPictureReceived;
        Session.PicturesReceived += pictures => StartRoutine(RevealPictures(pictures));
        Session.PassEnded += OnPassEnded;
        Session.Developed += OnDeveloped;
    }

    public CameraScaler? cameraScaler;

    /// <summary>
    /// How the camera scaler frames the desk while the drawing screen is shown: the whole paper and its controls
    /// stay in sight in a wide window too. The scaler's own mode comes back when the screen ends.
    /// </summary>
    public CameraScaler.WorkingMode drawingScalerMode = CameraScaler.WorkingMode.Expand;

    public MoreTokensPopup? moreTokensPopup;
    public IDrawingHub? gameManager;
    public PicturesSafeManager? picturesSafeManager;

    /// <summary>The tutorials, when the scene has them; every report is skipped without.</summary>
    public IDrawingTutorial? tutorialManager;

    /// <summary>The drawing is a free drawing whose prompt the player types.</summary>
    public bool isPlayerPrompt;

    /// <summary>Prompt record of the drawing.</summary>
    public PromptData promptData = new();

    public SceneObject? badConnectionCanvas2D_GO;
    public SceneObject? finalCanvas_GO;
    public SceneObject? claimCanvas_GO;
    public SceneObject? waitingCanvas3D_GO;

    /// <summary>The review feed's object; its active state is <see cref="IsReviewsShowed"/>.</summary>
    public SceneObject? reviewsFeed_GO;

    public Engine.Rendering.Camera? mainCamera;
    public Transform? mainCamera_Tr;
    public float mainCameraStartSize;
    public float mainCameraTargetSize;
    public Vector3 startCameraLocalPos;
    private bool cameraStatsWasWritten;
    private bool sheetStarted;
    private CameraScaler.WorkingMode? scalerModeOutside;

    /// <summary>
    /// When set, the screen hides itself when it first runs unless a drawing has started: a scene builds it
    /// active so that it wakes with the scene, and shows it only for a drawing.
    /// </summary>
    public bool hideUntilStarted;

    /// <summary>Whether the review feed is shown; writing shows or hides it.</summary>
    public bool IsReviewsShowed
    {
        get => reviewsFeed_GO is { IsDestroyed: false, ActiveSelf: true };
        set
        {
            if (reviewsFeed_GO is { IsDestroyed: false } feed) feed.SetActive(value);
        }
    }

    /// <summary>Pages manager of the slot being drawn.</summary>
    public PagesViewManager? pagesViewManager;

    /// <summary>Starts a drawing for the selected slot of a book's pages (see <see cref="StartSheet"/>).</summary>
    public void Initialize(PagesViewManager _pagesViewManager, PromptData _promptData, bool _isPlayerPrompt)
    {
        pagesViewManager = _pagesViewManager;
        currentBookIndex = _pagesViewManager.bookScript?.BookIndex ?? -1;
        levelOverallIndex = _pagesViewManager.SelectedPictureContainer?.PictureOverallIndex ?? 0;
        StartSheet(_promptData, _isPlayerPrompt);
    }

    /// <summary>
    /// Starts a drawing for a slot: the camera back at its start, the prompt label, a clean sheet with the pen
    /// selected, every later screen hidden, the heads-up display hidden, and the template panel set up.
    /// </summary>
    public void StartSheet(PromptData _promptData, bool _isPlayerPrompt)
    {
        sheetStarted = true;
        UseDrawingFraming();
        PrepareCamera();
        promptData = _promptData;
        isPlayerPrompt = _isPlayerPrompt;
        Session.Begin(_promptData.FullPrompt);

        SetPromptLabel();
        SetActive(doneButton_GO, false);
        SceneObject.SetActive(true);

        SplinesCounter = 0;
        SetActive(clearConfirm?.SceneObject, false);
        SetPaintersEnabled(true);
        ApplyPenSize();
        RestartDrawing();

        SetDrawingCanvasesActive(true);
        SetActive(playerPromptCanvas_GO, false);
        SetActive(drawingPlaneGO, true);
        SetActive(picureDevGO, false);

        lastButtonAnimator = eraserAnimator;
        OnPaintButtonPressed();

        SetActive(waitingCanvas3D_GO, false);
        SetActive(badConnectionCanvas2D_GO, false);
        SetActive(finalCanvas_GO, false);
        SetActive(claimCanvas_GO, false);
        SetActive(developmentCanvas_GO, false);
        IsReviewsShowed = false;
        StopDevelopment();

        gameManager?.SetHUDCanvasActive(false);
        SetUpTemplates();
    }

    /// <summary>Ends the drawing screen: its object goes inactive, which stops every task it runs.</summary>
    public void EndDrawing() => SceneObject.SetActive(false);

    // before the camera's start framing is recorded, so that framing is the drawing's
    private void UseDrawingFraming()
    {
        if (cameraScaler == null || scalerModeOutside != null) return;
        scalerModeOutside = cameraScaler.Mode;
        cameraScaler.Mode = drawingScalerMode;
        // writing the zoom recomputes the framing now rather than at the scaler's next update
        cameraScaler.CameraZoom = cameraScaler.CameraZoom;
    }

    protected override void OnDisable()
    {
        if (cameraScaler == null || scalerModeOutside is not { } outside) return;
        cameraScaler.Mode = outside;
        scalerModeOutside = null;
        cameraScaler.CameraZoom = cameraScaler.CameraZoom;
    }

    protected override void Awake() => SceneServices.For(SceneObject.Runtime).Set(this);

    protected override void Start()
    {
        if (hideUntilStarted && !sheetStarted) SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        SceneServices.For(SceneObject.Runtime).Remove(this);
    }

    private void PrepareCamera()
    {
        if (mainCamera == null) return;
        var cameraTransform = mainCamera_Tr ?? mainCamera.Transform;
        if (!cameraStatsWasWritten)
        {
            // a scaler that framed the camera when it woke would take its own result as the reference again
            if (cameraScaler is { ExternalInit: true }) cameraScaler.ExternalInitialization();
            mainCameraStartSize = mainCamera.OrthographicSize;
            mainCameraTargetSize = mainCameraStartSize + 1f;
            startCameraLocalPos = cameraTransform.LocalPosition;
            cameraStatsWasWritten = true;
            return;
        }
        ResetCamera();
    }

    private void ResetCamera()
    {
        if (mainCamera == null) return;
        mainCamera.OrthographicSize = mainCameraStartSize;
        (mainCamera_Tr ?? mainCamera.Transform).LocalPosition = startCameraLocalPos;
    }

    private void ReportTutorialStep() => tutorialManager?.NextStep_Tutor1();

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o is { IsDestroyed: false }) o.SetActive(active);
    }
}
