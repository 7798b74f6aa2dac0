using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Economy;
using Orvik;
using Orvik.Store;

namespace Darkroom.Game.Scenes;

/// <summary>The main scene's token side: the counter beside the coins and the more-tokens popup.</summary>
public static partial class MainScene
{
    private static readonly Vector2 CardSize = new(640f, 400f);
    private static readonly Vector2 OfferSize = new(576f, 150f);
    private static readonly Vector2 OfferButtonSize = new(210f, 96f);

    /// <summary>The token counter, left of the coin counter at the top of the heads-up display; the whole counter is its button.</summary>
    private static TokensHUD BuildTokensCounter(Canvas hud)
    {
        var theme = Theme.Current;
        var size = Tunables.CounterSize + new Vector2(40f, 0f);
        var counter = Kit.Counter(hud, "Tokens HUD", IconKind.Token, theme.Palette.Token, size);
        var panel = counter.Background;
        // centred pivot: the pulse grows the counter about its middle
        var gapFromCoins = Tunables.HudMargin + Tunables.CounterSize.X + 16f;
        panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-gapFromCoins - size.X / 2f, -Tunables.HudMargin - size.Y / 2f), size, new Vector2(0.5f, 0.5f));
        var button = Kit.MakeButton(panel, null);
        panel.SceneObject.AddComponent<CanvasGroup>();
        var label = counter.Number;
        label.SceneObject.Name = "Tokens Text";
        label.RectTransform.Stretch(size.Y, 6f, size.Y - 4f, 6f);

        var plus = Kit.Box(panel, "Plus", theme.Palette.Positive, theme.Radii.Pill);
        plus.RaycastTarget = false;
        plus.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(size.Y - 24f, size.Y - 24f));
        var plusIcon = Kit.Icon(plus, "Icon", IconKind.Plus, theme.Palette.Light, size.Y * 0.34f);
        plusIcon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size.Y * 0.34f, size.Y * 0.34f));

        var tokens = panel.SceneObject.AddComponent<TokensHUD>();
        tokens._countText = label;
        tokens._button = button;
        return tokens;
    }

    /// <summary>
    /// The popup over the whole screen: a dimmed backdrop that keeps taps off the game, and a paper card that
    /// grows in with the message, the offers the configuration shows (the card fits them, so a hidden offer
    /// leaves no gap) and the close button.
    /// </summary>
    private static MoreTokensPopup BuildMoreTokensPopup()
    {
        var theme = Theme.Current;
        var canvas = Ui.ScreenCanvas("More Tokens Popup", Tunables.PopupSortingOrder);
        var popup = canvas.SceneObject.AddComponent<MoreTokensPopup>();
        var backdrop = Ui.Panel(canvas, "Backdrop", theme.Palette.Backdrop);

        var card = Kit.Card(canvas, "Card", CardSize);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), CardSize);

        var header = Ui.Node(card, "Header");
        header.SizeDelta = new Vector2(CardSize.X, 150f);
        var badge = Kit.Box(header, "Token Badge", theme.Palette.Token, theme.Radii.Pill);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(72f, 72f));
        var badgeIcon = Kit.Icon(badge, "Icon", IconKind.Token, theme.Palette.Light, 46f);
        badgeIcon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(46f, 46f));
        var message = Kit.Title(header, "Message", "", theme.Palette.Ink, theme.Type.Heading + 6f);
        message.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(480f, 70f));
        popup._messageText = message;

        var close = Kit.IconButton(card, "Close", IconKind.Close, popup.Close, 76f, theme.Palette.PaperShade, theme.Palette.Ink);
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-22f, -22f), new Vector2(76f, 76f));

        var config = OrvikKit.gameConfig;
        popup._rvOffer = Offer(card, "Rewarded Offer", "for one short ad", "Watch", IconKind.Advertisement, theme.Palette.Positive, null, null);
        // the store's confirmation names the pack and the price the popup shows
        popup._firstOffer = Offer(card, "First Offer", "token pack", "", IconKind.Shop, theme.Palette.Safelight,
            new Product(Tunables.FirstOfferProductId, $"{config.TokensByFirstOffer} tokens", MoreTokensPopup.GetDollarsText(config.FirstOfferCents)), null);
        popup._secondOffer = Offer(card, "Second Offer", "big token pack", "", IconKind.Shop, theme.Palette.Safelight,
            new Product(Tunables.SecondOfferProductId, $"{config.TokensBySecondOffer} tokens", MoreTokensPopup.GetDollarsText(config.SecondOfferCents)), "Best value");

        var sign = Kit.Box(card, "Ads Not Available", theme.Palette.Negative, theme.Radii.Medium);
        sign.RectTransform.SizeDelta = new Vector2(OfferSize.X, 90f);
        var signText = Ui.Label(sign, "Label", "No ad available right now. Please try again later.", theme.Type.Caption + 2f, theme.Palette.Light);
        signText.Wrap = true;
        signText.RectTransform.Stretch(24f, 6f, 24f, 6f);
        sign.SceneObject.AddComponent<NotAvailableSign>();
        sign.SceneObject.SetActive(false);
        popup._adsNotAvailableSign = sign.SceneObject;

        var stack = card.SceneObject.AddComponent<StackFitter>();
        stack.Rows = [header, popup._rvOffer.Root!.GetComponent<RectTransform>()!, popup._firstOffer.Root!.GetComponent<RectTransform>()!,
            popup._secondOffer.Root!.GetComponent<RectTransform>()!, sign.RectTransform];
        stack.PaddingTop = 36f;
        stack.PaddingBottom = 36f;
        stack.Spacing = 18f;
        stack.Arrange();

        Popup.Attach(canvas.SceneObject, backdrop, card.RectTransform);

        canvas.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// One offer row: the token icon and amount on the left with a caption, the action button on the right (its
    /// label is the price of a store offer), and an optional ribbon.
    /// </summary>
    private static OfferButton Offer(RoundedBox card, string name, string caption, string buttonText, IconKind buttonIcon, Color buttonColor, Product? product, string? ribbon)
    {
        var theme = Theme.Current;
        var root = Kit.Box(card, name, theme.Palette.PaperShade, theme.Radii.Medium);
        root.RaycastTarget = false;
        root.RectTransform.SizeDelta = OfferSize;

        var icon = Kit.Icon(root, "Token Icon", IconKind.Token, theme.Palette.Token, 84f);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(84f, 84f), new Vector2(0f, 0.5f));
        var tokens = Ui.Label(root, "Tokens Text", "", theme.Type.Heading + 6f, theme.Palette.Ink);
        tokens.Face = FontFace.Title;
        tokens.Alignment = Alignment.MiddleLeft;
        tokens.AutoSize = true;
        tokens.MinFontSize = theme.Type.Caption;
        tokens.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(128f, 16f), new Vector2(210f, 64f), new Vector2(0f, 0.5f));
        var captionLabel = Ui.Label(root, "Caption", caption, theme.Type.Caption, theme.Palette.MutedInk);
        captionLabel.Alignment = Alignment.MiddleLeft;
        captionLabel.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(128f, -32f), new Vector2(220f, 40f), new Vector2(0f, 0.5f));

        var button = Kit.ColoredButton(root, "Button", buttonText, buttonColor, theme.Palette.Light, buttonIcon, null, OfferButtonSize);
        button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), OfferButtonSize);
        var offer = new OfferButton { Root = root.SceneObject, Button = button, TokensText = tokens };

        if (ribbon != null)
        {
            var tag = Kit.Box(root, "Ribbon", theme.Palette.Amber, theme.Radii.Pill);
            tag.RaycastTarget = false;
            tag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, 14f), new Vector2(150f, 40f), new Vector2(0f, 0.5f));
            var tagText = Ui.Label(tag, "Label", ribbon, theme.Type.Caption - 4f, theme.Palette.Ink);
            tagText.Face = FontFace.Title;
        }
        if (product == null) return offer;

        // a store offer's press opens the store's confirmation; the popup hears only of completed purchases
        var purchase = button.SceneObject.AddComponent<PurchaseButton>();
        purchase.Product = product;
        button.OnClick.AddListener(purchase.Purchase);
        offer.PurchaseButton = purchase;
        offer.PriceText = button.GetComponentInChildren<Label>();
        return offer;
    }

    /// <summary>
    /// An action button that costs tokens, for the scene's start-drawing and redraw controls: a plain variant with
    /// <paramref name="text"/> (and <paramref name="icon"/>), and a token variant that adds the token icon and the
    /// price of one drawing. A press of either raises the token button's clicked event, which calls
    /// <paramref name="onClick"/>. Both variants carry <paramref name="name"/>, so the control answers to the
    /// action's name whichever of them shows.
    /// </summary>
    public static TokenButton TokenActionButton(Component parent, string name, string text, Action onClick,
        IconKind? icon = null, Vector2? buttonSize = null, bool secondary = false)
    {
        var theme = Theme.Current;
        var size = buttonSize ?? Tunables.TokenActionButtonSize;
        var holder = Ui.Node(parent, name);
        holder.SizeDelta = size;
        Button Variant(IconKind? withIcon) => secondary
            ? Kit.SecondaryButton(holder, name, text, withIcon, null, size)
            : Kit.PrimaryButton(holder, name, text, withIcon, null, size);
        var plain = Variant(icon);
        plain.RectTransform.Stretch();

        var priced = Variant(null);
        priced.RectTransform.Stretch();
        var pricedText = priced.GetComponentInChildren<Label>()!;
        // the label keeps the left part, the price badge the right
        StopCentring(priced);
        pricedText.RectTransform.Stretch(24f, 0f, 124f, 0f);
        var badge = Kit.Box(priced, "Price", theme.Palette.SafelightDeep, theme.Radii.Pill);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(104f, size.Y - 24f));
        var tokenIcon = Kit.Icon(badge, "Token Icon", IconKind.Token, theme.Palette.Token, 40f);
        tokenIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        var price = Ui.Label(badge, "Price Text", "", theme.Type.Button, theme.Palette.Light);
        price.Face = FontFace.Title;
        price.RectTransform.Stretch(52f, 0f, 10f, 0f);
        price.AutoSize = true;
        price.MinFontSize = 20f;

        var o = holder.SceneObject;
        var wasActive = o.ActiveSelf;
        // wired before it first runs, as the editor would have it
        o.SetActive(false);
        var tokenButton = o.AddComponent<TokenButton>();
        tokenButton._buttons = [plain, priced];
        tokenButton._defaultButton = plain.SceneObject;
        tokenButton._tokensButton = priced.SceneObject;
        tokenButton._tokenCountText = price;
        tokenButton._clicked.AddListener(onClick);
        o.SetActive(wasActive);
        return tokenButton;
    }

    // the priced variant lays its label out itself, so the kit's centring of icon and label stands aside
    private static void StopCentring(Button button)
    {
        if (button.GetComponent<IconLabelRow>() is { } row) row.Enabled = false;
    }
}
