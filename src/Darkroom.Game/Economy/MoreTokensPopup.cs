using System.Collections;
using System.Globalization;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Publisher;
using Darkroom.Game.Services;
using Orvik;
using Orvik.Store;

namespace Darkroom.Game.Economy;

/// <summary>
/// The window through which the player gets more tokens: a rewarded advertisement and two store packs, shown
/// as the remote configuration's tokens role says. Its scene object's active state is its open state. While
/// open it hides the book menu and the review feed and forces the heads-up display on; closing puts back what
/// was shown when it opened.
/// </summary>
public sealed class MoreTokensPopup : Component
{
    /// <summary>The advertisement placement of the rewarded offer.</summary>
    public const string RewardedPlace = "ad_rewarded_tokens";

    /// <summary>The message a refused drawing opens the popup with.</summary>
    public const string NotEnoughTokensMessage = "Not Enough Tokens";

    /// <summary>Shows the message passed to <see cref="Open"/>.</summary>
    public Label? _messageText;

    public OfferButton _rvOffer = new();

    public OfferButton _firstOffer = new();

    public OfferButton _secondOffer = new();

    /// <summary>Shown when the rewarded offer is pressed and no advertisement is available.</summary>
    public SceneObject? _adsNotAvailableSign;

    /// <summary>The drawing flow, whose review feed the popup hides while open; null while the scene has none.</summary>
    public IReviewsVisibility? _drawingManager;

    private bool isBookShowedBeforeOpen;
    private bool isHUDShowedBeforeOpen;
    private bool isReviewsShowedBeforeOpen;
    private Routine? closing;

    /// <summary>True while the popup is open (its scene object active in the hierarchy).</summary>
    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Opens the popup with a one-line message. While it is open already only the message changes, and what
    /// it restores on closing stays what was shown at the first opening.
    /// </summary>
    public void Open(string message)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            SetMessage(message);
            return;
        }

        var hub = Hub;
        var drawing = DrawingFlow;
        isBookShowedBeforeOpen = hub?.IsBooksShowed() ?? false;
        isHUDShowedBeforeOpen = hub?.IsHUDCanvasActive() ?? false;
        isReviewsShowedBeforeOpen = drawing?.IsReviewsShowed ?? false;
        SetMessage(message);

        var config = OrvikKit.gameConfig;
        if (_rvOffer.Button != null)
        {
            // exactly one handler of ours however often the popup opens
            _rvOffer.Button.OnClick.RemoveListener(OnRVOfferButtonClicked);
            _rvOffer.Button.OnClick.AddListener(OnRVOfferButtonClicked);
        }
        SetText(_rvOffer.TokensText, Plus(config.TokensByRV));

        BindPurchase(_firstOffer, OnFirstPromotionButtonClicked);
        SetText(_firstOffer.TokensText, Plus(config.TokensByFirstOffer));
        SetText(_firstOffer.PriceText, GetDollarsText(config.FirstOfferCents));

        BindPurchase(_secondOffer, OnSecondPromotionButtonClicked);
        SetText(_secondOffer.TokensText, Plus(config.TokensBySecondOffer));
        SetText(_secondOffer.PriceText, GetDollarsText(config.SecondOfferCents));

        _rvOffer.Root?.SetActive(config.TokensRole != 0);
        _firstOffer.Root?.SetActive(config.TokensRole == 2);
        _secondOffer.Root?.SetActive(config.TokensRole == 2);
        // a fresh opening does not carry the sign of an earlier one
        _adsNotAvailableSign?.SetActive(false);

        // reports the offer to the services when an advertisement could be shown; the offer stays either way
        OrvikHelper_Script.OrvikHelperScript.CheckRewardedAvailability(RewardedPlace, true);

        if (hub != null)
        {
            hub.HideBooksForPopup(false);
            hub.SetHUDCanvasActive(true);
        }
        if (drawing != null) drawing.IsReviewsShowed = false;

        SceneObject.SetActive(true);
    }

    /// <summary>Closes the popup over two frames, putting back the book menu, the heads-up display and the review feed as they were.</summary>
    public void Close()
    {
        // a grant and a press of the close button in the same frame close once
        if (SceneObject.ActiveInHierarchy && closing is not { IsRunning: true }) closing = StartRoutine(CloseCoroutine());
    }

    /// <summary>
    /// A price in whole cents as dollars: "$2" for whole dollars, otherwise two digits of cents ("$0.99",
    /// "$1.05"); a negative amount, which only a misconfigured price gives, keeps its sign in front ("-$0.05").
    /// </summary>
    public static string GetDollarsText(int cents)
    {
        var sign = cents < 0 ? "-" : "";
        // widened first: the magnitude of the smallest integer does not fit an int
        var magnitude = Math.Abs((long)cents);
        var dollars = magnitude / 100;
        var rest = magnitude % 100;
        return rest != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}${1}.{2:00}", sign, dollars, rest)
            : string.Format(CultureInfo.InvariantCulture, "{0}${1}", sign, dollars);
    }

    /// <summary>The rewarded offer's press: an advertisement whose reward adds tokens and closes, or the not-available sign anew.</summary>
    public void OnRVOfferButtonClicked()
    {
        var facade = OrvikHelper_Script.OrvikHelperScript;
        if (facade.CheckRewardedAvailability(RewardedPlace, false))
        {
            facade.ShowRewarded(RewardedPlace, () =>
            {
                Wallet.AddTokens(OrvikKit.gameConfig.TokensByRV);
                Close();
            });
            return;
        }

        if (_adsNotAvailableSign == null) return;
        // off and on again, so the sign appears anew on every such press
        _adsNotAvailableSign.SetActive(false);
        _adsNotAvailableSign.SetActive(true);
    }

    /// <summary>A completed purchase of the first pack: reported to the services, its tokens added, the popup closed.</summary>
    public void OnFirstPromotionButtonClicked(Product product) => Grant(product, OrvikKit.gameConfig.TokensByFirstOffer);

    /// <summary>A completed purchase of the second pack.</summary>
    public void OnSecondPromotionButtonClicked(Product product) => Grant(product, OrvikKit.gameConfig.TokensBySecondOffer);

    private void Grant(Product product, int tokens)
    {
        OrvikKit.trackPurchase(product, null);
        Wallet.AddTokens(tokens);
        Close();
    }

    private IEnumerator CloseCoroutine()
    {
        yield return null;
        var hub = Hub;
        if (isBookShowedBeforeOpen) hub?.ShowBooksForPopup(false);
        if (!isHUDShowedBeforeOpen) hub?.SetHUDCanvasActive(false);
        var drawing = DrawingFlow;
        if (isReviewsShowedBeforeOpen && drawing != null) drawing.IsReviewsShowed = true;
        yield return null;
        SceneObject.SetActive(false);
    }

    private static IPopupBackdrop? Hub => SceneServices.Find<IPopupBackdrop>();

    private IReviewsVisibility? DrawingFlow => _drawingManager switch
    {
        Component { IsDestroyed: true } => null,
        var flow => flow,
    };

    private static void BindPurchase(OfferButton offer, Action<Product> handler)
    {
        if (offer.PurchaseButton == null) return;
        offer.PurchaseButton.PurchaseCompleted -= handler;
        offer.PurchaseButton.PurchaseCompleted += handler;
    }

    private void SetMessage(string message) => SetText(_messageText, message);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static string Plus(int tokens) => "+" + tokens.ToString(CultureInfo.InvariantCulture);
}
