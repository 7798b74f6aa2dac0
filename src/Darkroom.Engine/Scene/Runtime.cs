using Darkroom.Engine.Audio;
using Darkroom.Engine.Input;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Timing;

namespace Darkroom.Engine.Scene;

/// <summary>
/// One running game: its clock, input, scenes, components and tasks. A backend (or the headless host) creates
/// it and calls <see cref="RunFrame"/> once per frame on the main thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;
    private Scene activeScene;
    private Scene? sceneUnderConstruction;

    /// <summary>Creates a runtime with an empty active scene and makes it current on this thread.</summary>
    public Runtime(int screenWidth = 720, int screenHeight = 1280)
    {
        Clock = new Clock();
        Pointer = new Pointer();
        Keyboard = new Keyboard();
        Screen = new Screen(screenWidth, screenHeight);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Clock);
        PersistentScene = new Scene("Persistent") { IsLoaded = true };
        activeScene = new Scene("Untitled") { IsLoaded = true };
        Scenes = new SceneLoader(this);
        MainThreadId = Environment.CurrentManagedThreadId;
        current = this;
    }

    /// <summary>The runtime of this thread; scene objects created without one join it.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running on this thread");

    /// <summary>True when a runtime runs on this thread.</summary>
    public static bool HasCurrent => current != null;

    public Clock Clock { get; }

    public Pointer Pointer { get; }

    public Keyboard Keyboard { get; }

    public Screen Screen { get; }

    /// <summary>Sound effects: the backend's output, mute, and the click every button plays.</summary>
    public AudioMixer Audio { get; } = new();

    /// <summary>A path the host saves a picture of the next drawn frame to, asked for by the game; null when none is pending.</summary>
    public string? ScreenshotRequest { get; private set; }

    /// <summary>True once the game asked the host to end the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to save a PNG of the next drawn frame at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => ScreenshotRequest = path;

    /// <summary>The pending screenshot path, now taken by the host; null when none is pending.</summary>
    public string? TakeScreenshotRequest()
    {
        var path = ScreenshotRequest;
        ScreenshotRequest = null;
        return path;
    }

    /// <summary>Asks the host to end the run cleanly after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// The stretch of play under way, as the game names it (for example "Development"), so a host's frame-time
    /// measurement can take just its frames; null between such stretches.
    /// </summary>
    public string? Phase { get; set; }

    /// <summary>Registered scenes and asynchronous loading.</summary>
    public SceneLoader Scenes { get; }

    /// <summary>The scene that runs now; replaced by <see cref="SceneLoader"/>.</summary>
    public Scene ActiveScene => activeScene;

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The managed thread id of the main thread.</summary>
    public int MainThreadId { get; }

    /// <summary>Number of components that are awake and not destroyed.</summary>
    public int LiveComponentCount => Lifecycle.LiveCount;

    /// <summary>Number of tasks that are running.</summary>
    public int RunningRoutineCount => Routines.RunningCount;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal Scene SceneForNewObjects => sceneUnderConstruction ?? activeScene;

    /// <summary>Raised after drawing and the end-of-frame tasks; used by hosts for per-frame bookkeeping.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised right after this frame's input is latched, before any component runs (the user interface routes the pointer here).</summary>
    public event Action? InputLatched;

    /// <summary>
    /// Runs one frame: advance the clock by <paramref name="deltaSeconds"/>, latch input (and route it to the user interface), step a scene load,
    /// Start, Update, resume tasks, LateUpdate, <paramref name="draw"/>, end-of-frame tasks, then destroy what
    /// was destroyed this frame.
    /// </summary>
    public void RunFrame(float deltaSeconds, Action? draw = null)
    {
        current = this;
        Clock.Advance(deltaSeconds);
        Pointer.Latch();
        Keyboard.Latch();
        InputLatched?.Invoke();
        Scenes.Step();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeAfterUpdate();
        Lifecycle.RunLateUpdates();
        draw?.Invoke();
        Routines.ResumeEndOfFrame();
        Lifecycle.FlushDestroyed();
        FrameEnded?.Invoke();
    }

    /// <summary>Starts a task owned by no component; it ends only when it finishes or is stopped.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Routines.Start(routine, null);

    /// <summary>Builds objects into a scene that is not active yet (scene loading).</summary>
    internal void BuildInto(Scene scene, Action build)
    {
        var previous = sceneUnderConstruction;
        sceneUnderConstruction = scene;
        try
        {
            build();
        }
        finally
        {
            sceneUnderConstruction = previous;
        }
    }

    /// <summary>Makes a built scene the active one: the old scene's objects are destroyed, the new ones wake.</summary>
    internal void Activate(Scene scene)
    {
        var old = activeScene;
        old.IsLoaded = false;
        Lifecycle.DestroyScene(old);
        activeScene = scene;
        scene.IsLoaded = true;
        Lifecycle.BeginDefer();
        try
        {
            foreach (var root in scene.Roots.ToArray()) Lifecycle.SyncTree(root);
        }
        finally
        {
            Lifecycle.EndDefer();
        }
    }

    /// <summary>Destroys every object and stops every task.</summary>
    public void Dispose()
    {
        Routines.StopAll();
        Lifecycle.DestroyScene(activeScene);
        Lifecycle.DestroyScene(PersistentScene);
        Lifecycle.FlushDestroyed();
        if (current == this) current = null;
    }
}
