using Darkroom.RenderService.Backends;

namespace Darkroom.Desktop.Launch;

/// <summary>What the command line asked for; every value is optional and defaults to the normal game.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDir { get; init; }

    public string? ConfigDir { get; init; }

    /// <summary>A JSON file with remote configuration values, read instead of the one in the config folder.</summary>
    public string? RemoteConfigFile { get; init; }

    /// <summary>Remote configuration fields set from the command line, applied over every other source, in order given.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ConfigOverrides { get; init; } = [];

    /// <summary>A file holding the bearer token of another render service, for a ServerAddress set elsewhere.</summary>
    public string? RenderTokenFile { get; init; }

    /// <summary>Who makes the embedded render service's pictures: its own picture maker unless --render-backend says otherwise.</summary>
    public BackendSettings RenderBackend { get; init; } = BackendSettings.Local;

    /// <summary>Seconds the game waits for one picture, and the embedded service lets a job run; null takes the back end's default.</summary>
    public int? RenderTimeoutSeconds { get; init; }

    /// <summary>The wait for one picture: the one asked for, else short for the built-in pictures and five minutes for a diffusion server.</summary>
    public TimeSpan RenderTimeout => RenderTimeoutSeconds is { } seconds ? TimeSpan.FromSeconds(seconds)
        : TimeSpan.FromSeconds(RenderBackend.Kind == BackendKind.Local ? Darkroom.Game.RenderClient.MagicScript.LocalWaitLimit : Darkroom.Game.RenderClient.MagicScript.DiffusionWaitLimit);

    public string? ScreenshotFile { get; init; }

    /// <summary>The frame after whose drawing the screenshot is taken (the first frame is 1).</summary>
    public int ScreenshotAfterFrames { get; init; } = 1;

    /// <summary>Quit with code 0 after this many frames; null runs until the window closes.</summary>
    public int? ExitAfterFrames { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>True when --window set the size; the default size shrinks to fit a small screen, a chosen one does not.</summary>
    public bool WindowSizeGiven { get; init; }

    public bool Verbose { get; init; }

    /// <summary>A JSON file kept up to date with the controls on screen.</summary>
    public string? UiMapFile { get; init; }

    /// <summary>A file that receives frame-time statistics when the game ends.</summary>
    public string? FrameTimesFile { get; init; }

    /// <summary>When set, only frames drawn while this scene is active count in the frame times.</summary>
    public string? FrameTimesScene { get; init; }

    /// <summary>Overrides the frame rate the game asks for: 0 runs uncapped; null leaves it to the game.</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>
    /// Each frame advances the clock by <see cref="FixedStepSeconds"/> whatever time it took, and frames run
    /// uncapped unless <see cref="FrameRateCap"/> says otherwise: animations end after as many frames as at 60
    /// frames per second, as quickly as the machine draws them.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>The step of <see cref="FixedStep"/>.</summary>
    public const float FixedStepSeconds = 1f / 60;

    /// <summary>A screen of the gallery the game sets up, saves to <see cref="ScreenshotFile"/> and quits on; null for normal play.</summary>
    public string? GalleryScreen { get; init; }

    /// <summary>Whether the book menu shows the development panel.</summary>
    public bool DebugPanel { get; init; }

    /// <summary>Runs one of the backend's own scenes (see <see cref="CommandLine.BuiltInScenes"/>) instead of the game.</summary>
    public string? BuiltInScene { get; init; }
}
