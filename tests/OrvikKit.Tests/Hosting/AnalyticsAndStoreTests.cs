/*
 * Checks the analytics file and the purchase flow against running services. Calls to the track
 * methods end up as one JSON object per line in analytics.jsonl under the data folder, and the
 * tests read that file back. A purchase starts at a PurchaseButton, passes through a
 * PurchaseOverlay and returns through the button's events. The first test starts and stops the
 * services itself because it needs two runs over the same folder, while ServicesFixture makes a
 * new folder each time.
 */
using System.Text.Json;
using Darkroom.Engine.Scene;
using Orvik.Hosting;
using Orvik.Overlays;
using Orvik.Store;
using OrvikKit.Tests.Support;
using Xunit;

namespace OrvikKit.Tests.Hosting;

public class AnalyticsAndStoreTests
{
    [Fact]
    public void Events_are_appended_as_json_lines_and_survive_a_second_run()
    {
        using var folder = new TempFolder();
        // One whole life of the services over the shared folder. Shutdown sits in the finally
        // block so that a failed assertion does not leave the static host running for the next
        // test, and the file is read only after it.
        string[] RunSession(Action track)
        {
            using var host = Darkroom.Engine.Testing.HeadlessHost.Create();
            OrvikKitHost.Configure(new OrvikKitHostOptions { DataFolder = folder.File("data"), ConfigFolder = folder.File("config") });
            try
            {
                Orvik.OrvikKit.init(new Orvik.OrvikKitConfig { appKey = "abcdefg" });
                Assert.True(ServicesFixture.RunUntilStarted(host));
                track();
            }
            finally
            {
                OrvikKitHost.Shutdown();
            }

            return File.ReadAllLines(Path.Combine(folder.File("data"), "analytics.jsonl"));
        }

        RunSession(() =>
        {
            Orvik.OrvikKit.trackLevelStarted(3);
            Orvik.OrvikKit.trackLevelCompleted(3, 0);
            Orvik.OrvikKit.trackTutorialStep("Paint", "12");
            Orvik.OrvikKit.trackRewardedOffer("ad_rewarded_tokens", "");
        });
        // These lines hold both runs, since the second appends to what the first wrote.
        var lines = RunSession(Orvik.OrvikKit.trackApplicationLoaded);

        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(events, e => Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _)));
        // Each run writes a session value of its own, so two runs give two distinct ones.
        Assert.Equal(2, events.Select(e => e.GetProperty("session").GetString()).Distinct().Count());
        var level = events.Single(e => e.GetProperty("event").GetString() == "level_completed");
        Assert.Equal((3, 0), (level.GetProperty("level").GetInt32(), level.GetProperty("score").GetInt32()));
        var step = events.Single(e => e.GetProperty("event").GetString() == "tutorial_step");
        Assert.Equal(("Paint", "12"), (step.GetProperty("tutorial").GetString(), step.GetProperty("step").GetString()));
        Assert.Equal("application_loaded", events[^1].GetProperty("event").GetString());
        // The application key passed to init must not turn up in the analytics file.
        Assert.DoesNotContain(lines, l => l.Contains("abcdefg"));
    }

    [Fact]
    public void A_store_button_opens_the_confirmation_and_a_confirmed_purchase_completes_on_the_main_thread()
    {
        using var services = new ServicesFixture();
        var button = new SceneObject("Offer").AddComponent<PurchaseButton>();
        button.Product = new Product("tokens_50", "50 tokens", "$0.99");
        var completed = new List<(string, int)>();
        var cancelled = 0;
        // The thread is recorded with the product so that the assertion can prove where the
        // handler ran.
        button.PurchaseCompleted += p => completed.Add((p.Id, Environment.CurrentManagedThreadId));
        button.PurchaseCancelled += _ => cancelled++;

        button.Purchase();
        // Pressing again while the confirmation is open must not queue a second one.
        button.Purchase();
        var confirm = Assert.IsType<PurchaseOverlay>(OrvikKitHost.Overlays!.Current);
        Assert.Equal(1, OrvikKitHost.Overlays.Count);
        Assert.Equal("Buy 50 tokens for $0.99?", confirm.Message);
        confirm.Cancel();
        services.Host.RunFrames(1);
        Assert.Equal(1, cancelled);
        Assert.Empty(completed);

        button.Purchase();
        Assert.IsType<PurchaseOverlay>(OrvikKitHost.Overlays.Current).Confirm();
        // No frame has run since Confirm, so completion is raised within that call.
        Assert.Equal([("tokens_50", Environment.CurrentManagedThreadId)], completed);

        // Null means that the callback has not run, which a plain bool could not tell from a
        // refusal.
        bool? valid = null;
        Orvik.OrvikKit.trackPurchase(button.Product, ok => valid = ok);
        services.Host.RunFrames(1);
        Assert.True(valid);
        Assert.Contains(File.ReadAllLines(services.AnalyticsFile), l => l.Contains("\"event\":\"purchase\"") && l.Contains("tokens_50"));
    }

    [Fact]
    public void An_unwritable_data_folder_is_reported_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        // A file occupies the path of the data folder, so no folder can be created there.
        var blocked = folder.Write("data", "a file where the folder should be");
        using var log = Darkroom.Engine.Diagnostics.Log.Capture();

        using var services = new ServicesFixture(o => o with { DataFolder = blocked });
        Orvik.OrvikKit.trackLevelStarted(1);

        Assert.True(Orvik.OrvikKit.isInitialized);
        Assert.True(log.Contains(Darkroom.Engine.Diagnostics.LogLevel.Warning, "Cannot write analytics"));
    }
}
