/*
 * Checks the overlay cards as a player meets them, by finding their controls in the persistent
 * scene and tapping them at their place on screen. Cards are requested through OrvikKit or
 * OrvikKitHost, and frames are run before their controls are looked up. Control finds a button by
 * its path under "OrvikKit Overlay", so renaming an object there breaks these tests. Tap sends the
 * press through the host's pointer, and the outcome is read from callbacks, from the scene or from
 * the overlay object.
 */
using Darkroom.Engine.UI;
using Orvik.Hosting;
using Orvik.Overlays;
using Orvik.Store;
using OrvikKit.Tests.Support;
using Xunit;

namespace OrvikKit.Tests.Hosting;

public class OverlayPresenterTests
{
    /// <summary>
    /// A missing object and an object without a Button both fail here with the path in the message,
    /// instead of as a null reference later.
    /// </summary>
    private static Button Control(ServicesFixture services, string path) =>
        services.Host.Runtime.PersistentScene.Find("OrvikKit Overlay/" + path)?.GetComponent<Button>()
        ?? throw new Xunit.Sdk.XunitException($"no control at '{path}'");

    /// <summary>
    /// Taps the centre of the button's screen rectangle rather than calling the button, so its
    /// position and its Interactable state count. The two frames let the press and what it sets off
    /// run.
    /// </summary>
    private static void Tap(ServicesFixture services, Button button)
    {
        services.Host.Pointer.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        services.Host.RunFrames(2);
    }

    [Fact]
    public void A_rewarded_card_closed_early_by_its_button_earns_nothing_and_one_watched_to_the_end_earns_the_reward()
    {
        using var services = new ServicesFixture();
        var results = new List<bool>();

        Orvik.OrvikKit.showRewarded("ad_rewarded_tokens", results.Add);
        services.Host.RunFrames(1);
        var close = Control(services, "AdOverlay/Card/Close");
        Assert.Equal("Close", close.GetComponentInChildren<Label>()!.Text);
        Tap(services, close);
        Assert.Equal([false], results);
        Assert.Null(services.Host.Runtime.PersistentScene.Find("OrvikKit Overlay/AdOverlay"));

        Orvik.OrvikKit.showRewarded("ad_rewarded_tokens", results.Add);
        // 1.1 seconds is past the 1 second length, so the same control now reads Collect and
        // grants the reward.
        services.Host.RunSeconds(1.1f);
        var collect = Control(services, "AdOverlay/Card/Close");
        Assert.Equal("Collect", collect.GetComponentInChildren<Label>()!.Text);
        Tap(services, collect);
        Assert.Equal([false, true], results);
    }

    [Fact]
    public void An_interstitial_with_countdown_keeps_its_close_button_disabled_until_it_has_played()
    {
        using var services = new ServicesFixture();
        var closed = 0;
        Orvik.OrvikKit.showInterstitial("ad_interstitial_save", () => closed++, countdown: true);
        services.Host.RunFrames(1);

        var close = Control(services, "AdOverlay/Card/Close");
        Assert.False(close.Interactable);
        // The tap lands on a disabled button and must change nothing.
        Tap(services, close);
        Assert.Equal(0, closed);

        services.Host.RunSeconds(0.6f);
        Assert.True(close.Interactable);
        Tap(services, close);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_purchase_and_rating_cards_answer_through_their_own_buttons()
    {
        using var services = new ServicesFixture();
        var bought = new List<string>();
        // Both cards are requested before any frame runs; the rating prompt waits behind the
        // purchase and becomes current once Buy is tapped.
        OrvikKitHost.RequestPurchase(new Product("tokens_100", "100 tokens", "$1.99"), p => bought.Add(p.Id));
        Orvik.OrvikKit.showRateAppPopup();
        services.Host.RunFrames(1);

        Tap(services, Control(services, "PurchaseOverlay/Card/Buy"));
        Assert.Equal(["tokens_100"], bought);

        var prompt = Assert.IsType<RatePromptOverlay>(OrvikKitHost.Overlays!.Current);
        services.Host.RunFrames(1);
        Tap(services, Control(services, "RatePromptOverlay/Card/Stars/Rate 5"));
        // The overlay object outlives its card, so the stars can be read after it has closed.
        Assert.Equal(5, prompt.Stars);
        Assert.Null(OrvikKitHost.Overlays.Current);
    }

    [Fact]
    public void The_rating_prompt_keeps_its_message_clear_of_the_row_of_stars()
    {
        using var services = new ServicesFixture();
        Orvik.OrvikKit.showRateAppPopup();
        services.Host.RunSeconds(1f);

        var message = services.Host.Runtime.PersistentScene.Find("OrvikKit Overlay/RatePromptOverlay/Card/Message")!.GetComponent<Label>()!;
        // A message of one line could pass without testing the tight case, so wrapping is required
        // first.
        Assert.True(message.Lines.Count >= 2, "the message is expected to wrap");
        var box = message.RectTransform.CanvasRect;
        // Measures where the text ends, not its box, taking the text as centred in it with Y
        // pointing up. With Y 100, height 80 and text 40 high, the text ends at 100 + 40 - 20 =
        // 120, and the stars may reach 104 at most.
        var textBottom = box.Y + box.Height / 2f - message.PreferredHeight / 2f;
        var starsTop = Control(services, "RatePromptOverlay/Card/Stars/Rate 1").RectTransform.CanvasRect.YMax;
        Assert.True(textBottom - starsTop >= 16f, $"message ends at {textBottom}, stars start at {starsTop}");
    }

    [Fact]
    public void A_closed_card_is_gone_for_lookups_and_taps_at_once_and_is_drawn_shrinking_away_for_a_moment()
    {
        using var services = new ServicesFixture();
        var bought = new List<string>();
        OrvikKitHost.RequestPurchase(new Product("tokens_100", "100 tokens", "$1.99"), p => bought.Add(p.Id));
        services.Host.RunSeconds(1f);
        var buy = Control(services, "PurchaseOverlay/Card/Buy");
        // The position is taken before the tap, because the button can no longer be looked up once
        // the card has closed.
        var spot = buy.GetComponent<RectTransform>()!.ScreenRect.Center;
        services.Host.Pointer.Tap(spot);
        services.Host.RunFrames(1);

        Assert.Null(services.Host.Runtime.PersistentScene.Find("OrvikKit Overlay/PurchaseOverlay"));
        var ui = UiSystem.Of(services.Host.Runtime);
        var afterimage = Assert.Single(ui.Afterimages);
        // The closed card has left the scene but lives on under the afterimage's canvas, buttons
        // included, which is why a second tap on the same spot is worth testing.
        Assert.NotNull(afterimage.Canvas.Transform.Find("PurchaseOverlay/Card/Buy"));
        // a second tap on the same spot finds nothing to press
        services.Host.Pointer.Tap(spot);
        services.Host.RunFrames(2);
        Assert.Equal(["tokens_100"], bought);

        services.Host.RunSeconds(1f);
        // After a further second the afterimage must have been destroyed, not merely hidden.
        Assert.True(afterimage.Canvas.IsDestroyed);
    }
}
