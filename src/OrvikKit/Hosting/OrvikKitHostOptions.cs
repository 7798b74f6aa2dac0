using Orvik.Ads;

namespace Orvik.Hosting;

/// <summary>How the host runs the services stand-in: its folders, the remote configuration's sources and the advertisements' behaviour.</summary>
public sealed record OrvikKitHostOptions
{
    /// <summary>Folder of the analytics file; null for the app's persistent data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder that holds the remote configuration file; null for the app's config folder.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>A remote configuration file read instead of the one in the config folder.</summary>
    public string? RemoteConfigFile { get; init; }

    /// <summary>Field overrides applied over the file, in order (Name, Value).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ConfigOverrides { get; init; } = [];

    /// <summary>The render service address of this deployment (the embedded service); used unless the remote configuration names another.</summary>
    public string? ServerAddress { get; init; }

    public AdAvailability Availability { get; init; } = AdAvailability.Always;

    /// <summary>Seconds an interstitial advertisement plays.</summary>
    public float InterstitialSeconds { get; init; } = 3f;

    /// <summary>Seconds a rewarded advertisement must play to earn its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;
}
