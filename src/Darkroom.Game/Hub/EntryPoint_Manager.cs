using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Game.Services;
using Orvik;

namespace Darkroom.Game.Hub;

/// <summary>
/// The loading scene's one behaviour: it waits for the publisher services while the first half of the bar
/// follows their start-up, chooses the intro slides or the main scene, and loads it while the second half
/// fills. It survives the load and then does nothing more.
/// </summary>
public sealed class EntryPoint_Manager : Component
{
    public const string SlidesTutorialDoneKey = "SlidesTutorialDone";

    /// <summary>The loading scene's entry of the running game (its runtime's).</summary>
    public static EntryPoint_Manager EntryPointManager => SceneServices.Find<EntryPoint_Manager>()!;

    /// <summary>The loading bar, 0 … 1.</summary>
    public Slider? loadingBar;

    public string mainSceneName = "MainScene";

    public string slidesTutorialSceneName = "SlidesTutorial";

    /// <summary>The load of the chosen scene, once started.</summary>
    public SceneLoadOperation? Loading { get; private set; }

    protected override void Awake()
    {
        SceneServices.For(SceneObject.Runtime).Set(this);
        SceneObject.SurviveSceneLoads();
    }

    protected override void Start() => StartRoutine(Launch_Coroutine());

    /// <summary>The scene a start with the current settings and configuration goes to.</summary>
    public string ChooseScene()
    {
        var slidesDone = SettingsStore.Current.GetInt(SlidesTutorialDoneKey, 0) > 0;
        return slidesDone || OrvikKit.gameConfig.TokensRole == 0 ? mainSceneName : slidesTutorialSceneName;
    }

    private IEnumerator Launch_Coroutine()
    {
        for (var i = 0; i < 5; i++) yield return Wait.Frame;

        while (!OrvikKit.isInitialized)
        {
            SetBar(0.5f * Math.Clamp(OrvikKit.initializedProgress, 0f, 1f));
            yield return Wait.Frame;
        }

        yield return Wait.Until(() => OrvikKit.isInitialized);
        yield return Wait.Frame;

        Loading = SceneObject.Runtime.Scenes.LoadAsync(ChooseScene());
        while (!Loading.IsDone)
        {
            SetBar(0.5f + 0.5f * Math.Clamp(Loading.Progress, 0f, 1f));
            yield return Wait.Frame;
        }
    }

    private void SetBar(float value)
    {
        // the bar lives in the loading scene, which the load destroys; this object lives on
        if (loadingBar is { IsDestroyed: false }) loadingBar.Value = value;
    }
}
