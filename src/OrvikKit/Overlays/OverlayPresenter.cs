/*
 * Turns the overlay queue's current card into controls on a screen canvas that outlives scene
 * loads. Setting Queue subscribes to CurrentChanged; Show then lets go of the previous card,
 * builds a backdrop and card, and picks the builder for the overlay's type. Button presses go to
 * the overlay itself, and the card leaves when the queue's next Tick finds it closed and raises
 * CurrentChanged. Update refreshes an advertisement's countdown and removes the canvases of
 * departing cards. Awake has to create the canvas before Show can build anything.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Orvik.Ads;

namespace Orvik.Overlays;

/// <summary>
/// Draws the card on screen above everything else: a dimmed backdrop that keeps taps off the game, and the
/// card with its own controls, growing in as the kit's popups do. Rebuilt when the card changes; its texts
/// follow the card every frame (Update).
/// </summary>
public sealed class OverlayPresenter : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 1000;

    private const float CardWidth = 620f;

    private OverlayQueue? queue;
    private Canvas? canvas;
    private SceneObject? shown;
    private Overlay? shownOverlay;
    private Label? status;
    private Button? closeButton;
    private Label? closeLabel;
    private Slider? progress;
    private RectTransform? spot;
    /// <summary>
    /// Canvases of closed cards that are still shrinking away, paired with the Clock.RealTime from
    /// which DropLeftCards removes them.
    /// </summary>
    private readonly List<(Canvas Canvas, float Until)> leavingCards = new();

    /// <summary>The card being drawn, or null.</summary>
    public Overlay? Shown => shownOverlay;

    /// <summary>The queue whose card is drawn; set once by the services.</summary>
    public OverlayQueue? Queue
    {
        get => queue;
        set
        {
            // The old queue would otherwise go on calling Show, and cards from two queues would
            // compete for one canvas.
            if (queue != null) queue.CurrentChanged -= Show;
            queue = value;
            if (queue != null) queue.CurrentChanged += Show;
            // CurrentChanged reports later changes, so a card already current in the new queue has
            // to be shown here; a null queue takes the drawn card away.
            Show(queue?.Current);
        }
    }

    protected override void Awake()
    {
        canvas = Ui.ScreenCanvas("OrvikKit Overlay", SortingOrder);
        canvas.SceneObject.SurviveSceneLoads();
    }

    protected override void Update()
    {
        DropLeftCards();
        Refresh();
    }

    protected override void OnDestroy()
    {
        // The queue's event holds a reference to this component and would go on calling Show after
        // the canvas is gone.
        if (queue != null) queue.CurrentChanged -= Show;
        // The canvas survives scene loads, so it has to be destroyed explicitly.
        if (canvas is { IsDestroyed: false }) SceneObject.Destroy(canvas.SceneObject);
        foreach (var (leaving, _) in leavingCards)
            if (!leaving.IsDestroyed) SceneObject.Destroy(leaving.SceneObject);
        leavingCards.Clear();
    }

    private void Show(Overlay? overlay)
    {
        // The same card arriving again, as when Queue is set to the queue it already holds, keeps
        // its controls and does not grow in anew.
        if (ReferenceEquals(overlay, shownOverlay)) return;
        if (shown is { IsDestroyed: false }) Leave(shown);
        shown = null;
        shownOverlay = overlay;
        // These fields point into the card just removed. Clearing them keeps Refresh off its
        // controls, and they stay null for cards whose builders do not set them.
        status = null;
        closeButton = null;
        closeLabel = null;
        progress = null;
        spot = null;
        if (overlay == null || canvas == null) return;

        var theme = Theme.Current;
        var backdrop = Ui.Panel(canvas, overlay.GetType().Name, theme.Palette.Backdrop with { A = 0.8f });
        shown = backdrop.SceneObject;
        var size = new Vector2(CardWidth, overlay switch { AdOverlay => 700f, RatePromptOverlay => 560f, _ => 600f });
        var card = Kit.Card(backdrop, "Card", size);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var title = Kit.Title(card, "Title", overlay.Title, theme.Palette.Ink, theme.Type.Heading);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(540f, 70f));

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

        // Leave looks for this Popup on the backdrop to choose between shrinking the card away and
        // destroying it outright.
        Popup.Attach(backdrop.SceneObject, backdrop, card.RectTransform);
        // Fills in the status text, which BuildAd leaves empty, without waiting for the next
        // Update.
        Refresh();
    }

    // the closed card leaves its place at once (for the pointer, the control list and lookups) and is drawn
    // shrinking away on a canvas of its own, which goes when the card has left
    private void Leave(SceneObject closed)
    {
        // "Card" is the name Show gives the box; changing it in one place alone would make cards
        // vanish without shrinking.
        var card = closed.Transform.Find("Card")?.SceneObject.GetComponent<RectTransform>();
        if (card == null || closed.GetComponent<Popup>() is null)
        {
            SceneObject.Destroy(closed);
            return;
        }

        var leaving = Ui.ScreenCanvas("OrvikKit Overlay Leaving", SortingOrder);
        closed.Transform.SetParent(leaving.Transform, keepWorldPose: false);
        leaving.SceneObject.SetActive(false);
        // Either this callback or DropLeftCards may come first, so both test IsDestroyed before
        // destroying the canvas.
        Popup.LeaveAsAfterimage(leaving, card, () =>
        {
            if (!leaving.IsDestroyed) SceneObject.Destroy(leaving.SceneObject);
        });
        // without a window nothing draws it, so the clock here ends it too
        leavingCards.Add((leaving, SceneObject.Runtime.Clock.RealTime + Theme.Current.Motion.PopupOut));
    }

    private void DropLeftCards()
    {
        var now = SceneObject.Runtime.Clock.RealTime;
        // Runs from the end because RemoveAt shifts later entries down: counting up, removing
        // index 1 of 3 would skip the entry that moves from 2 to 1.
        for (var i = leavingCards.Count - 1; i >= 0; i--)
        {
            var (leaving, until) = leavingCards[i];
            // An entry goes when its time has come, or when the callback in Leave has already
            // destroyed its canvas and just the record remains.
            if (!leaving.IsDestroyed && now < until) continue;
            leavingCards.RemoveAt(i);
            if (!leaving.IsDestroyed) SceneObject.Destroy(leaving.SceneObject);
        }
    }

    /// <summary>
    /// The vertical offsets are distances from the card's top edge and stack without overlap: the
    /// screen ends at 130 + 190 = 320, the body runs from 336 to 426, the bar from 446 to 468 and
    /// the status from 484 to 528. The close button is measured from the bottom and reaches up to
    /// 44 + 96 = 140, which is 560 from the top of a 700 high card. A taller row means moving those
    /// below it.
    /// </summary>
    private void BuildAd(RoundedBox card, AdOverlay ad)
    {
        var theme = Theme.Current;
        var screen = Kit.Box(card, "Screen", theme.Palette.Charcoal, theme.Radii.Medium);
        screen.RaycastTarget = false;
        screen.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(540f, 190f));
        var play = Kit.Icon(screen, "Play", IconKind.Advertisement, theme.Palette.Amber, 110f);
        play.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(110f, 110f));
        spot = play.RectTransform;
        if (ad.Kind == AdKind.Rewarded)
        {
            var reward = Kit.Icon(screen, "Reward", IconKind.Star, theme.Palette.Gold, 54f);
            reward.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(54f, 54f));
        }

        var body = Kit.Body(card, "Body", ad.Message, theme.Palette.MutedInk, theme.Type.Caption + 2f);
        body.Alignment = Alignment.MiddleCenter;
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -336f), new Vector2(540f, 90f));

        progress = Kit.ProgressBar(card, "Progress", new Vector2(500f, 22f), theme.Palette.Amber, theme.Palette.PaperShade);
        progress.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -446f), new Vector2(500f, 22f));

        status = Ui.Label(card, "Status", "", theme.Type.Caption, theme.Palette.Ink);
        status.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -484f), new Vector2(560f, 44f));

        // Close refuses by itself while CanClose is false, so the rule holds whatever state
        // Refresh last gave the button.
        closeButton = Kit.PrimaryButton(card, "Close", ad.CloseText, null, () => ad.Close(), new Vector2(280f, 96f));
        closeButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(280f, 96f));
        closeLabel = closeButton.GetComponentInChildren<Label>();
    }

    /// <summary>
    /// Keeps no references to its controls: their texts are fixed once built, and Refresh passes
    /// over cards that are not advertisements.
    /// </summary>
    private static void BuildRatePrompt(RoundedBox card, RatePromptOverlay prompt)
    {
        var theme = Theme.Current;
        var message = Kit.Body(card, "Message", prompt.Message, theme.Palette.MutedInk);
        message.Alignment = Alignment.MiddleCenter;
        // two lines of text under the title, with a clear gap above the row of stars
        message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(520f, 110f));

        var stars = Ui.Node(card, "Stars");
        stars.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -44f), new Vector2(560f, 100f));
        // Five stars of 96 with four gaps of 12 take 528, which fits the row's 560.
        var row = stars.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        row.ChildAlignment = Alignment.MiddleCenter;
        for (var n = 1; n <= 5; n++)
        {
            // The handlers run after the loop, and a for loop's variable is shared by the lambdas
            // that capture it. Without this copy a press on any star would call Rate(6), which
            // throws.
            var count = n;
            var star = Kit.IconButton(stars, $"Rate {n}", IconKind.Star, () => prompt.Rate(count), 96f, theme.Palette.PaperShade, theme.Palette.Gold);
            star.RectTransform.SizeDelta = new Vector2(96f, 96f);
        }

        var later = Kit.SecondaryButton(card, "Not now", "Not now", null, () => prompt.NotNow(), new Vector2(280f, 96f));
        later.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(280f, 96f));
    }

    private static void BuildPurchase(RoundedBox card, PurchaseOverlay purchase)
    {
        var theme = Theme.Current;
        var bag = Kit.Box(card, "Bag", theme.Palette.Safelight, theme.Radii.Pill);
        bag.RaycastTarget = false;
        bag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(110f, 110f));
        var icon = Kit.Icon(bag, "Icon", IconKind.Shop, theme.Palette.Light, 60f);
        icon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));

        var message = Kit.Body(card, "Message", purchase.Message, theme.Palette.Ink);
        message.Alignment = Alignment.MiddleCenter;
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(540f, 100f));
        var note = Kit.Body(card, "Note", "No money is charged in this version of the store.", theme.Palette.MutedInk, theme.Type.Caption);
        note.Alignment = Alignment.MiddleCenter;
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(540f, 60f));

        // Buy and Cancel sit 140 either side of the middle. At 250 wide they span 15 to 265 from
        // it, leaving 30 between them and 45 to the card's edge.
        var buy = Kit.PrimaryButton(card, "Buy", "Buy", IconKind.Done, () => purchase.Confirm(), new Vector2(250f, 96f));
        buy.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(140f, 48f), new Vector2(250f, 96f));
        var cancel = Kit.SecondaryButton(card, "Cancel", "Cancel", null, () => purchase.Cancel(), new Vector2(250f, 96f));
        cancel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-140f, 48f), new Vector2(250f, 96f));
    }

    private void Refresh()
    {
        if (shownOverlay is not AdOverlay ad) return;
        if (status != null) status.Text = ad.StatusText;
        if (closeButton != null) closeButton.Interactable = ad.CanClose;
        if (closeLabel != null) closeLabel.Text = ad.CloseText;
        // An advertisement 3 seconds into 5 fills 0.6 of the bar. One with a duration of 0 has no
        // ratio to compute and counts as complete, in line with HasPlayedToEnd.
        if (progress != null) progress.SetValueWithoutNotify(ad.Duration > 0f ? Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f) : 1f);
        // the play sign beats gently while the advertisement plays
        if (spot != null) spot.VisualScale = ad.HasPlayedToEnd ? 1f : 1f + 0.06f * MathF.Sin(ad.Elapsed * 6f);
    }
}
