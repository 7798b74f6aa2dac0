using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Economy;
using Darkroom.Game.Publisher;
using Darkroom.Game.Puzzle;
using Darkroom.Game.Services;
using Orvik;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// The three tutorials of the main scene (the first drawing, the first book purchase, the templates hint)
/// with their pointing finger and hints. The rest of the game reports its events here whether or not a
/// tutorial runs; the tutorials never drive the game, they only wait for the step counters to move and
/// then show the next hint. This file holds the shared parts: the counters, the finger and the waits.
/// </summary>
public partial class TutorialManager : Component, IDrawingTutorial, IBookTutorial, IPuzzleTutorial
{
    public const string FingerPoppingClip = "FingerPopping";
    public const string FingerDownClip = "FingerDown";
    public const string FingerUpClip = "FingerUp";

    /// <summary>The counter value the Done button sets; every later step counts on from it.</summary>
    public const int DoneStep = 100;

    /// <summary>The instance of the running main scene, or null outside it.</summary>
    public static TutorialManager? Tutorial_Manager => SceneServices.Find<TutorialManager>();

    public TokensHUD? tokensHUD;
    public Drawing_Manager? drawingManager;
    public BookShopScript? bookShopScript;
    public BooksManager? booksManager;
    public ITutorialHub? gameManager;
    public Camera? bookMenuCamera;
    public Camera? drawingCamera;
    public Camera? activeCamera;

    /// <summary>The pointing finger: a screen-space element whose origin is the fingertip.</summary>
    public Transform? fingerTrasform;

    /// <summary>Plays the finger's clips <see cref="FingerPoppingClip"/>, <see cref="FingerDownClip"/> and <see cref="FingerUpClip"/>.</summary>
    public ClipPlayer? fingerAnimation;

    public readonly string tutor1_Prefs;
    public readonly string onlyPaintTutor;
    public readonly string puzzleTutor;
    public readonly string tutor2_Prefs;
    public readonly string tutor3_Prefs;

    /// <summary>True while the first-drawing tutorial runs.</summary>
    public bool Tutor1_On;

    /// <summary>True while the book-purchase tutorial runs.</summary>
    public bool Tutor2_On;

    private int tutor1_ID;
    private int previousTutor1_ID;
    private int tutor2_ID;
    private int previousTutor2_ID;

    // where the finger is kept each frame: a world point seen through a camera, or an anchor
    private Vector3? fingerWorldTarget;
    private Transform? fingerWorldAnchor;
    private Camera? fingerWorldCamera;
    private Transform? fingerAnchor;

    public TutorialManager()
    {
        tutor1_Prefs = "Tutorial1_Done";
        onlyPaintTutor = "Paint";
        puzzleTutor = "Puzzle";
        tutor2_Prefs = "Tutorial2_Done";
        tutor3_Prefs = "Tutorial3_Done";
    }

    /// <summary>The first tutorial's step counter; 100 or more once Done was pressed.</summary>
    public int Tutor1Step => tutor1_ID;

    /// <summary>The book-purchase tutorial's step counter.</summary>
    public int Tutor2Step => tutor2_ID;

    /// <summary>Whether the finger is shown.</summary>
    public bool IsFingerShown => fingerTrasform is { SceneObject.ActiveInHierarchy: true };

    bool IBookTutorial.Tutor1_On => Tutor1_On;

    bool IBookTutorial.Tutor2_On => Tutor2_On;

    bool IPuzzleTutorial.Tutor1_On => Tutor1_On;

    protected override void Awake()
    {
        var services = SceneServices.For(SceneObject.Runtime);
        services.Set(this);
        services.Set<IBookTutorial>(this);
        services.Set<IPuzzleTutorial>(this);
    }

    protected override void OnDestroy()
    {
        SceneServices.For(SceneObject.Runtime).Remove(this);
    }

    /// <summary>A step event of the first tutorial happened.</summary>
    public void NextStep_Tutor1() => tutor1_ID++;

    /// <summary>The player pressed Done in a drawing.</summary>
    public void DonePressedInTutor1() => tutor1_ID = DoneStep;

    /// <summary>A book was bought.</summary>
    public void NextStep_Tutor2() => tutor2_ID++;

    private static SettingsStore Store => SettingsStore.Current;

    private static bool IsDone(string key) => Store.GetInt(key, 0) != 0;

    private static void MarkDone(string key)
    {
        Store.SetInt(key, 1);
        Store.FlushIfDirty();
    }

    private BooksManager? Books => booksManager ?? BooksManager.Books_Manager;

    private ITutorialHub? Hub => gameManager ?? SceneServices.Find<ITutorialHub>();

    private void TrackStep(string _tutorialName, string _stepName) =>
        OrvikHelper_Script.OrvikHelperScript?.TrackTutorialStep(_tutorialName, _stepName);

    private IEnumerator WaitForNextTutor1ID()
    {
        previousTutor1_ID = tutor1_ID;
        while (tutor1_ID == previousTutor1_ID) yield return Wait.Frame;
    }

    private IEnumerator WaitForNextTutor2ID()
    {
        previousTutor2_ID = tutor2_ID;
        while (tutor2_ID == previousTutor2_ID) yield return Wait.Frame;
    }

    /// <summary>Keeps the finger on a world point, projected through <see cref="activeCamera"/> every frame.</summary>
    private void PlaceFingerWorld(Vector3 worldPos)
    {
        fingerAnchor = null;
        fingerWorldAnchor = null;
        fingerWorldTarget = worldPos;
        fingerWorldCamera = activeCamera;
        KeepFingerPlaced();
    }

    /// <summary>Keeps the finger on an anchor in the world (a book's buy button moves with its book), projected through <see cref="activeCamera"/>.</summary>
    private void PlaceFingerWorld(Transform worldAnchor)
    {
        PlaceFingerWorld(worldAnchor.Position);
        fingerWorldAnchor = worldAnchor;
        KeepFingerPlaced();
    }

    /// <summary>Puts the finger at a screen position, upright.</summary>
    private void PlaceFinger(Vector3 targetPos)
    {
        fingerAnchor = null;
        fingerWorldAnchor = null;
        fingerWorldTarget = null;
        if (fingerTrasform == null) return;
        fingerTrasform.Position = targetPos;
        fingerTrasform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Keeps the finger on an anchor of a screen-space canvas, with the anchor's position and rotation.</summary>
    private void PlaceFinger(Transform target)
    {
        fingerWorldTarget = null;
        fingerWorldAnchor = null;
        fingerAnchor = target;
        KeepFingerPlaced();
    }

    // a resized window or a moving anchor must not leave the finger pointing at nothing
    protected override void LateUpdate() => KeepFingerPlaced();

    private void KeepFingerPlaced()
    {
        if (fingerTrasform == null) return;
        if (fingerAnchor is { SceneObject.IsDestroyed: false } anchor)
        {
            fingerTrasform.Position = anchor.Position;
            fingerTrasform.Rotation = anchor.Rotation;
            return;
        }
        if (fingerWorldAnchor is { SceneObject.IsDestroyed: false } moving) fingerWorldTarget = moving.Position;
        if (fingerWorldTarget is { } world && fingerWorldCamera is { IsDestroyed: false } camera)
        {
            var screen = camera.WorldToScreenPoint(world);
            fingerTrasform.Position = new Vector3(screen.X, screen.Y, 0f);
            fingerTrasform.LocalRotation = Quaternion.Identity;
        }
    }

    private void SetFingerShown(bool _shown) => fingerTrasform?.SceneObject.SetActive(_shown);

    private void PlayFinger(string _clip) => fingerAnimation?.Play(_clip);

    private IEnumerator PlayFingerAnimationAndWaitForEnd(string _name)
    {
        PlayFinger(_name);
        yield return Wait.Frame;
        while (fingerAnimation is { IsPlaying: true }) yield return Wait.Frame;
        yield return Wait.Frame;
    }

    private static void SetActive(SceneObject? _object, bool _active)
    {
        if (_object is { IsDestroyed: false }) _object.SetActive(_active);
    }

    private static bool PuzzleOn => OrvikKit.gameConfig.Puzzle > 0;
}
