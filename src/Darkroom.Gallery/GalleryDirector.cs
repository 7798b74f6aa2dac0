using System.Collections;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;

namespace Darkroom.Gallery;

/// <summary>
/// Brings the game to one gallery screen, lets it settle, asks the host for a picture of it and ends the run.
/// It outlives scene loads, as the screens it visits span them.
/// </summary>
public sealed class GalleryDirector : Component
{
    /// <summary>How long a screen may take to come up before the run gives up without a picture.</summary>
    public const float TimeLimitSeconds = 60f;

    /// <summary>Frames drawn on the screen before the picture, so its transitions end.</summary>
    public int settleFrames = 45;

    public GalleryScreen screen = null!;

    public string shotPath = "";

    protected override void Awake() => SceneObject.SurviveSceneLoads();

    protected override void Start() => StartRoutine(Run());

    /// <summary>Waits until <paramref name="sceneName"/> is the active scene and has run a few frames.</summary>
    public IEnumerator WaitForScene(string sceneName)
    {
        yield return Wait.Until(() => SceneObject.Runtime.ActiveScene.Name == sceneName);
        yield return Wait.Frames(5);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, then a frame.</summary>
    public IEnumerator WaitFor(Func<bool> condition)
    {
        yield return Wait.Until(condition);
        yield return Wait.Frame;
    }

    private IEnumerator Run()
    {
        var runtime = SceneObject.Runtime;
        var started = runtime.Clock.RealTime;
        var show = StartRoutine(screen.Show(this));
        yield return Wait.Until(() => !show.IsRunning || runtime.Clock.RealTime - started > screen.TimeLimitSeconds);
        if (show.IsRunning)
        {
            show.Stop();
            Log.Error($"The gallery screen '{screen.Name}' did not come up within {screen.TimeLimitSeconds:F0} s; no picture was taken");
            runtime.RequestQuit();
            yield break;
        }
        yield return Wait.Frames(settleFrames);
        runtime.RequestScreenshot(shotPath);
        yield return Wait.Frames(2);
        Log.Info($"The gallery screen '{screen.Name}' was saved to {shotPath}");
        runtime.RequestQuit();
    }
}
