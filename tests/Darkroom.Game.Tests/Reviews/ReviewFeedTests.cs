/*
 * Checks the review feed from the choice of names and texts through to the stars that fly to the
 * HUD coin and raise its label. Each test builds a Feed, which joins a headless game, a small HUD,
 * the hub and the review manager, then starts the manager's coroutines and steps frames until they
 * end. StartReviewsCoroutine fills the panels and leaves its stars in FlightStars_Trs;
 * StarsFlightCoroutine uses that list up, so a test of a flight with stars must run the two in
 * that order.
 */
using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Content;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;
using Darkroom.Game.Reviews;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Reviews;

/// <summary>The review feed as the main scene builds it, with the shipped names and texts and the hub's coin label.</summary>
public class ReviewFeedTests
{
    private sealed class Feed : IDisposable
    {
        public Feed(int storedCoins = 100)
        {
            // The fixture comes first because it sets the current settings store; the coins are
            // then written to that store before the hub exists.
            Game = new GameFixture();
            Game.Settings.SetInt(GameManager.playerCoinsPrefs, storedCoins);
            var hud = Ui.ScreenCanvas("HUD", 10);
            Label = Ui.Label(hud, "Coins", "");
            var coin = Ui.Image(hud, "Coin Icon");
            coin.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(48f, 48f));
            var hubObject = new SceneObject("Hub");
            // The hub object stays inactive while its label and HUD canvas are assigned, so both
            // are in place by the time it is switched on.
            hubObject.SetActive(false);
            Hub = hubObject.AddComponent<GameManager>();
            Hub.coinsText = Label;
            Hub.HUDCanvas_GO = hud.SceneObject;
            hubObject.SetActive(true);
            var drawing = new SceneObject("Drawing").AddComponent<Drawing_Manager>();
            Manager = MainScene.BuildReviews(drawing, coin.Transform, ContentLoader.Load().Reviews);
            Manager.SceneObject.SetActive(true);
            Manager.Initialization();
            Game.Host.RunFrames(1);
        }

        public GameFixture Game { get; }
        public GameManager Hub { get; }
        public Label Label { get; }
        public ReviewsManager Manager { get; }

        /// <summary>
        /// Starts the coroutine on the manager and steps frames until it stops. A coroutine that
        /// hangs fails the test after 6000 frames, which is 100 seconds of game time at the
        /// fixture's 60 frames a second.
        /// </summary>
        public void RunToEnd(System.Collections.IEnumerator task)
        {
            var routine = Manager.StartRoutine(task);
            Assert.True(Game.RunUntil(() => !routine.IsRunning, 6000));
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Feeds_and_star_counts_differ_from_game_to_game_even_when_the_shared_generator_is_reseeded_the_same_way()
    {
        // the noise textures of a development seed the shared generator with the same seed in every game
        using var feed = new Feed();
        var feeds = new HashSet<string>();
        var starRuns = new HashSet<string>();
        for (var run = 0; run < 6; run++)
        {
            // Reseeding before each draw puts the shared generator in the same state every time,
            // so a feed that took its choices from it alone would repeat itself in all six runs.
            // The star counts get their own reseed below for the same reason.
            Darkroom.Engine.Randomness.SharedRandom.Seed(25);
            feed.RunToEnd(feed.Manager.StartReviewsCoroutine([5, 5, 5]));
            feeds.Add(string.Join("|", feed.Manager.usedNames.Concat(feed.Manager.usedReviews)));
            Darkroom.Engine.Randomness.SharedRandom.Seed(25);
            var stars = ReviewsManager.DrawStarCounts(3, 8);
            Assert.All(stars, s => Assert.InRange(s, 3, 5));
            starRuns.Add(string.Join(",", stars));
        }

        // The sets drop duplicates, so a count of 1 means that all six runs agreed. One differing
        // run is enough, which leaves room for chance repeats.
        Assert.True(feeds.Count > 1, "every feed picked the same names and texts");
        Assert.True(starRuns.Count > 1, "every run drew the same star counts");
    }

    /// <summary>
    /// The three panels need three names and three texts. The cases run short of both, then of both
    /// with two names, then of names only: with 1 name and 3 reviews the name appears three times
    /// while each text appears once.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 3)]
    public void Content_with_fewer_names_or_texts_than_panels_repeats_them_and_the_feed_ends(int names, int reviews)
    {
        using var feed = new Feed();
        feed.Manager.names = Enumerable.Range(0, names).Select(i => $"Name {i}").ToArray();
        feed.Manager.reviews = Enumerable.Range(0, reviews).Select(i => $"Review {i}").ToArray();
        feed.RunToEnd(feed.Manager.StartReviewsCoroutine([5, 4, 3]));
        Assert.Equal(3, feed.Manager.usedNames.Count);
        // what there is, is used before anything repeats
        Assert.Equal(names, feed.Manager.usedNames.Distinct().Count());
        // Capped at 3 because there are only three panels to fill, however many texts exist. The
        // names need no cap, since the cases supply at most two.
        Assert.Equal(Math.Min(reviews, 3), feed.Manager.usedReviews.Distinct().Count());
    }

    [Fact]
    public void Every_shown_star_covers_its_empty_slot_exactly()
    {
        using var feed = new Feed();
        feed.RunToEnd(feed.Manager.StartReviewsCoroutine([5, 3, 4]));

        // Both buffers take the four world corners of a rectangle and are overwritten for each
        // star.
        Span<Vector3> star = stackalloc Vector3[4];
        Span<Vector3> slot = stackalloc Vector3[4];
        var checkedStars = 0;
        foreach (var panel in feed.Manager.uiReviewPanels)
        {
            foreach (var shown in panel.starsGOs.Where(s => s.ActiveSelf))
            {
                shown.GetComponent<RectTransform>()!.GetWorldCorners(star);
                // A star is a child of its empty slot, so the slot's rectangle is reached through
                // the parent.
                shown.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(slot);
                for (var c = 0; c < 4; c++)
                {
                    Assert.Equal(slot[c].X, star[c].X, 0.01f);
                    Assert.Equal(slot[c].Y, star[c].Y, 0.01f);
                }
                checkedStars++;
            }
        }
        // 5 + 3 + 4 stars. Without this count the loops would also pass if no star were shown at
        // all.
        Assert.Equal(12, checkedStars);
    }

    [Fact]
    public void Three_reviews_of_4_5_and_3_stars_send_twelve_stars_that_raise_the_label_one_by_one_to_the_true_count()
    {
        using var feed = new Feed(storedCoins: 100);
        // Raises the hub's count to 112 but leaves the label at 100, as the check after the feed
        // shows. The flight has to close that gap of 12, which matches the 4 + 5 + 3 stars.
        feed.Hub.ChangeCoinsCount(12, false);

        feed.RunToEnd(feed.Manager.StartReviewsCoroutine([4, 5, 3]));

        var panels = feed.Manager.uiReviewPanels;
        Assert.All(panels, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.Equal([4, 5, 3], panels.Select(p => p.starsGOs.Count(s => s.ActiveSelf)));
        Assert.Equal(12, feed.Manager.FlightStars_Trs.Count);
        Assert.Equal(3, feed.Manager.usedNames.Distinct().Count());
        Assert.Equal(3, feed.Manager.usedReviews.Distinct().Count());
        Assert.Equal(3, feed.Manager.usedAvatars.Distinct().Count());
        Assert.Equal(feed.Manager.usedReviews, panels.Select(p => p.reviewText!.Text));
        Assert.Equal("100", feed.Label.Text);

        var shown = new List<string>();
        var flight = feed.Manager.StartRoutine(feed.Manager.StarsFlightCoroutine());
        Assert.True(feed.Game.RunUntil(() =>
        {
            // The wait condition doubles as a probe: it notes the label whenever its text differs
            // from the last one noted, so the list holds each step once and in order.
            if (shown.Count == 0 || shown[^1] != feed.Label.Text) shown.Add(feed.Label.Text);
            return !flight.IsRunning;
        }, 2000));

        // Thirteen values, 100 to 112: the starting text and one step for each of the twelve
        // stars. A step that skipped a number or went back would break the match.
        Assert.Equal(Enumerable.Range(100, 13).Select(n => n.ToString()), shown);
        Assert.Equal(112, feed.Hub.CoinsCount);
        Assert.Empty(feed.Manager.FlightStars_Trs);
        Assert.False(feed.Manager.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_while_the_second_review_is_typed_stops_its_text_shows_all_its_stars_and_the_third_starts_a_frame_later()
    {
        using var feed = new Feed();
        var feedTask = feed.Manager.StartRoutine(feed.Manager.StartReviewsCoroutine([3, 5, 4]));
        var second = feed.Manager.uiReviewPanels[1];
        var third = feed.Manager.uiReviewPanels[2];
        // Six letters are enough to be sure that typing is under way, with text still left for the
        // tap to cut off.
        Assert.True(feed.Game.RunUntil(() => second.currentText.Length >= 6, 3000));
        // typing runs at three frames a letter
        var typed = second.currentText.Length;
        feed.Game.Host.RunFrames(6);
        // Six frames at three frames a letter give two more letters.
        Assert.Equal(typed + 2, second.currentText.Length);

        feed.Game.Host.Pointer.Press(new Vector2(360f, 900f));
        // The press is held for one frame so the feed can react to it. The text is copied straight
        // afterwards, to prove later that nothing more was typed.
        feed.Game.Host.RunFrames(1);
        var atTap = second.currentText;
        Assert.False(second.IsAnimating);
        Assert.Equal(5, second.starsGOs.Count(s => s.ActiveSelf));
        feed.Game.Host.Pointer.Release();
        feed.Game.Host.RunFrames(1);

        Assert.True(third.SceneObject.ActiveSelf);
        Assert.Equal(atTap, second.reviewText!.Text);
        // The panel keeps the part typed before the tap, not the whole review, so the tap stops
        // the typing and does not complete it.
        Assert.NotEqual(feed.Manager.usedReviews[1], atTap);
        Assert.True(feed.Game.RunUntil(() => !feedTask.IsRunning, 3000));
        Assert.Equal(4, third.starsGOs.Count(s => s.ActiveSelf));
        // 3 + 5 + 4: cutting a review short costs none of its stars.
        Assert.Equal(12, feed.Manager.FlightStars_Trs.Count);
    }

    [Fact]
    public void An_empty_flight_waits_for_a_landing_puts_the_true_count_on_the_label_and_hides_the_feed()
    {
        using var feed = new Feed(storedCoins: 7);
        feed.Hub.ChangeCoinsCount(5, false);
        var started = feed.Game.Host.Runtime.Clock.Time;

        // The reviews were never run, so the flight starts with no stars to send. It must still
        // end and bring the label from 7 to 7 + 5 = 12.
        feed.RunToEnd(feed.Manager.StarsFlightCoroutine());

        // Measured on the game clock: one star's flight time plus a pause of 0.2 to 0.3 seconds,
        // the same wait as if a star had been on its way.
        Assert.InRange(feed.Game.Host.Runtime.Clock.Time - started, feed.Manager.starFlightTime + 0.2f, feed.Manager.starFlightTime + 0.3f);
        Assert.Equal("12", feed.Label.Text);
        Assert.False(feed.Manager.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_the_window_is_resized_the_stars_land_on_the_coin_where_it_is_now()
    {
        using var feed = new Feed();
        feed.RunToEnd(feed.Manager.StartReviewsCoroutine([3, 3, 3]));
        var star = feed.Manager.FlightStars_Trs[^1];
        // Turns the 720 by 1280 screen to landscape after the stars were laid out. The coin is
        // anchored to the top right corner, so it moves, and its position is read only after two
        // frames at the new size.
        feed.Game.Host.Runtime.Screen.Resize(1280, 720);
        feed.Game.Host.RunFrames(2);
        var coin = feed.Manager.coinOnHUD_Tr!.Position;

        var flight = feed.Manager.StartRoutine(feed.Manager.StarsFlightCoroutine());
        // Stops 0.02 seconds short of the landing, a little over one frame, while the star can
        // still be looked at. This relies on the last star in the list being the first to leave.
        feed.Game.Host.RunSeconds(feed.Manager.starFlightTime - 0.02f);
        Assert.InRange(star.Position.X, coin.X - 2f, coin.X + 2f);
        Assert.InRange(star.Position.Y, coin.Y - 2f, coin.Y + 2f);
        Assert.True(feed.Game.RunUntil(() => !flight.IsRunning, 600));
    }
}
