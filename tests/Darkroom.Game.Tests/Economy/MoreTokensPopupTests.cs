/*
 * Checks the popup that offers tokens, from the price text and the visible offers to watching an
 * advertisement or buying a pack. Each test builds a token scene with a chosen role, opens the
 * popup and taps its real buttons, then answers the overlay that appears. Closing takes several
 * frames, so tests wait for it before they check what was put back. Grants are checked in the
 * wallet and, where it matters, in the recorded events.
 */
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Orvik.Ads;
using Orvik.Hosting;
using Orvik.Overlays;
using Xunit;

namespace Darkroom.Game.Tests.Economy;

public class MoreTokensPopupTests
{
    /// <summary>
    /// Cents appear only when they are not zero, and are padded: 105 gives $1.05 while 200 gives
    /// $2. The smallest int is a case of its own because its absolute value does not fit in an int,
    /// so a plain negation would overflow.
    /// </summary>
    [Theory]
    [InlineData(99, "$0.99")]
    [InlineData(199, "$1.99")]
    [InlineData(200, "$2")]
    [InlineData(105, "$1.05")]
    [InlineData(5, "$0.05")]
    [InlineData(1000, "$10")]
    [InlineData(0, "$0")]
    [InlineData(-5, "-$0.05")]
    [InlineData(-105, "-$1.05")]
    [InlineData(-200, "-$2")]
    [InlineData(int.MinValue, "-$21474836.48")]
    public void Prices_are_dollars_with_two_digit_cents_whole_dollars_without_and_any_minus_sign_in_front(int cents, string expected) =>
        Assert.Equal(expected, MoreTokensPopup.GetDollarsText(cents));

    /// <summary>
    /// The role does not simply add offers as it grows: 0 shows none, 1 and 3 show the rewarded
    /// offer alone, and 2 adds both store packs. The amounts and prices are filled in for hidden
    /// offers too, which is why the text checks hold in every row.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    public void The_offers_shown_follow_the_tokens_role_and_carry_the_configured_amounts_and_prices(int tokensRole, bool rewarded, bool store)
    {
        using var scene = new TokensScene(tokensRole);

        scene.Popup.Open("More Tokens");

        var popup = scene.Popup;
        Assert.True(popup.IsOpen);
        Assert.Equal("More Tokens", popup._messageText!.Text);
        Assert.Equal(rewarded, popup._rvOffer.Root!.ActiveInHierarchy);
        Assert.Equal(store, popup._firstOffer.Root!.ActiveInHierarchy);
        Assert.Equal(store, popup._secondOffer.Root!.ActiveInHierarchy);
        Assert.Equal("+5", popup._rvOffer.TokensText!.Text);
        Assert.Equal("+50", popup._firstOffer.TokensText!.Text);
        Assert.Equal("$0.99", popup._firstOffer.PriceText!.Text);
        Assert.Equal("+100", popup._secondOffer.TokensText!.Text);
        Assert.Equal("$1.99", popup._secondOffer.PriceText!.Text);
        Assert.False(popup._adsNotAvailableSign!.ActiveSelf);
    }

    [Fact]
    public void Open_hides_the_books_and_the_reviews_and_forces_the_hud_on_and_close_puts_back_what_the_first_open_saw()
    {
        using var scene = new TokensScene(tokensRole: 2);
        var hub = scene.Hub;
        // The HUD starts off and the reviews on, the opposite of what the open popup wants, so
        // restoring them can be told apart from leaving them alone.
        hub.SetHUDCanvasActive(false);
        scene.Reviews.IsReviewsShowed = true;
        Assert.True(hub.IsBooksShowed());

        scene.Popup.Open("Not Enough Tokens");
        Assert.False(hub.IsBooksShowed());
        Assert.False(hub.contentScrollHotfix_Image!.Enabled);
        Assert.False(hub.bookMenuCanvas_GO!.ActiveSelf);
        Assert.True(hub.IsHUDCanvasActive());
        Assert.False(scene.Reviews.IsReviewsShowed);

        // a second open only changes the message, whatever the screen shows now
        scene.Host.RunFrames(1);
        // Tapping the counter opens the popup again. Had this open saved the screen state anew, it
        // would have stored hidden books and a visible HUD, and closing would bring back the wrong
        // screen.
        scene.Tap(scene.Counter);
        Assert.Equal("More Tokens", scene.Popup._messageText!.Text);

        scene.Popup.Close();
        scene.Host.RunFrames(1);
        // Still open one frame after Close, because closing runs over time; the restored state is
        // checked only once it has ended.
        Assert.True(scene.Popup.IsOpen);
        Assert.True(scene.RunUntilClosed());
        Assert.True(hub.IsBooksShowed());
        Assert.True(hub.contentScrollHotfix_Image.Enabled);
        Assert.True(hub.bookMenuCanvas_GO.ActiveSelf);
        Assert.False(hub.IsHUDCanvasActive());
        Assert.True(scene.Reviews.IsReviewsShowed);
    }

    [Fact]
    public void Over_the_review_feed_the_feed_hides_while_open_and_returns_while_the_books_stay_hidden_and_the_hud_on()
    {
        using var scene = new TokensScene(tokensRole: 1);
        var hub = scene.Hub;
        // The books are hidden before the popup opens, so closing must not show them. The HUD is
        // left alone and is on throughout.
        hub.HideBooksForPopup(false);
        scene.Reviews.IsReviewsShowed = true;

        scene.Popup.Open("Not Enough Tokens");
        Assert.False(scene.Reviews.IsReviewsShowed);
        scene.Host.RunFrames(1);
        scene.Tap(scene.Popup.SceneObject.Transform.Find("Card/Close")!.SceneObject.GetComponent<Button>()!);
        Assert.True(scene.RunUntilClosed());

        Assert.False(hub.IsBooksShowed());
        Assert.False(hub.bookMenuCanvas_GO!.ActiveSelf);
        Assert.True(hub.IsHUDCanvasActive());
        Assert.True(scene.Reviews.IsReviewsShowed);
    }

    [Fact]
    public void Without_a_book_menu_or_a_drawing_flow_the_popup_still_opens_and_closes()
    {
        using var scene = new TokensScene(tokensRole: 1, withBookMenu: false);
        // The popup must cope with both being absent: no book menu in the scene and no drawing
        // manager to ask.
        scene.Popup._drawingManager = null;
        Assert.False(scene.Hub.IsBooksShowed());

        scene.Popup.Open("More Tokens");
        Assert.True(scene.Popup.IsOpen);
        scene.Popup.Close();
        Assert.True(scene.RunUntilClosed());
        Assert.True(scene.Hub.IsHUDCanvasActive());
    }

    [Fact]
    public void A_completed_purchase_of_the_second_pack_adds_its_tokens_once_reports_it_closes_the_popup_and_pulses_the_counter()
    {
        using var scene = new TokensScene(tokensRole: 2, storedTokens: 1);
        // rebinding on every open leaves one handler, however often the popup opened
        for (var i = 0; i < 3; i++)
        {
            scene.Popup.Open("More Tokens");
            scene.Popup.Close();
            Assert.True(scene.RunUntilClosed());
        }

        scene.Popup.Open("More Tokens");
        scene.Host.RunFrames(1);
        scene.Tap(scene.Popup._secondOffer.Button!);
        var confirmation = Assert.IsType<PurchaseOverlay>(OrvikKitHost.Overlays!.Current);
        // Showing the confirmation grants nothing yet; the tokens come with Confirm.
        Assert.Equal(1, Wallet.TokenCount);
        confirmation.Confirm();

        // One stored token plus the pack's 100 makes 101. A handler left over from the three
        // earlier openings would add the pack again and record a second purchase. The same total
        // must also be in the stored settings.
        Assert.Equal(101, Wallet.TokenCount);
        Assert.Equal(101, scene.Game.Settings.GetInt(Wallet.TokenCountKey));
        Assert.True(scene.Counter.IsPulsing);
        Assert.True(scene.RunUntilClosed());
        var purchase = Assert.Single(scene.Game.Events("purchase"));
        Assert.Equal(Darkroom.Game.Scenes.MainScene.Tunables.SecondOfferProductId, purchase.GetProperty("product").GetString());
    }

    [Fact]
    public void A_declined_purchase_grants_nothing_and_the_popup_stays_open()
    {
        using var scene = new TokensScene(tokensRole: 2, storedTokens: 0);

        scene.Popup.Open("Not Enough Tokens");
        scene.Host.RunFrames(1);
        scene.Tap(scene.Popup._firstOffer.Button!);
        Assert.IsType<PurchaseOverlay>(OrvikKitHost.Overlays!.Current).Cancel();
        // The frames give a late grant or a closing popup time to show itself before the checks.
        scene.Host.RunFrames(5);

        Assert.Equal(0, Wallet.TokenCount);
        Assert.True(scene.Popup.IsOpen);
        Assert.Empty(scene.Game.Events("purchase"));
    }

    [Fact]
    public void A_rewarded_advertisement_watched_to_the_end_adds_its_tokens_and_closes_and_one_closed_early_grants_nothing()
    {
        using var scene = new TokensScene(tokensRole: 1, storedTokens: 0);
        scene.Popup.Open("Not Enough Tokens");
        Assert.Single(scene.Game.Events("rewarded_offer"));
        scene.Host.RunFrames(1);

        scene.Tap(scene.Popup._rvOffer.Button!);
        // Closing at once succeeds as a close but comes before the rewarded time has passed, so no
        // tokens follow and the popup stays for another try.
        Assert.True(Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current).Close());
        scene.Host.RunFrames(5);
        Assert.Equal(0, Wallet.TokenCount);
        Assert.True(scene.Popup.IsOpen);

        scene.Tap(scene.Popup._rvOffer.Button!);
        var ad = Assert.IsType<AdOverlay>(OrvikKitHost.Overlays!.Current);
        // Runs a tenth of a second past the configured time, so the reward is certainly due when
        // the advertisement is closed.
        scene.Host.RunSeconds(scene.Game.Options.RewardedSeconds + 0.1f);
        Assert.True(ad.Close());
        scene.Host.RunFrames(1);

        Assert.Equal(5, Wallet.TokenCount);
        Assert.True(scene.RunUntilClosed());
        // the availability query of a press reports no offer; only the opening did
        Assert.Single(scene.Game.Events("rewarded_offer"));
    }

    [Fact]
    public void Without_an_advertisement_a_press_shows_the_sign_anew_each_time_and_the_popup_stays_open()
    {
        using var scene = new TokensScene(tokensRole: 1, storedTokens: 0, ads: AdAvailability.Never);
        var sign = scene.Popup._adsNotAvailableSign!;
        scene.Popup.Open("Not Enough Tokens");
        // The offer event is recorded on opening only when an advertisement is available.
        Assert.Empty(scene.Game.Events("rewarded_offer"));
        scene.Host.RunFrames(1);

        scene.Tap(scene.Popup._rvOffer.Button!);
        Assert.True(sign.ActiveSelf);
        // Two waits of 1.4 seconds put the check 2.8 seconds after the first press but only 1.4
        // after the second. Full opacity there shows that the second press restarted the sign
        // rather than letting the first showing fade out.
        scene.Host.RunSeconds(1.4f);
        scene.Tap(scene.Popup._rvOffer.Button!);
        // shown anew: the second press restarts the sign's time on screen
        scene.Host.RunSeconds(1.4f);
        Assert.True(sign.ActiveSelf);
        Assert.Equal(1f, CanvasGroup.AlphaAt(sign));
        Assert.True(scene.Host.RunUntil(() => !sign.ActiveSelf, 120));

        Assert.Equal(0, Wallet.TokenCount);
        Assert.True(scene.Popup.IsOpen);
        // No overlay may open when there is no advertisement to show.
        Assert.Null(OrvikKitHost.Overlays!.Current);
    }
}
