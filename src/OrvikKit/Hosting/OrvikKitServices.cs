/*
 * Runs one session of the services, from start-up to disposal. Start attaches a driver to the
 * scene and sends the configuration read to the thread pool; the result comes back through a queue
 * of actions that the driver empties on the main thread, and only then does the session count as
 * initialized. Advertisements, the rating prompt and purchases become cards in the overlay queue,
 * whose closing callbacks write analytics events and call the game back. Refused advertisements
 * answer through the same action queue. The constructor must run on the main thread, because it
 * records the current thread as the one later calls are checked against.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Orvik.Ads;
using Orvik.Analytics;
using Orvik.Config;
using Orvik.Overlays;
using Orvik.Store;

namespace Orvik.Hosting;

/// <summary>
/// One run of the services: start-up, the configuration record, analytics, the cards above the game and
/// the store. Created by <see cref="OrvikKit.init"/>; the facade forwards to it.
/// </summary>
internal sealed class OrvikKitServices : IDisposable
{
    private readonly ConcurrentQueue<Action> mainThreadWork = new();
    /// <summary>
    /// Ids bought through the confirmation card in this run. It starts empty and is not saved, so
    /// TrackPurchase reports false for a product bought in an earlier run.
    /// </summary>
    private readonly HashSet<string> purchasedProducts = new(StringComparer.Ordinal);
    private readonly OrvikKitConfig startConfig;
    private readonly int mainThreadId;
    /// <summary>
    /// Publish writes this before setting initialized; both are volatile, so a thread that sees
    /// initialized as true also sees the loaded record.
    /// </summary>
    private volatile OrvikKitGameConfig? gameConfig;
    private volatile bool initialized;
    /// <summary>
    /// Shared by the main thread and the pool thread, hence the Volatile reads and writes. It goes
    /// 0, 0.1, 0.3, 0.9, 1 and never steps back.
    /// </summary>
    private float progress;
    private SceneObject? driverObject;

    public OrvikKitServices(OrvikKitConfig startConfig, OrvikKitHostOptions options)
    {
        this.startConfig = startConfig;
        Options = options;
        Availability = options.Availability;
        mainThreadId = Environment.CurrentManagedThreadId;
        var dataFolder = options.DataFolder ?? AppPaths.PersistentDataPath;
        var configFolder = options.ConfigFolder ?? AppPaths.ConfigPath;
        // An explicit file replaces the whole path and is not joined to the config folder.
        RemoteConfigFile = options.RemoteConfigFile ?? Path.Combine(configFolder, GameConfigLoader.FileName);
        Analytics = new AnalyticsLog(Path.Combine(dataFolder, AnalyticsLog.FileName), NewSessionId());
    }

    public OrvikKitHostOptions Options { get; }

    public string RemoteConfigFile { get; }

    public AnalyticsLog Analytics { get; }

    public OverlayQueue Overlays { get; } = new();

    public AdAvailability Availability { get; set; }

    public bool IsInitialized => initialized;

    public float Progress => Volatile.Read(ref progress);

    public bool BannerHidden { get; private set; }

    /// <summary>The record once start-up is done; before that, and after a failure, a record of compiled defaults.</summary>
    public OrvikKitGameConfig GameConfig => gameConfig ?? DefaultConfig;

    /// <summary>
    /// One instance answers all reads until Publish runs. Its fields are public and writable, so
    /// treat it as read-only.
    /// </summary>
    private static OrvikKitGameConfig DefaultConfig { get; } = new();

    /// <summary>Puts the driver into the running game and starts reading the configuration on the thread pool.</summary>
    public void Start()
    {
        driverObject = new SceneObject("OrvikKit");
        driverObject.SurviveSceneLoads();
        driverObject.AddComponent<OrvikKitDriver>().Services = this;
        driverObject.AddComponent<OverlayPresenter>().Queue = Overlays;
        // Records only whether a key was given, not the key itself.
        Analytics.Track("session_started", ("app_key_set", startConfig.appKey.Length > 0), ("language", startConfig.overrideSystemLanguage.ToString()));
        // Written before the task starts; afterwards it could overwrite the 0.3 set by the pool
        // thread.
        Volatile.Write(ref progress, 0.1f);
        Task.Run(LoadInBackground);
    }

    /// <summary>Queues work for the main thread; it runs in the driver's next Update.</summary>
    public void Post(Action work) => mainThreadWork.Enqueue(work);

    public void RunMainThreadWork()
    {
        // The queue is checked again after each action, so work posted by a callback runs in this
        // same pass. An action that always posts itself again would keep the loop from ending.
        while (mainThreadWork.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                // Caught per action, so one failing callback does not stop those queued behind it.
                Log.Error($"A callback of the services failed: {e}");
            }
        }
    }

    public void HideBanner()
    {
        // the stand-in never shows a banner; the request is remembered so the game can be checked
        BannerHidden = true;
    }

    public void ShowInterstitial(string place, Action? onClose, bool countdown)
    {
        // Only Never blocks an interstitial once start-up is complete, whereas a rewarded
        // advertisement needs Always.
        if (Availability == AdAvailability.Never || !initialized)
        {
            Analytics.Track("interstitial_not_available", ("placement", place));
            if (onClose != null) Post(onClose);
            return;
        }

        if (Overlays.Holds<RatePromptOverlay>())
        {
            // a player just asked to rate the game is not sent straight on into an advertisement
            Analytics.Track("interstitial_skipped", ("placement", place), ("reason", "rate_prompt"));
            if (onClose != null) Post(onClose);
            return;
        }

        Analytics.Track("interstitial_shown", ("placement", place));
        Overlays.Enqueue(new AdOverlay(AdKind.Interstitial, place, Options.InterstitialSeconds, countdown, _ =>
        {
            // Tracked before the game's callback, so the event is recorded even if that callback
            // throws.
            Analytics.Track("interstitial_closed", ("placement", place));
            onClose?.Invoke();
        }));
    }

    /// <summary>
    /// The placement has no influence: the answer is the same for each one.
    /// </summary>
    public bool IsRewardedAvailable(string place) => initialized && Availability == AdAvailability.Always;

    public void ShowRewarded(string place, Action<bool> onClose)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        if (!IsRewardedAvailable(place))
        {
            Analytics.Track("rewarded_not_available", ("placement", place));
            // the close callback is promised once per request, on the main thread, never inside the request
            Post(() => onClose(false));
            return;
        }

        Analytics.Track("rewarded_shown", ("placement", place));
        Overlays.Enqueue(new AdOverlay(AdKind.Rewarded, place, Options.RewardedSeconds, countdown: true, earned =>
        {
            Analytics.Track("rewarded_closed", ("placement", place), ("earned", earned));
            onClose(earned);
        }));
    }

    public void ShowRatePrompt()
    {
        if (Overlays.Current is RatePromptOverlay) return;
        Analytics.Track("rate_prompt_shown");
        Overlays.Enqueue(new RatePromptOverlay(stars => Analytics.Track("rate_prompt_answered", ("stars", stars))));
    }

    /// <summary>Opens the purchase confirmation; <paramref name="onCompleted"/> runs on the main thread when the player buys.</summary>
    public PurchaseOverlay RequestPurchase(Product product, Action<Product> onCompleted, Action<Product>? onCancelled)
    {
        Analytics.Track("purchase_requested", ("product", product.Id));
        var overlay = new PurchaseOverlay(product, bought =>
        {
            Analytics.Track(bought ? "purchase_completed" : "purchase_cancelled", ("product", product.Id));
            if (bought)
            {
                // Added before onCompleted, so a game that reports the purchase from inside that
                // callback already gets true from TrackPurchase.
                purchasedProducts.Add(product.Id);
                onCompleted(product);
            }
            else
            {
                onCancelled?.Invoke(product);
            }
        });
        Overlays.Enqueue(overlay);
        return overlay;
    }

    public void TrackPurchase(Product product, Action<bool>? validationCallback)
    {
        Analytics.Track("purchase", ("product", product.Id), ("price", product.PriceText));
        if (validationCallback == null) return;
        // Decided now, not when the callback runs; a purchase completed in between does not change
        // the answer.
        var valid = purchasedProducts.Contains(product.Id);
        Post(() => validationCallback(valid));
    }

    public void RequireMainThread(string operation)
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
            throw new InvalidOperationException($"OrvikKit.{operation} must be called on the main thread");
    }

    public void Dispose()
    {
        Overlays.Clear();
        // The object is null if Start never ran, and may already have been destroyed. With the
        // driver gone, actions still queued are no longer run by it.
        if (driverObject is { IsDestroyed: false }) SceneObject.DestroyImmediate(driverObject);
        Analytics.Dispose();
    }

    private void LoadInBackground()
    {
        // Runs on a pool thread, so the record stays local and reaches the main thread only
        // through Post.
        OrvikKitGameConfig config;
        try
        {
            Volatile.Write(ref progress, 0.3f);
            config = GameConfigLoader.Load(RemoteConfigFile, Options.ConfigOverrides, Options.ServerAddress);
        }
        catch (Exception e)
        {
            // start-up never fails the game: it goes on with the compiled defaults
            Log.Error($"Reading the remote configuration failed: {e}");
            config = new OrvikKitGameConfig();
        }

        Volatile.Write(ref progress, 0.9f);
        Post(() => Publish(config));
    }

    private void Publish(OrvikKitGameConfig config)
    {
        // Record, progress and flag are set before remoteConfigUpdated runs, so that callback sees
        // a finished start-up and the loaded values. If it throws, RunMainThreadWork logs the
        // error and the session stays initialized.
        gameConfig = config;
        Volatile.Write(ref progress, 1f);
        initialized = true;
        Analytics.Track("initialized", ("tokens_role", config.TokensRole), ("server", config.ServerAddress));
        Log.Info($"OrvikKit is ready: TokensRole {config.TokensRole}, render service {config.ServerAddress}");
        startConfig.remoteConfigUpdated?.Invoke();
    }

    /// <summary>
    /// Eight random bytes give 16 lowercase hex digits.
    /// </summary>
    private static string NewSessionId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
