/*
 * Lays out the intro: an orthographic camera and a canvas with the scrolling strip at the top, the
 * clipped row of cards in the middle, and the dots and the Next button below. Build adds the
 * SwipeList early, because the button needs its Next method as handler, and fills its fields once
 * the helpers have returned the row, the card rectangles and the dots. Cards, dots and background
 * colours correspond by index, and their number comes from Tunables.Cards alone.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Scenes.Illustrations;
using Darkroom.Game.Tutorials;

namespace Darkroom.Game.Scenes;

/// <summary>
/// The intro slides a new player sees once: three cards that explain the game, page dots, a Next button,
/// and a strip of drawing ideas that scrolls by endlessly.
/// </summary>
public static class SlidesTutorialScene
{
    /// <summary>
    /// Same text as the default slidesTutorialSceneName in EntryPoint_Manager, which picks the
    /// scene to load by name, so a rename has to be made in both places.
    /// </summary>
    public const string Name = "SlidesTutorial";

    /// <summary>One card: its heading, its text, the camera's background behind it and its moving picture.</summary>
    public sealed record Card(string Title, string Body, Color Background, Func<Component, LoopingIllustration> Illustration);

    /// <summary>The editor values of this scene.</summary>
    public static class Tunables
    {
        /// <summary>
        /// The order here is the slide order. The row's width, the dots, the step badges and the
        /// colours follow the array's length, so a card can be added or removed here alone. At
        /// least one must remain, as the first background is the camera's opening colour.
        /// </summary>
        public static readonly Card[] Cards =
        [
            new("Sketch it",
                "Pick a book and an empty slot, then draw its subject with your finger or the mouse. Rough lines are fine: the darkroom loves doodles.",
                new Color(0.13f, 0.11f, 0.11f, 1f), Illustrate<DoodleDrawing>),
            new("Develop it",
                "Tap Done and your sketch goes into the darkroom. Like an old photograph, it slowly develops into a finished, colourful picture.",
                new Color(0.27f, 0.09f, 0.08f, 1f), Illustrate<DevelopingPicture>),
            new("Earn and unlock",
                "Critics review every picture, and each star pays you a coin. Coins unlock new books. Every sketch costs a token: watch an ad or visit the shop for more.",
                new Color(0.09f, 0.16f, 0.15f, 1f), Illustrate<CoinsIntoBook>),
        ];

        /// <summary>Drawing ideas on the scrolling strip; the strip shows them twice so its loop is seamless.</summary>
        public static readonly string[] StripWords = ["a cat", "a rocket", "the sea", "a castle", "a robot"];

        public const float SlideSeconds = 0.6f;
        public const float StripCycleSeconds = 12f;
        public static readonly Vector2 CardSize = new(600f, 780f);
        /// <summary>
        /// Twice CardMargin, so a card at rest has its neighbours out of sight: the viewport ends
        /// 60 units past the card's edge and the next card begins at 120. Card and gap together,
        /// 600 + 120 = 720, equal the viewport's width.
        /// </summary>
        public const float CardSpacing = 120f;
        /// <summary>Room around the card inside the clipped row, so its shadow shows.</summary>
        public const float CardMargin = 60f;
        /// <summary>
        /// The width is the card's 600 less 32 on either side, the same column the title and the
        /// body text keep.
        /// </summary>
        public static readonly Vector2 IllustrationSize = new(536f, 330f);
        public static readonly Vector2 StripItemSize = new(200f, 76f);
        public const float StripSpacing = 24f;
        public static readonly Vector2 DotSize = new(24f, 24f);
        public static readonly Vector2 SelectedDotSize = new(72f, 24f);
        public static readonly Vector2 NextButtonSize = new(340f, 110f);
        public const string NextLabel = "Next";
        public const string MainSceneName = MainScene.Name;
    }

    /// <summary>
    /// Cards refer to their picture through this method, so the component is added only once the
    /// card's area exists, and BuildCards needs no knowledge of its type.
    /// </summary>
    private static LoopingIllustration Illustrate<T>(Component area) where T : LoopingIllustration, new() => area.SceneObject.AddComponent<T>();

    /// <summary>Creates the scene's objects in the scene being built.</summary>
    public static void Build(Scene scene)
    {
        var cards = Tunables.Cards;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = cards[0].Background;

        var canvas = Ui.ScreenCanvas("Slides Canvas");
        var swipe = canvas.SceneObject.AddComponent<SwipeList>();

        BuildStrip(canvas);
        var row = BuildCards(canvas, cards, out var cardRects);
        var dots = BuildDots(canvas, cards.Length);

        var next = Kit.ForwardButton(canvas, "Next", Tunables.NextLabel, IconKind.ArrowRight, swipe.Next, Tunables.NextButtonSize);
        next.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), Tunables.NextButtonSize);
        canvas.SceneObject.AddComponent<SlidesKeys>()._nextButton = next;

        swipe._dotMinimap = dots;
        swipe._cards = cardRects;
        swipe._listLayoutGroup = row;
        swipe._animationDuration = Tunables.SlideSeconds;
        swipe._mainSceneName = Tunables.MainSceneName;
        swipe._backgroundColors = cards.Select(c => c.Background).ToArray();
        swipe._camera = camera;

        // the cards rise into place as the scene opens; the Next button is there and usable at once
        var viewport = row.Transform.Parent!.SceneObject;
        // Fades the viewport rather than the whole canvas, so the strip, the dots and the button
        // stay fully visible. The alpha is zeroed before the fade starts, which gives the fade its
        // starting point.
        viewport.AddComponent<CanvasGroup>().Alpha = 0f;
        viewport.GetComponent<CanvasGroup>()!.FadeTo(1f, Theme.Current.Motion.Slow, Ease.OutQuad);
        Transitions.SlideIn(viewport.GetComponent<RectTransform>()!, new Vector2(0f, -80f), Theme.Current.Motion.Slow);
    }

    /// <summary>
    /// Nests the cards in a row and the row in a clipping viewport the size of one card plus
    /// margins. Build reaches the viewport as the row's parent, so that nesting must stay.
    /// </summary>
    private static HorizontalLayoutGroup BuildCards(Canvas canvas, Card[] cards, out RectTransform[] cardRects)
    {
        var theme = Theme.Current;
        var size = Tunables.CardSize;
        var margin = Tunables.CardMargin;
        var viewport = Ui.Node(canvas, "Cards Viewport");
        viewport.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), size + new Vector2(2f * margin));
        viewport.SceneObject.AddComponent<RectMask>();

        var rowRect = Ui.Node(viewport, "Cards");
        // Three cards give 3 × 600 + 2 × 120 + 2 × 60 = 2160 units.
        var rowWidth = cards.Length * size.X + (cards.Length - 1) * Tunables.CardSpacing + 2f * margin;
        // The row starts at the viewport's left edge, so its padding of 60 puts the first card at
        // 60 … 660 of 720, in the middle of the view.
        rowRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(rowWidth, size.Y + 2f * margin));
        var row = rowRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Tunables.CardSpacing;
        row.Padding = new Padding(margin, margin, margin, margin);
        row.ChildAlignment = Alignment.MiddleLeft;

        cardRects = new RectTransform[cards.Length];
        for (var i = 0; i < cards.Length; i++)
        {
            var card = Kit.Card(rowRect, $"Card {i + 1}", size);
            card.RaycastTarget = false;
            cardRects[i] = card.RectTransform;

            var area = Kit.Box(card, "Illustration", theme.Palette.PaperShade, theme.Radii.Medium);
            area.RaycastTarget = false;
            area.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -32f), Tunables.IllustrationSize);
            // Runs after the area has been placed, so an illustration that reads the area's size
            // finds the final one.
            cards[i].Illustration(area);

            var badge = Kit.Box(card, "Step Badge", theme.Palette.Ink, theme.Radii.Pill);
            badge.RaycastTarget = false;
            // the badge sits on the card's top edge, clear of the illustration whatever it draws in its corners
            badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(48f, 0f), new Vector2(96f, 44f), new Vector2(0f, 0.5f));
            var step = Ui.Label(badge, "Step", $"{i + 1} / {cards.Length}", theme.Type.Caption, theme.Palette.Light);
            step.Face = FontFace.Title;

            var title = Kit.Title(card, "Title", cards[i].Title, theme.Palette.Ink);
            title.Alignment = Alignment.MiddleLeft;
            // Measured down from the card's top: 32 margin, 330 illustration, 24 gap and 40 more,
            // 426 in all. The illustration's height enters here and in the body's inset, so both
            // move with it.
            title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -32f - Tunables.IllustrationSize.Y - 24f - 40f), new Vector2(536f, 80f));

            var body = Kit.Body(card, "Body", cards[i].Body, theme.Palette.MutedInk);
            // The top inset of 32 + 330 + 24 + 80 + 34 = 500 makes room for the picture and the
            // heading, leaving 780 − 500 − 28 = 252 units of height for the text.
            body.RectTransform.Stretch(32f, 28f, 32f, 32f + Tunables.IllustrationSize.Y + 24f + 80f + 34f);
            body.Alignment = Alignment.UpperLeft;
            body.LineSpacing = 1.25f;
        }

        return row;
    }

    private static DotMinimap BuildDots(Canvas canvas, int count)
    {
        var rect = Ui.Node(canvas, "Page Dots");
        // The width has to hold all dots with one of them selected: 72 + 40 × (count − 1), which
        // is 152 for three cards and 392 for nine, the highest count that fits into 400.
        rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 236f), new Vector2(400f, 40f));
        var layout = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildAlignment = Alignment.MiddleCenter;

        var dots = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            var dot = Kit.Box(rect, $"Dot {i + 1}", Theme.Current.Palette.Light with { A = 0.85f }, Theme.Current.Radii.Pill);
            dot.RaycastTarget = false;
            // All dots start at the unselected size; DotMinimap gets both sizes to mark the
            // current one.
            dot.RectTransform.SizeDelta = Tunables.DotSize;
            dots[i] = dot.RectTransform;
        }

        var minimap = rect.SceneObject.AddComponent<DotMinimap>();
        minimap._dots = dots;
        minimap._defaultDotSize = Tunables.DotSize;
        minimap._selectedDotSize = Tunables.SelectedDotSize;
        return minimap;
    }

    private static ScrollingList BuildStrip(Canvas canvas)
    {
        var palette = Theme.Current.Palette;
        var viewport = Ui.Node(canvas, "Ideas Strip");
        // Anchored to both upper corners, the strip is as wide as the canvas: a SizeDelta.X of 0
        // means no difference from that width, while Y is a plain height.
        viewport.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.SizeDelta = new Vector2(0f, Tunables.StripItemSize.Y);
        viewport.AnchoredPosition = new Vector2(0f, -44f);
        viewport.SceneObject.AddComponent<RectMask>();

        var words = Tunables.StripWords;
        var itemCount = words.Length * 2;
        var stripRect = Ui.Node(viewport, "Items");
        // Two copies of five words give 10 × 200 + 9 × 24 = 2216 units.
        var width = itemCount * Tunables.StripItemSize.X + (itemCount - 1) * Tunables.StripSpacing;
        stripRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, Tunables.StripItemSize.Y), new Vector2(0f, 0.5f));
        var layout = stripRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Tunables.StripSpacing;
        layout.ChildAlignment = Alignment.MiddleLeft;

        RectTransform? first = null;
        for (var i = 0; i < itemCount; i++)
        {
            var item = Kit.Box(stripRect, $"Idea {i + 1}", palette.Light with { A = 0.1f }, Theme.Current.Radii.Pill);
            item.RaycastTarget = false;
            item.OutlineWidth = 2f;
            item.OutlineColor = palette.Light with { A = 0.18f };
            item.RectTransform.SizeDelta = Tunables.StripItemSize;
            // The remainder starts the words over: with five words, i = 5 shows word 0 again.
            var label = Ui.Label(item, "Label", words[i % words.Length], Theme.Current.Type.Caption + 4f, palette.Light with { A = 0.85f });
            label.Face = FontFace.Title;
            label.RectTransform.Stretch();
            first ??= item.RectTransform;
        }

        var strip = stripRect.SceneObject.AddComponent<ScrollingList>();
        strip._isToLeft = true;
        strip._animationDuration = Tunables.StripCycleSeconds;
        // One copy of the words, not all items. Shifted left by 5 × (200 + 24) = 1120 units, the
        // second copy lies exactly where the first began, so a jump back goes unseen; 2216 − 1120
        // = 1096 units are then left to cover the view.
        strip._itemCount = words.Length;
        strip._itemExample = first;
        return strip;
    }
}
