/*
 * Drives the services through start-up and checks progress, configuration and the calls made
 * before init. The order is Configure, then init, then frames until isInitialized turns true, and
 * at the end Shutdown followed by a Configure with fresh options. The first test does this by
 * hand, the second leaves it to ServicesFixture, and the third never calls init.
 */
using Orvik;
using Orvik.Hosting;
using OrvikKit.Tests.Support;
using Xunit;

namespace OrvikKit.Tests.Hosting;

public class StartupTests
{
    [Fact]
    public void Start_up_reports_rising_progress_and_completes_offline_with_the_file_and_overrides()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("config"));
        File.WriteAllText(Path.Combine(folder.File("config"), "remote-config.json"), """{"TokensRole": 2, "Puzzle": 1}""");
        using var host = Darkroom.Engine.Testing.HeadlessHost.Create();
        // Puzzle is 1 in the file and 0 here, so the final 0 can only come from the override.
        OrvikKitHost.Configure(new OrvikKitHostOptions
        {
            DataFolder = folder.File("data"), ConfigFolder = folder.File("config"), ConfigOverrides = [new("Puzzle", "0")],
        });
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the later comparison also fails if the callback
        // never ran.
        var updatedOn = -1;
        try
        {
            Orvik.OrvikKit.init(new OrvikKitConfig { remoteConfigUpdated = () => updatedOn = Environment.CurrentManagedThreadId });
            Assert.False(Orvik.OrvikKit.isInitialized);
            // The file already says 2, but init returns before it is applied, so the default still
            // shows.
            Assert.Equal(0, Orvik.OrvikKit.gameConfig.TokensRole);

            var seen = new List<float>();
            // Progress is sampled before each frame, and the frame limit ends the wait if start-up
            // stalls.
            Assert.True(Frames.RunUntil(() => Orvik.OrvikKit.isInitialized, () =>
            {
                seen.Add(Orvik.OrvikKit.initializedProgress);
                host.RunFrames(1);
            }, maxFrames: 5000));

            // Equality with its own sorted copy means progress never fell; repeated values are
            // allowed.
            Assert.Equal(seen.Order(), seen);
            Assert.Equal(1f, Orvik.OrvikKit.initializedProgress);
            Assert.Equal((2, 0), (Orvik.OrvikKit.gameConfig.TokensRole, Orvik.OrvikKit.gameConfig.Puzzle));
            Assert.Equal(mainThread, updatedOn);
            Assert.Throws<InvalidOperationException>(() => Orvik.OrvikKit.init(new OrvikKitConfig()));
        }
        finally
        {
            // This runs before the host and folder are disposed, so the services stop while their
            // folders still exist.
            OrvikKitHost.Shutdown();
            OrvikKitHost.Configure(new OrvikKitHostOptions());
        }
    }

    [Fact]
    public void A_named_remote_config_file_replaces_the_config_folders_and_a_malformed_one_gives_defaults()
    {
        using var other = new TempFolder();
        var good = other.Write("mine.json", """{"TokensRole": 1}""");
        // The text stops after the colon, so it cannot be parsed.
        var bad = other.Write("bad.json", """{"TokensRole": """);

        using (var services = new ServicesFixture(o => o with { RemoteConfigFile = good }))
        {
            Assert.Equal(1, Orvik.OrvikKit.gameConfig.TokensRole);
            Assert.Equal(good, OrvikKitHost.RemoteConfigFile);
        }

        using (new ServicesFixture(o => o with { RemoteConfigFile = bad }))
        {
            // A malformed file must not block start-up, only leave the defaults.
            Assert.True(Orvik.OrvikKit.isInitialized);
            Assert.Equal(0, Orvik.OrvikKit.gameConfig.TokensRole);
        }
    }

    [Fact]
    public void Before_init_the_record_is_the_defaults_and_calls_are_ignored()
    {
        Assert.False(OrvikKitHost.IsRunning);
        Assert.Equal(0, Orvik.OrvikKit.gameConfig.TokensRole);
        Assert.False(Orvik.OrvikKit.isRewardedAvailable("x"));
        var result = (bool?)null;
        // The callback must run within the call: a result still null would fail the assertion
        // below.
        Orvik.OrvikKit.showRewarded("x", earned => result = earned);
        Assert.False(result);
        Orvik.OrvikKit.trackLevelStarted(1);
    }
}
