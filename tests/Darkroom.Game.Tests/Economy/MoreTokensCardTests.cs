using Darkroom.Engine.UI;
using Xunit;

namespace Darkroom.Game.Tests.Economy;

public class MoreTokensCardTests
{
    // the card holds its header and the offers it shows, with no room kept for hidden ones
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void The_card_fits_the_offers_the_configuration_shows(int tokensRole, int offersShown)
    {
        using var scene = new TokensScene(tokensRole: tokensRole);
        scene.Popup.Open("More Tokens");
        scene.Host.RunFrames(2);
        var card = scene.Popup.SceneObject.Transform.Find("Card")!.SceneObject.GetComponent<RectTransform>()!;
        var header = card.Transform.Find("Header")!.SceneObject.GetComponent<RectTransform>()!;
        var offers = new[] { scene.Popup._rvOffer, scene.Popup._firstOffer, scene.Popup._secondOffer };
        var shown = offers.Where(o => o.Root!.ActiveSelf).Select(o => o.Root!.GetComponent<RectTransform>()!).ToList();
        Assert.Equal(offersShown, shown.Count);

        var cardRect = card.ScreenRect;
        var contentTop = header.ScreenRect.YMax;
        var contentBottom = shown.Count > 0 ? shown.Min(r => r.ScreenRect.Y) : header.ScreenRect.Y;
        // what is left above and below the content is the card's padding, on a 720 × 1280 screen in canvas units
        Assert.InRange(cardRect.YMax - contentTop, 20f, 60f);
        Assert.InRange(contentBottom - cardRect.Y, 20f, 60f);
        foreach (var row in shown) Assert.True(cardRect.Contains(row.ScreenRect.Center));

        // the not-available sign, when it shows, grows the card instead of covering an offer
        if (tokensRole == 0) return;
        var before = cardRect.Height;
        scene.Popup._adsNotAvailableSign!.SetActive(true);
        scene.Host.RunFrames(1);
        Assert.True(card.ScreenRect.Height > before + 60f);
        var sign = scene.Popup._adsNotAvailableSign.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var row in shown) Assert.True(sign.YMax <= row.ScreenRect.Y + 0.5f);
    }
}
