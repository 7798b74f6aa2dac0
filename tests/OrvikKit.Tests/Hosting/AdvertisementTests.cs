/*
 * Drives advertisements and the rating prompt through the static OrvikKit calls and works on the
 * overlay objects directly, without pressing their buttons. The fixture sets a rewarded
 * advertisement to 1 second and an interstitial to 0.5, and time passes only as the tests run
 * frames. A request puts a card into OrvikKitHost.Overlays, where Current is the card showing and
 * Count includes those waiting. Some callbacks arrive in a later frame than the call that causes
 * them, so the order of closing, running frames and asserting matters.
 */
using Orvik.Ads;
using Orvik.Hosting;
using Orvik.Overlays;
using OrvikKit.Tests.Support;
using Xunit;

namespace OrvikKit.Tests.Hosting;

public class AdvertisementTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_advertisement_grants_only_when_watched_to_the_end(bool watchToEnd, bool expectedEarned)
    {
        using var services = new ServicesFixture();
        var results = new List<bool>();

        Orvik.OrvikKit.showRewarded("ad_rewarded_tokens", results.Add);
        var ad = Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current);
        Assert.Equal(AdKind.Rewarded, ad.Kind);
        Assert.True(ad.CanClose);

        // 1.05 seconds is just past the 1 second length, while 0.5 stops halfway.
        services.Host.RunSeconds(watchToEnd ? 1.05f : 0.5f);
        Assert.Equal(watchToEnd, ad.HasPlayedToEnd);
        Assert.Empty(results);
        Assert.True(ad.Close());
        // A second Close is refused, and the single entry expected in results below shows that the
        // outcome is delivered once.
        Assert.False(ad.Close());
        services.Host.RunFrames(2);

        Assert.Equal([expectedEarned], results);
        Assert.Null(OrvikKitHost.Overlays.Current);
    }

    [Fact]
    public void With_no_advertisements_a_rewarded_request_closes_unearned_in_a_later_frame_and_nothing_shows()
    {
        using var services = new ServicesFixture(o => o with { Availability = AdAvailability.Never });
        var results = new List<bool>();

        Assert.False(Orvik.OrvikKit.isRewardedAvailable("ad_rewarded_tokens"));
        Orvik.OrvikKit.showRewarded("ad_rewarded_tokens", results.Add);
        Orvik.OrvikKit.showInterstitial("ad_interstitial_save", null, false);

        // The callback must not run inside showRewarded itself; it arrives with the next frame, so
        // a caller can finish its own work first.
        Assert.Empty(results);
        Assert.Null(OrvikKitHost.Overlays!.Current);
        services.Host.RunFrames(1);
        Assert.Equal([false], results);

        // Availability can be switched while the services run, with no new start.
        OrvikKitHost.Availability = AdAvailability.Always;
        Assert.True(Orvik.OrvikKit.isRewardedAvailable("ad_rewarded_tokens"));
    }

    [Fact]
    public void An_interstitial_with_countdown_closes_only_after_it_played_and_cards_take_turns()
    {
        using var services = new ServicesFixture();
        var closed = 0;

        Orvik.OrvikKit.showInterstitial("a", () => closed++, countdown: true);
        Orvik.OrvikKit.showInterstitial("b", null, countdown: false);
        var first = Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current);
        Assert.Equal(2, OrvikKitHost.Overlays.Count);

        // With a countdown, Close is refused until the 0.5 seconds have played; 0.55 is enough.
        Assert.False(first.Close());
        services.Host.RunSeconds(0.55f);
        Assert.True(first.Close());
        Assert.Equal(1, closed);
        services.Host.RunFrames(1);

        var second = Assert.IsType<AdOverlay>(OrvikKitHost.Overlays.Current);
        Assert.Equal("b", second.Placement);
        // The second card was asked for without a countdown, so it can be closed although it has
        // hardly played.
        Assert.True(second.CanClose);
    }

    [Fact]
    public void The_rating_prompt_is_a_card_whose_answer_is_recorded_and_is_not_stacked()
    {
        using var services = new ServicesFixture();

        Orvik.OrvikKit.showRateAppPopup();
        // Asking again while the prompt is up adds nothing, which the count of 1 confirms.
        Orvik.OrvikKit.showRateAppPopup();
        var prompt = Assert.IsType<RatePromptOverlay>(OrvikKitHost.Overlays!.Current);
        Assert.Equal(1, OrvikKitHost.Overlays.Count);
        // Six stars is out of range and throws, yet the prompt stays open and accepts the 4 that
        // follows.
        Assert.Throws<ArgumentOutOfRangeException>(() => prompt.Rate(6));
        Assert.True(prompt.Rate(4));
        services.Host.RunFrames(1);

        Assert.Null(OrvikKitHost.Overlays.Current);
        // The file is read while the services still run, so the answer has to be on disk by now
        // and not only at shutdown.
        Assert.Contains(File.ReadAllLines(services.AnalyticsFile), line => line.Contains("\"rate_prompt_answered\"") && line.Contains("\"stars\":4"));
    }

    /// <summary>
    /// With a length of 0.5 seconds, 0.3 falls inside the play time and 0.6 after it. At 0.3 with a
    /// countdown about 0.2 seconds remain, which the card shows as 1 s and not as 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0f, "You can close this at any time.")]
    [InlineData(false, 0.3f, "You can close this at any time.")]
    [InlineData(false, 0.6f, "Thanks for watching.")]
    [InlineData(true, 0.3f, "You can close this in 1 s")]
    [InlineData(true, 0.6f, "Thanks for watching.")]
    public void An_interstitial_thanks_the_player_only_once_it_has_played(bool countdown, float seconds, string expected)
    {
        using var services = new ServicesFixture();
        Orvik.OrvikKit.showInterstitial("ad_interstitial_home", null, countdown);
        var ad = Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current);

        // For the zero row no frame runs, so the text is read straight after the request.
        if (seconds > 0f) services.Host.RunSeconds(seconds);

        Assert.Equal(expected, ad.StatusText);
        // the card cannot know what the screen behind it did with the player's drawing, so it says nothing of it
        Assert.DoesNotContain("drawing", ad.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void An_interstitial_asked_for_while_the_rating_prompt_is_up_is_skipped_and_its_close_still_arrives()
    {
        using var services = new ServicesFixture();
        var closed = 0;

        Orvik.OrvikKit.showRateAppPopup();
        // The skipped request still owes its close callback, because a screen may be waiting for
        // it to go on. It comes one frame later, not within the call.
        Orvik.OrvikKit.showInterstitial("ad_interstitial_save", () => closed++, false);
        Assert.Equal(0, closed);
        services.Host.RunFrames(1);

        Assert.Equal(1, closed);
        var prompt = Assert.IsType<RatePromptOverlay>(OrvikKitHost.Overlays!.Current);
        Assert.Equal(1, OrvikKitHost.Overlays.Count);
        Assert.True(prompt.NotNow());
        services.Host.RunFrames(1);
        Assert.Null(OrvikKitHost.Overlays.Current);
        Assert.Contains(File.ReadAllLines(services.AnalyticsFile), line => line.Contains("\"interstitial_skipped\"") && line.Contains("ad_interstitial_save"));

        // once the prompt is answered advertisements show again
        Orvik.OrvikKit.showInterstitial("ad_interstitial_home", null, false);
        Assert.IsType<AdOverlay>(OrvikKitHost.Overlays.Current);
    }
}
