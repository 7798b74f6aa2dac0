using Orvik.Ads;

namespace Darkroom.Game.Shell;

/// <summary>What the host passes to <see cref="GameSetup.Start"/>; every value is optional.</summary>
public sealed record GameStartOptions
{
    /// <summary>The persistent data folder; null keeps the app's default (or what the host configured).</summary>
    public string? DataDir { get; init; }

    /// <summary>The config folder with the settings and the remote configuration file; null keeps the default.</summary>
    public string? ConfigDir { get; init; }

    /// <summary>A remote configuration file read instead of the one in the config folder.</summary>
    public string? RemoteConfigFile { get; init; }

    /// <summary>Remote configuration fields set on the command line (Name, Value), applied over every other source.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ConfigOverrides { get; init; } = [];

    /// <summary>The embedded render service's address; it becomes the default ServerAddress.</summary>
    public string? RenderServiceAddress { get; init; }

    /// <summary>The embedded render service's bearer token; used unless another token is given.</summary>
    public string? RenderServiceToken { get; init; }

    /// <summary>A file holding the bearer token of another render service; wins over the embedded service's token.</summary>
    public string? RenderServiceTokenFile { get; init; }

    /// <summary>What the settings say of the service that makes the pictures; null says nothing of it.</summary>
    public Darkroom.Game.RenderClient.IPictureService? PictureService { get; init; }

    /// <summary>A development tool the host adds to this run (the screen gallery); null for normal play.</summary>
    public IStartTool? Tool { get; init; }

    /// <summary>Whether advertisements are available; null reads the DARKROOM_ADS environment variable (always or never), else always.</summary>
    public AdAvailability? Ads { get; init; }

    /// <summary>Whether the book menu shows the development panel (UnlockContent, Add100Coins, Subract100Coins).</summary>
    public bool DebugPanel { get; init; }
}
