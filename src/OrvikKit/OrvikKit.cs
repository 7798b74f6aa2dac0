using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Orvik.Hosting;
using Orvik.Store;

namespace Orvik;

/// <summary>
/// The publisher services the game calls: start-up, the remote configuration, advertisements, analytics,
/// the rating prompt and purchase reports. This stand-in does all of it locally: the configuration comes from
/// a JSON file and the command line, advertisements and prompts are cards drawn above the game, and analytics
/// events go to a JSON-lines file in the data folder. Call it on the main thread; every callback arrives there.
/// </summary>
public static class OrvikKit
{
    private static readonly OrvikKitGameConfig fallbackConfig = new();

    /// <summary>Starts the services in the background (see <see cref="OrvikKitHost.Configure"/> for the folders); call once, before the first scene.</summary>
    public static void init(OrvikKitConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!Runtime.HasCurrent) throw new InvalidOperationException("OrvikKit.init needs the running game: create the runtime first");
        OrvikKitHost.Begin(config);
    }

    /// <summary>True once start-up, the remote configuration included, is complete; turns true in a frame's Update.</summary>
    public static bool isInitialized => OrvikKitHost.Services?.IsInitialized ?? false;

    /// <summary>Start-up progress, 0 … 1.</summary>
    public static float initializedProgress => OrvikKitHost.Services?.Progress ?? 0f;

    /// <summary>The remote configuration record; compiled defaults until start-up is complete. Read it at every use.</summary>
    public static OrvikKitGameConfig gameConfig => OrvikKitHost.Services?.GameConfig ?? fallbackConfig;

    /// <summary>Keeps banner advertisements off the screen (the stand-in never shows one).</summary>
    public static void hideBanner() => Services(nameof(hideBanner))?.HideBanner();

    /// <summary>May show a full-screen advertisement at the placement; nothing is awaited. <paramref name="onClose"/> runs when it is gone.</summary>
    public static void showInterstitial(string place, Action? onClose, bool countdown) =>
        Services(nameof(showInterstitial))?.ShowInterstitial(place ?? "", onClose, countdown);

    /// <summary>True when a rewarded advertisement can be shown now.</summary>
    public static bool isRewardedAvailable(string place) => Services(nameof(isRewardedAvailable))?.IsRewardedAvailable(place ?? "") ?? false;

    /// <summary>Records that a rewarded offer was presented to the player.</summary>
    public static void trackRewardedOffer(string place, string extra) =>
        Services(nameof(trackRewardedOffer))?.Analytics.Track("rewarded_offer", ("placement", place), ("extra", extra));

    /// <summary>
    /// Shows a rewarded advertisement. <paramref name="onClose"/> runs exactly once, on the main thread in a
    /// later frame, with true only when the advertisement was watched to the end.
    /// </summary>
    public static void showRewarded(string place, Action<bool> onClose)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        var services = Services(nameof(showRewarded));
        if (services == null)
        {
            Log.Warning("OrvikKit.showRewarded before OrvikKit.init: no advertisement, no reward");
            onClose(false);
            return;
        }

        services.ShowRewarded(place ?? "", onClose);
    }

    public static void trackLevelStarted(int level) => Services(nameof(trackLevelStarted))?.Analytics.Track("level_started", ("level", level));

    public static void trackLevelCompleted(int level, int score) =>
        Services(nameof(trackLevelCompleted))?.Analytics.Track("level_completed", ("level", level), ("score", score));

    public static void trackLevelFailed(int level, int score) =>
        Services(nameof(trackLevelFailed))?.Analytics.Track("level_failed", ("level", level), ("score", score));

    public static void trackTutorialStep(string tutorialName, string stepName) =>
        Services(nameof(trackTutorialStep))?.Analytics.Track("tutorial_step", ("tutorial", tutorialName), ("step", stepName));

    public static void trackApplicationLoaded() => Services(nameof(trackApplicationLoaded))?.Analytics.Track("application_loaded");

    /// <summary>Shows the store-rating prompt; its answer is recorded, not returned.</summary>
    public static void showRateAppPopup() => Services(nameof(showRateAppPopup))?.ShowRatePrompt();

    /// <summary>
    /// Records a completed purchase. A validation callback, if given, hears on the main thread whether the
    /// product was bought through the store in this run.
    /// </summary>
    public static void trackPurchase(Product product, Action<bool>? validationCallback)
    {
        ArgumentNullException.ThrowIfNull(product);
        Services(nameof(trackPurchase))?.TrackPurchase(product, validationCallback);
    }

    private static OrvikKitServices? Services(string operation)
    {
        var services = OrvikKitHost.Services;
        if (services == null)
        {
            Log.Warning($"OrvikKit.{operation} was called before OrvikKit.init; it is ignored");
            return null;
        }

        services.RequireMainThread(operation);
        return services;
    }
}
