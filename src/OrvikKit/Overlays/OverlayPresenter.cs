using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Orvik.Ads;

namespace Orvik.Overlays;

/// <summary>
/// Draws the card on screen above everything else: a dimmed backdrop that keeps taps off the game, and the
/// card with its own controls. Rebuilt when the card changes; its texts follow the card every frame (Update).
/// </summary>
public sealed class OverlayPresenter : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 1000;

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.78f);
    private static readonly Color CardColor = new(0.98f, 0.97f, 0.94f, 1f);
    private static readonly Color InkColor = new(0.14f, 0.13f, 0.15f, 1f);
    private static readonly Color AccentColor = new(0.86f, 0.22f, 0.16f, 1f);
    private static readonly Color TrackColor = new(0.85f, 0.83f, 0.8f, 1f);
    private static readonly Color ButtonColor = new(0.86f, 0.84f, 0.8f, 1f);

    private OverlayQueue? queue;
    private Canvas? canvas;
    private SceneObject? shown;
    private Overlay? shownOverlay;
    private Label? status;
    private Button? closeButton;
    private Label? closeLabel;
    private RectTransform? progressFill;

    /// <summary>The card being drawn, or null.</summary>
    public Overlay? Shown => shownOverlay;

    /// <summary>The queue whose card is drawn; set once by the services.</summary>
    public OverlayQueue? Queue
    {
        get => queue;
        set
        {
            if (queue != null) queue.CurrentChanged -= Show;
            queue = value;
            if (queue != null) queue.CurrentChanged += Show;
            Show(queue?.Current);
        }
    }

    protected override void Awake()
    {
        canvas = Ui.ScreenCanvas("OrvikKit Overlay", SortingOrder);
        canvas.SceneObject.SurviveSceneLoads();
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (queue != null) queue.CurrentChanged -= Show;
        if (canvas is { IsDestroyed: false }) SceneObject.Destroy(canvas.SceneObject);
    }

    private void Show(Overlay? overlay)
    {
        if (ReferenceEquals(overlay, shownOverlay)) return;
        if (shown is { IsDestroyed: false }) SceneObject.Destroy(shown);
        shown = null;
        shownOverlay = overlay;
        status = null;
        closeButton = null;
        closeLabel = null;
        progressFill = null;
        if (overlay == null || canvas == null) return;

        var backdrop = Ui.Panel(canvas, overlay.GetType().Name, Backdrop);
        shown = backdrop.SceneObject;
        var card = Ui.Image(backdrop, "Card", CardColor);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 560f));
        var title = Ui.Label(card, "Title", overlay.Title, 46f, InkColor);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(560f, 70f));

        switch (overlay)
        {
            case AdOverlay ad:
                BuildAd(card, ad);
                break;
            case RatePromptOverlay prompt:
                BuildRatePrompt(card, prompt);
                break;
            case PurchaseOverlay purchase:
                BuildPurchase(card, purchase);
                break;
        }

        Refresh();
    }

    private void BuildAd(Image card, AdOverlay ad)
    {
        var body = Ui.Label(card, "Body", ad.Kind == AdKind.Rewarded
            ? "A short message from our sponsors. Stay to the end to earn your reward."
            : "A short message from our sponsors. Your drawing is safe; the game goes on when you close this.", 30f, InkColor);
        body.Wrap = true;
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(540f, 150f));

        var track = Ui.Image(card, "Progress", TrackColor);
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(500f, 20f));
        var fill = Ui.Image(track, "Fill", AccentColor);
        fill.RaycastTarget = false;
        progressFill = fill.RectTransform;
        progressFill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        progressFill.Pivot = Vector2.Zero;
        progressFill.SizeDelta = Vector2.Zero;
        progressFill.AnchoredPosition = Vector2.Zero;

        status = Ui.Label(card, "Status", "", 28f, InkColor);
        status.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -95f), new Vector2(560f, 50f));

        closeButton = Ui.Button(card, "Close", ad.CloseText, () => ad.Close(), 36f);
        closeButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(260f, 90f));
        Paint(closeButton, ButtonColor);
        closeLabel = closeButton.GetComponentInChildren<Label>();
    }

    private static void BuildRatePrompt(Image card, RatePromptOverlay prompt)
    {
        var message = Ui.Label(card, "Message", prompt.Message, 30f, InkColor);
        message.Wrap = true;
        message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(540f, 110f));

        var stars = Ui.Node(card, "Stars");
        stars.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(540f, 90f));
        var row = stars.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 15f;
        row.ChildAlignment = Alignment.MiddleCenter;
        for (var n = 1; n <= 5; n++)
        {
            var count = n;
            var star = Ui.Button(stars, $"Rate {n}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), () => prompt.Rate(count), 40f);
            star.GetComponent<RectTransform>()!.SizeDelta = new Vector2(90f, 90f);
            Paint(star, new Color(0.98f, 0.78f, 0.2f, 1f));
        }

        var later = Ui.Button(card, "Not now", "Not now", () => prompt.NotNow(), 34f);
        later.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(260f, 90f));
        Paint(later, ButtonColor);
    }

    private static void BuildPurchase(Image card, PurchaseOverlay purchase)
    {
        var message = Ui.Label(card, "Message", purchase.Message, 34f, InkColor);
        message.Wrap = true;
        message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(540f, 160f));
        var note = Ui.Label(card, "Note", "No money is charged in this version of the store.", 26f, new Color(0.4f, 0.38f, 0.4f, 1f));
        note.Wrap = true;
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(540f, 70f));

        var buy = Ui.Button(card, "Buy", "Buy", () => purchase.Confirm(), 36f);
        buy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(140f, 50f), new Vector2(240f, 90f));
        Paint(buy, new Color(0.3f, 0.75f, 0.48f, 1f));
        var cancel = Ui.Button(card, "Cancel", "Cancel", () => purchase.Cancel(), 36f);
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-140f, 50f), new Vector2(240f, 90f));
        Paint(cancel, ButtonColor);
    }

    private static void Paint(Button button, Color color)
    {
        if (button.TargetGraphic is Image image) image.Color = color;
    }

    private void Refresh()
    {
        if (shownOverlay is not AdOverlay ad) return;
        if (status != null) status.Text = ad.StatusText;
        if (closeButton != null) closeButton.Interactable = ad.CanClose;
        if (closeLabel != null) closeLabel.Text = ad.CloseText;
        if (progressFill != null)
        {
            var fraction = ad.Duration > 0f ? Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f) : 1f;
            progressFill.AnchorMax = new Vector2(fraction, 1f);
        }
    }
}
