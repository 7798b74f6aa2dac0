using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Game.Services;
using Orvik;

namespace Darkroom.Game.Publisher;

/// <summary>
/// The one place the game asks the publisher services for advertisements, the rating prompt and analytics.
/// Its own rules on top: no interstitials while tokens are on, the rating prompt at most once per
/// installation, one rewarded advertisement in flight at a time. With <see cref="debug"/> on, each call to
/// the services (but the availability query) is echoed to the log.
/// </summary>
public sealed class OrvikHelper_Script : Component
{
    public const string RatedKey = "Rated";

    /// <summary>The facade of the running game (its runtime's); callers never check it for absence.</summary>
    public static OrvikHelper_Script OrvikHelperScript => SceneServices.Find<OrvikHelper_Script>()!;

    /// <summary>Echo every services call to the log; off by default.</summary>
    public bool debug;

    private bool appLoaded;
    private bool adsCalled;

    /// <summary>True from a rewarded request until the services report it closed.</summary>
    public bool IsRewardedInFlight => adsCalled;

    protected override void Awake()
    {
        SceneServices.For(SceneObject.Runtime).Set(this);
        AppLoaded();
    }

    protected override void Start()
    {
        OrvikKit.hideBanner();
        DebugLog("OrvikKit.hideBanner();");
    }

    /// <summary>Reports that the application has loaded, once per instance.</summary>
    public void AppLoaded()
    {
        if (appLoaded) return;
        OrvikKit.trackApplicationLoaded();
        DebugLog("OrvikKit.trackAplicationLoaded();");
        appLoaded = true;
    }

    /// <summary>Requests the store-rating prompt unless it was requested before; the key is written either way the player answers.</summary>
    public void TryToShowRatePopup()
    {
        var store = SettingsStore.Current;
        if (store.GetInt(RatedKey, 0) != 0) return;
        OrvikKit.showRateAppPopup();
        DebugLog("OrvikKit.showRateAppPopup();");
        store.SetInt(RatedKey, 1);
        store.FlushIfDirty();
    }

    /// <summary>Reports a level start; levels count from 1, slot indices from 0.</summary>
    public void LevelStarted(int _levelIndex)
    {
        OrvikKit.trackLevelStarted(_levelIndex + 1);
        DebugLog("OrvikKit.trackLevelStarted: " + (_levelIndex + 1));
    }

    public void LevelFailed(int _levelIndex)
    {
        OrvikKit.trackLevelFailed(_levelIndex + 1, 0);
        DebugLog("OrvikKit.trackLevelFailed: " + (_levelIndex + 1));
    }

    /// <summary>Reports a level completion; from the second slot on it may request the rating prompt.</summary>
    public void LevelCompleted(int _levelIndex)
    {
        OrvikKit.trackLevelCompleted(_levelIndex + 1, 0);
        DebugLog("OrvikKit.trackLevelCompleted: " + (_levelIndex + 1));
        if (_levelIndex + 1 >= 2) TryToShowRatePopup();
    }

    /// <summary>Requests an interstitial at the placement unless tokens are on; nothing is awaited.</summary>
    public void ShowInterstitial(string _place)
    {
        if (OrvikKit.gameConfig.TokensRole != 0) return;
        OrvikKit.showInterstitial(_place, null, false);
        DebugLog("OrvikKit.showInterstitial: " + _place);
    }

    /// <summary>Whether a rewarded advertisement can be shown at the placement; reports the offer when it can and <paramref name="_trackOffer"/> is set.</summary>
    public bool CheckRewardedAvailability(string _place, bool _trackOffer)
    {
        var available = OrvikKit.isRewardedAvailable(_place);
        if (!available || !_trackOffer) return available;
        OrvikKit.trackRewardedOffer(_place, "");
        DebugLog("OrvikKit.trackRewardedOffer: " + _place);
        return true;
    }

    /// <summary>Requests a rewarded advertisement; runs the action once if the reward was earned. Dropped silently while another is in flight.</summary>
    public void ShowRewarded(string _place, Action _onRewardedComplete)
    {
        if (adsCalled) return;
        adsCalled = true;
        OrvikKit.showRewarded(_place, earned =>
        {
            DebugLog("OrvikKit.showRewarded: " + _place);
            adsCalled = false;
            if (earned) _onRewardedComplete();
        });
    }

    public void TrackTutorialStep(string _tutorialName, string _stepName)
    {
        OrvikKit.trackTutorialStep(_tutorialName, _stepName);
        DebugLog("OrvikKit.trackTutorialStep: " + _tutorialName + " Step: " + _stepName);
    }

    // a development aid: no screen and no other component reaches it
    private void DeleteAllSettings()
    {
        SettingsStore.Current.DeleteAll();
        SettingsStore.Current.Flush();
    }

    private void DebugLog(string line)
    {
        if (debug) Log.Info(line);
    }
}
