using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Orvik;
using Orvik.Store;

namespace Darkroom.Game.Scenes;

/// <summary>The main scene's token side: the counter beside the coins and the more-tokens popup.</summary>
public static partial class MainScene
{
    private static readonly Vector2 CounterSize = new(250f, 84f);
    private static readonly Vector2 OfferSize = new(580f, 170f);

    /// <summary>The token counter, left of the coin counter at the top of the heads-up display; the whole counter is its button.</summary>
    private static TokensHUD BuildTokensCounter(Canvas hud)
    {
        var panel = Ui.Image(hud, "Tokens HUD", Tunables.HudPanel);
        // centred pivot: the pulse grows the counter about its middle
        var gapFromCoins = 24f + 240f + 16f;
        panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-gapFromCoins - CounterSize.X / 2f, -24f - CounterSize.Y / 2f), CounterSize, new Vector2(0.5f, 0.5f));
        var button = panel.SceneObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        panel.SceneObject.AddComponent<CanvasGroup>();

        TokenIcon(panel, new Vector2(18f, 0f), 48f);
        var label = Ui.Label(panel, "Tokens Text", "0", Tunables.CoinFontSize, Tunables.CoinTextColor);
        label.RectTransform.Stretch(76f, 6f, 80f, 6f);
        label.Alignment = Alignment.MiddleRight;
        label.AutoSize = true;
        label.MinFontSize = 28f;

        var plus = Ui.Image(panel, "Plus", Tunables.PlusColor);
        plus.RaycastTarget = false;
        plus.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(52f, 52f));
        Ui.Label(plus, "Label", "+", 48f, Tunables.ButtonTextColor);

        var counter = panel.SceneObject.AddComponent<TokensHUD>();
        counter._countText = label;
        counter._button = button;
        return counter;
    }

    /// <summary>The popup over the whole screen: a backdrop that keeps taps off the game, and a card with the message, the offers and the close button.</summary>
    private static MoreTokensPopup BuildMoreTokensPopup()
    {
        var canvas = Ui.ScreenCanvas("More Tokens Popup", Tunables.PopupSortingOrder);
        var popup = canvas.SceneObject.AddComponent<MoreTokensPopup>();
        Ui.Panel(canvas, "Backdrop", Tunables.PopupBackdrop);

        var card = Ui.Image(canvas, "Card", Tunables.PopupCard);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(640f, 840f));

        var message = Ui.Label(card, "Message", "", 56f, Tunables.PopupInk);
        message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-30f, -40f), new Vector2(480f, 90f));
        message.AutoSize = true;
        message.MinFontSize = 30f;
        popup._messageText = message;

        var close = Ui.Button(card, "Close", "X", popup.Close, 44f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(84f, 84f));
        Paint(close, Tunables.CloseButtonColor, Tunables.PopupInk);

        var config = OrvikKit.gameConfig;
        popup._rvOffer = Offer(card, "Rewarded Offer", 0, "for one short ad", "Watch ad", Tunables.RewardedButtonColor, null);
        // the store's confirmation names the pack and the price the popup shows
        popup._firstOffer = Offer(card, "First Offer", 1, "token pack", "", Tunables.StoreButtonColor,
            new Product(Tunables.FirstOfferProductId, $"{config.TokensByFirstOffer} tokens", MoreTokensPopup.GetDollarsText(config.FirstOfferCents)));
        popup._secondOffer = Offer(card, "Second Offer", 2, "big token pack", "", Tunables.StoreButtonColor,
            new Product(Tunables.SecondOfferProductId, $"{config.TokensBySecondOffer} tokens", MoreTokensPopup.GetDollarsText(config.SecondOfferCents)));

        var sign = Ui.Image(card, "Ads Not Available", Tunables.NotAvailableColor);
        sign.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(580f, 96f));
        var signText = Ui.Label(sign, "Label", "No ad available right now. Please try again later.", 30f, Tunables.ButtonTextColor);
        signText.Wrap = true;
        signText.RectTransform.Stretch(20f, 6f, 20f, 6f);
        sign.SceneObject.AddComponent<NotAvailableSign>();
        sign.SceneObject.SetActive(false);
        popup._adsNotAvailableSign = sign.SceneObject;

        canvas.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>One offer row: the token icon and amount on the left, the action button on the right (its label is the price of a store offer).</summary>
    private static OfferButton Offer(Image card, string name, int row, string caption, string buttonText, Color buttonColor, Product? product)
    {
        var root = Ui.Image(card, name, Tunables.OfferCard);
        root.RaycastTarget = false;
        root.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f - row * (OfferSize.Y + 20f)), OfferSize);

        TokenIcon(root, new Vector2(24f, 0f), 72f);
        var tokens = Ui.Label(root, "Tokens Text", "", 60f, Tunables.PopupInk);
        tokens.Alignment = Alignment.MiddleLeft;
        tokens.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, 18f), new Vector2(210f, 76f), new Vector2(0f, 0.5f));
        var captionLabel = Ui.Label(root, "Caption", caption, 28f, Tunables.PopupMutedInk);
        captionLabel.Alignment = Alignment.MiddleLeft;
        captionLabel.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, -38f), new Vector2(210f, 40f), new Vector2(0f, 0.5f));

        var button = Ui.Button(root, "Button", buttonText, null, 40f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(220f, 100f));
        Paint(button, buttonColor, Tunables.ButtonTextColor);
        var offer = new OfferButton { Root = root.SceneObject, Button = button, TokensText = tokens };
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
    /// <paramref name="text"/>, and a token variant that adds the token icon and the price of one drawing. A press of
    /// either raises the token button's clicked event, which calls <paramref name="onClick"/>.
    /// </summary>
    public static TokenButton TokenActionButton(Component parent, string name, string text, Action onClick)
    {
        var holder = Ui.Node(parent, name);
        holder.SizeDelta = Tunables.TokenActionButtonSize;
        var plain = Ui.Button(holder, "Default Button", text, null, 44f);
        plain.GetComponent<RectTransform>()!.Stretch();
        Paint(plain, Tunables.RewardedButtonColor, Tunables.ButtonTextColor);

        var priced = Ui.Button(holder, "Tokens Button", text, null, 44f);
        priced.GetComponent<RectTransform>()!.Stretch();
        Paint(priced, Tunables.RewardedButtonColor, Tunables.ButtonTextColor);
        var pricedText = priced.GetComponentInChildren<Label>()!;
        pricedText.RectTransform.Stretch(20f, 0f, 120f, 0f);
        var badge = Ui.Image(priced, "Price", Tunables.HudPanel);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(104f, Tunables.TokenActionButtonSize.Y - 24f));
        TokenIcon(badge, new Vector2(10f, 0f), 36f);
        var price = Ui.Label(badge, "Price Text", "", 40f, Tunables.CoinTextColor);
        price.RectTransform.Stretch(50f, 0f, 8f, 0f);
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

    /// <summary>A token: a coloured square with a lighter core, <paramref name="size"/> units wide, from the parent's left edge.</summary>
    private static void TokenIcon(Component parent, Vector2 offset, float size)
    {
        var icon = Ui.Image(parent, "Token Icon", Tunables.TokenColor);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), offset, new Vector2(size, size), new Vector2(0f, 0.5f));
        var core = Ui.Image(icon, "Core", Tunables.TokenInnerColor);
        core.RaycastTarget = false;
        core.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.45f, size * 0.45f));
    }

    private static void Paint(Button button, Color color, Color textColor)
    {
        if (button.TargetGraphic is Image image) image.Color = color;
        var label = button.GetComponentInChildren<Label>();
        if (label != null) label.Color = textColor;
    }
}
