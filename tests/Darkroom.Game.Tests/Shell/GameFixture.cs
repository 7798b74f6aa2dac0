using System.Text.Json;
using Darkroom.Engine.Context;
using Darkroom.Engine.Storage;
using Darkroom.Engine.Testing;
using Darkroom.Game.Shell;
using Orvik;
using Orvik.Ads;
using Orvik.Hosting;

namespace Darkroom.Game.Tests.Shell;

/// <summary>
/// A headless game over a fresh temporary folder: its own settings store, data and config folders, and the
/// publisher services configured over them (started on request).
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>
    /// A game whose player has been through the three tutorials, unless <paramref name="newPlayer"/> asks for a first
    /// start: the first-drawing tutorial would otherwise hold the menu and the drawing screen in its steps.
    /// </summary>
    public GameFixture(int width = 720, int height = 1280, string? remoteConfig = null, AdAvailability ads = AdAvailability.Always, string? settingsFolder = null, bool newPlayer = false)
    {
        // its settings, folders and services are the test's own, apart from the games of other tests
        RunContext.EnterOwn();
        Root = settingsFolder ?? Path.Combine(Path.GetTempPath(), "darkroom-game-tests-" + Guid.NewGuid().ToString("N"));
        OwnsRoot = settingsFolder == null;
        Directory.CreateDirectory(ConfigFolder);
        if (remoteConfig != null) File.WriteAllText(Path.Combine(ConfigFolder, "remote-config.json"), remoteConfig);
        Settings = new SettingsStore(Path.Combine(ConfigFolder, "settings.json"));
        SettingsStore.Current = Settings;
        if (!newPlayer)
        {
            foreach (var key in TutorialKeys) Settings.SetInt(key, 1);
        }
        Options = new OrvikKitHostOptions
        {
            DataFolder = DataFolder, ConfigFolder = ConfigFolder, Availability = ads, RewardedSeconds = 1f, InterstitialSeconds = 0.5f,
        };
        OrvikKitHost.Configure(Options);
        Host = HeadlessHost.Create(1f / 60, width, height);
    }

    /// <summary>How long the services may take to start, in real time.</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The keys that remember the three tutorials as done.</summary>
    public static readonly string[] TutorialKeys = ["Tutorial1_Done", "Tutorial2_Done", "Tutorial3_Done"];

    public string Root { get; }

    public string DataFolder => Path.Combine(Root, "data");

    public string ConfigFolder => Path.Combine(Root, "config");

    public SettingsStore Settings { get; }

    public OrvikKitHostOptions Options { get; }

    public HeadlessHost Host { get; }

    private bool OwnsRoot { get; }

    /// <summary>Starts the services and runs frames until they are ready.</summary>
    public void StartServices(Func<OrvikKitHostOptions, OrvikKitHostOptions>? adjust = null)
    {
        if (adjust != null) OrvikKitHost.Configure(adjust(Options));
        OrvikKitApp.init();
        if (!RunUntilStarted()) throw new TimeoutException("the services did not start");
    }

    /// <summary>Runs frames until the services report start-up complete, for up to <see cref="StartTimeout"/> of real time.</summary>
    public bool RunUntilStarted() => RunUntilInRealTime(() => OrvikKit.isInitialized);

    /// <summary>
    /// Runs frames until the condition holds, for up to <see cref="StartTimeout"/> of real time: for waits across the
    /// start-up, whose services read their file on the thread pool, which tests running side by side may keep busy
    /// for a while, so that no count of frames says how long it takes.
    /// </summary>
    public bool RunUntilInRealTime(Func<bool> condition) => Frames.RunUntil(condition, () => Host.RunFrames(1), StartTimeout);

    /// <summary>Runs frames until the condition holds, sleeping a little between frames so work on the thread pool can finish.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) =>
        Frames.RunUntil(condition, () => Host.RunFrames(1), maxFrames, framesPerPause: 4);

    /// <summary>Starts the whole game as the desktop does, over this fixture's folders; the loading scene is active on return.</summary>
    public void StartGame(GameStartOptions? options = null)
    {
        var start = (options ?? new GameStartOptions()) with { DataDir = DataFolder, ConfigDir = ConfigFolder, Ads = Options.Availability };
        GameSetup.Start(Host.Runtime, start);
    }

    /// <summary>The analytics events written so far, by name.</summary>
    public IReadOnlyList<JsonElement> Events(string name)
    {
        var file = Path.Combine(DataFolder, "analytics.jsonl");
        if (!File.Exists(file)) return [];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var events = new List<JsonElement>();
        while (reader.ReadLine() is { } line)
        {
            var element = JsonDocument.Parse(line).RootElement.Clone();
            if (element.GetProperty("event").GetString() == name) events.Add(element);
        }

        return events;
    }

    public void Dispose()
    {
        OrvikKitHost.Shutdown();
        OrvikKitHost.Configure(new OrvikKitHostOptions());
        AppPaths.Configure();
        Darkroom.Game.Economy.Wallet.StartTokens = () => Darkroom.Game.Economy.Wallet.DefaultStartTokens;
        Host.Dispose();
        if (!OwnsRoot) return;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
