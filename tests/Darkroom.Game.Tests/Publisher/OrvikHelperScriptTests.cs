/*
 * Exercises OrvikHelper_Script against a GameFixture and checks what reaches the outside: recorded
 * events, echoed log lines, saved settings and the overlays held by OrvikKitHost. Each test makes
 * the fixture, starts its services and only then wakes the script through Facade. Callers pass
 * levels counted from zero, while events and log lines carry them counted from one.
 */
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Game.Publisher;
using Orvik.Ads;
using Orvik.Hosting;
using Orvik.Overlays;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Publisher;

public class OrvikHelperScriptTests
{
    /// <summary>
    /// The object stays inactive while the component is added, so debug is already set when
    /// activation wakes the script; waking itself writes log lines that depend on it.
    /// </summary>
    private static OrvikHelper_Script Facade(bool debug = false)
    {
        var o = new SceneObject("Orvik Helper");
        o.SetActive(false);
        var facade = o.AddComponent<OrvikHelper_Script>();
        facade.debug = debug;
        o.SetActive(true);
        return facade;
    }

    [Fact]
    public void Waking_reports_the_app_loaded_once_and_first_run_hides_the_banner()
    {
        using var game = new GameFixture();
        game.StartServices();
        // Capture has to begin before Facade, because the expected lines are written while the
        // script wakes.
        using var log = Log.Capture();

        var facade = Facade(debug: true);
        Assert.Same(facade, OrvikHelper_Script.OrvikHelperScript);
        // Waking has already reported the load, so this repeated call must add neither an event
        // nor a log line.
        facade.AppLoaded();
        game.Host.RunFrames(1);

        Assert.Single(game.Events("application_loaded"));
        Assert.True(OrvikKitHost.BannerHidden);
        Assert.Equal(["OrvikKit.trackAplicationLoaded();", "OrvikKit.hideBanner();"], log.Lines.Select(l => l.Message).Where(m => m.StartsWith("OrvikKit.")));
    }

    [Fact]
    public void Levels_are_reported_from_one_and_the_rating_prompt_is_requested_once_from_the_second_slot()
    {
        using var game = new GameFixture();
        game.StartServices();
        var facade = Facade();

        facade.LevelCompleted(0);
        Assert.Equal(0, game.Settings.GetInt(OrvikHelper_Script.RatedKey));
        Assert.Null(OrvikKitHost.Overlays!.Current);

        facade.LevelCompleted(1);
        var prompt = Assert.IsType<RatePromptOverlay>(OrvikKitHost.Overlays.Current);
        // A second store reads the file afresh, which proves that the flag reached the disk and
        // not just memory.
        Assert.Equal(1, new SettingsStore(game.Settings.FilePath).GetInt(OrvikHelper_Script.RatedKey));
        prompt.NotNow();
        game.Host.RunFrames(1);

        // A later completed level must not bring the prompt back, though the level itself is still
        // reported.
        facade.LevelCompleted(5);
        facade.LevelStarted(7);
        facade.LevelFailed(7);
        Assert.Null(OrvikKitHost.Overlays.Current);
        Assert.Single(game.Events("rate_prompt_shown"));
        // The slots 0, 1 and 5 passed above, each raised by one.
        Assert.Equal([1, 2, 6], game.Events("level_completed").Select(e => e.GetProperty("level").GetInt32()));
        Assert.Equal(8, game.Events("level_started").Single().GetProperty("level").GetInt32());
        Assert.Equal((8, 0), game.Events("level_failed").Select(e => (e.GetProperty("level").GetInt32(), e.GetProperty("score").GetInt32())).Single());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Interstitials_are_requested_only_while_tokens_are_off(int tokensRole, bool shown)
    {
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON:
        // a role of 0 gives {"TokensRole": 0}.
        using var game = new GameFixture(remoteConfig: $$"""{"TokensRole": {{tokensRole}}}""");
        game.StartServices();
        var facade = Facade();

        foreach (var place in new[] { "ad_interstitial_home", "ad_interstitial_redraw", "ad_interstitial_save" }) facade.ShowInterstitial(place);

        Assert.Equal(shown ? 3 : 0, OrvikKitHost.Overlays!.Count);
        // Either event counts as a request, so the sum holds whether or not an advertisement was
        // available.
        Assert.Equal(shown ? 3 : 0, game.Events("interstitial_shown").Count + game.Events("interstitial_not_available").Count);
    }

    /// <summary>
    /// The second row shows that track affects only the event: the answer is still true, but no
    /// offer is recorded.
    /// </summary>
    [Theory]
    [InlineData(AdAvailability.Always, true, true, 1)]
    [InlineData(AdAvailability.Always, false, true, 0)]
    [InlineData(AdAvailability.Never, true, false, 0)]
    public void An_offer_is_reported_only_when_an_advertisement_could_be_shown(AdAvailability ads, bool track, bool expected, int offers)
    {
        using var game = new GameFixture(ads: ads);
        game.StartServices();

        Assert.Equal(expected, Facade().CheckRewardedAvailability("ad_rewarded_buybook", track));
        Assert.Equal(offers, game.Events("rewarded_offer").Count);
    }

    [Fact]
    public void One_rewarded_advertisement_at_a_time_and_only_a_watched_one_runs_its_action()
    {
        using var game = new GameFixture();
        game.StartServices();
        var facade = Facade();
        var rewards = new List<string>();

        facade.ShowRewarded("ad_rewarded_tokens", () => rewards.Add("first"));
        // The first advertisement is still open, so this request is dropped: one shown event, and
        // its action never runs.
        facade.ShowRewarded("ad_rewarded_tokens", () => rewards.Add("second"));
        Assert.Single(game.Events("rewarded_shown"));
        Assert.True(facade.IsRewardedInFlight);

        // Closing at once counts as not watched; the flag clears and a new request is possible,
        // but no reward is given.
        Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current).Close();
        game.Host.RunFrames(1);
        Assert.Empty(rewards);
        Assert.False(facade.IsRewardedInFlight);

        facade.ShowRewarded("ad_rewarded_buybook", () => rewards.Add("third"));
        // After 1.05 seconds the advertisement counts as watched, so closing it runs the action.
        game.Host.RunSeconds(1.05f);
        Assert.IsType<AdOverlay>(OrvikKitHost.Overlays.Current).Close();
        Assert.Equal(["third"], rewards);
    }

    [Fact]
    public void Debug_echoes_each_call_with_its_placement_or_level()
    {
        using var game = new GameFixture();
        game.StartServices();
        var facade = Facade(debug: true);
        // Capture starts after the script has woken, which keeps its waking lines out of the exact
        // sequence expected below.
        using var log = Log.Capture();

        facade.LevelStarted(0);
        facade.ShowInterstitial("ad_interstitial_home");
        facade.CheckRewardedAvailability("ad_rewarded_tokens", true);
        facade.TrackTutorialStep("Paint", "3");
        facade.ShowRewarded("ad_rewarded_tokens", () => { });
        Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current).Close();
        // The interstitial was in front; a tick of zero length brings up the rewarded
        // advertisement waiting behind it.
        OrvikKitHost.Overlays.Tick(0f);
        Assert.IsType<AdOverlay>(OrvikKitHost.Overlays.Current).Close();

        Assert.Equal(
            ["OrvikKit.trackLevelStarted: 1", "OrvikKit.showInterstitial: ad_interstitial_home", "OrvikKit.trackRewardedOffer: ad_rewarded_tokens",
             "OrvikKit.trackTutorialStep: Paint Step: 3", "OrvikKit.showRewarded: ad_rewarded_tokens"],
            log.Lines.Select(l => l.Message).Where(m => m.StartsWith("OrvikKit.")));
    }
}
