using Darkroom.Engine.Context;
using Orvik.Ads;
using Orvik.Overlays;
using Orvik.Store;

namespace Orvik.Hosting;

/// <summary>
/// The host's side of the services stand-in: where it keeps its files and how its advertisements behave
/// (set before <see cref="OrvikKit.init"/>), the cards it shows, the store's purchase flow, and shutdown.
/// One run of the services per run context: a test's game has its own.
/// </summary>
public static class OrvikKitHost
{
    private static HostState State => RunContext.Current.Get<HostState>();

    internal static OrvikKitServices? Services
    {
        get => State.Services;
        private set => State.Services = value;
    }

    /// <summary>Options for the next <see cref="OrvikKit.init"/>.</summary>
    public static OrvikKitHostOptions Options => Services?.Options ?? State.Options;

    /// <summary>Sets the options used by the next <see cref="OrvikKit.init"/>.</summary>
    public static void Configure(OrvikKitHostOptions hostOptions)
    {
        ArgumentNullException.ThrowIfNull(hostOptions);
        State.Options = hostOptions;
    }

    /// <summary>True between <see cref="OrvikKit.init"/> and <see cref="Shutdown"/>.</summary>
    public static bool IsRunning => Services != null;

    /// <summary>The cards above the game; null before start-up.</summary>
    public static OverlayQueue? Overlays => Services?.Overlays;

    /// <summary>Whether advertisements can be served now; can be changed while running.</summary>
    public static AdAvailability Availability
    {
        get => Services?.Availability ?? State.Options.Availability;
        set
        {
            if (Services != null) Services.Availability = value;
            else State.Options = State.Options with { Availability = value };
        }
    }

    /// <summary>True once the game asked for no banner.</summary>
    public static bool BannerHidden => Services?.BannerHidden ?? false;

    /// <summary>The analytics file of this run, or null before start-up.</summary>
    public static string? AnalyticsFile => Services?.Analytics.FilePath;

    /// <summary>The remote configuration file read at start-up, or null before start-up.</summary>
    public static string? RemoteConfigFile => Services?.RemoteConfigFile;

    /// <summary>
    /// Opens the store's confirmation for a product. <paramref name="onCompleted"/> runs on the main thread when
    /// the player buys, <paramref name="onCancelled"/> when they decline. Null before start-up.
    /// </summary>
    public static PurchaseOverlay? RequestPurchase(Product product, Action<Product> onCompleted, Action<Product>? onCancelled = null)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(onCompleted);
        var services = Services;
        if (services == null) return null;
        services.RequireMainThread(nameof(RequestPurchase));
        return services.RequestPurchase(product, onCompleted, onCancelled);
    }

    /// <summary>Ends the run: closes the analytics file and removes the cards; a later init starts afresh.</summary>
    public static void Shutdown()
    {
        Services?.Dispose();
        Services = null;
    }

    internal static void Begin(OrvikKitConfig config)
    {
        if (Services != null) throw new InvalidOperationException("OrvikKit.init was already called; shut the services down first");
        var services = new OrvikKitServices(config, State.Options);
        Services = services;
        services.Start();
    }

    private sealed class HostState
    {
        public volatile OrvikKitHostOptions Options = new();
        public volatile OrvikKitServices? Services;
    }
}
