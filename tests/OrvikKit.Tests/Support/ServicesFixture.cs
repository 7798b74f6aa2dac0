using Darkroom.Engine.Context;
using Darkroom.Engine.Testing;
using Orvik;
using Orvik.Hosting;

namespace OrvikKit.Tests.Support;

/// <summary>A headless game with the services started over a temporary folder and waited for.</summary>
public sealed class ServicesFixture : IDisposable
{
    public ServicesFixture(Func<OrvikKitHostOptions, OrvikKitHostOptions>? adjust = null, bool waitForStart = true, OrvikKitConfig? config = null)
    {
        // the services of this test's game, apart from those of the others
        RunContext.EnterOwn();
        Folder = new TempFolder();
        Host = HeadlessHost.Create(1f / 60);
        var options = new OrvikKitHostOptions { DataFolder = Folder.File("data"), ConfigFolder = Folder.File("config"), RewardedSeconds = 1f, InterstitialSeconds = 0.5f };
        OrvikKitHost.Configure(adjust?.Invoke(options) ?? options);
        Orvik.OrvikKit.init(config ?? new OrvikKitConfig());
        if (waitForStart && !RunUntilStarted(Host))
        {
            Dispose();
            throw new TimeoutException("the services did not start");
        }
    }

    /// <summary>
    /// Runs frames until the services report start-up complete; start-up reads its file on the thread pool, so this
    /// waits in real time, up to 30 s, as tests running side by side may keep the pool busy for a while.
    /// </summary>
    public static bool RunUntilStarted(HeadlessHost host) =>
        Frames.RunUntil(() => Orvik.OrvikKit.isInitialized, () => host.RunFrames(1), TimeSpan.FromSeconds(30));

    public TempFolder Folder { get; }

    public HeadlessHost Host { get; }

    public string AnalyticsFile => Path.Combine(Folder.File("data"), "analytics.jsonl");

    public void Dispose()
    {
        OrvikKitHost.Shutdown();
        OrvikKitHost.Configure(new OrvikKitHostOptions());
        Host.Dispose();
        Folder.Dispose();
    }
}
