using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Tutorials;

namespace Darkroom.Game.Scenes;

/// <summary>
/// The intro slides a new player sees once: three cards that explain the game, page dots, a Next button,
/// and a strip of drawing ideas that scrolls by endlessly.
/// </summary>
public static class SlidesTutorialScene
{
    public const string Name = "SlidesTutorial";

    /// <summary>One card: its heading, its text and the camera's background behind it.</summary>
    public sealed record Card(string Title, string Body, Color Background, Color Accent);

    /// <summary>The editor values of this scene.</summary>
    public static class Tunables
    {
        public static readonly Card[] Cards =
        [
            new("Sketch it",
                "Pick a book and an empty slot, then draw its subject with your finger or the mouse. Rough lines are fine: the darkroom loves doodles.",
                new Color(0.17f, 0.2f, 0.33f, 1f), new Color(0.36f, 0.52f, 0.95f, 1f)),
            new("Develop it",
                "Tap Done and your sketch goes into the darkroom. Like an old photograph, it slowly develops into a finished, colourful picture.",
                new Color(0.32f, 0.12f, 0.12f, 1f), new Color(0.9f, 0.3f, 0.22f, 1f)),
            new("Earn and unlock",
                "Critics review every picture, and each star pays you a coin. Coins unlock new books. Every sketch costs a token: watch an ad or visit the shop for more.",
                new Color(0.12f, 0.27f, 0.2f, 1f), new Color(0.3f, 0.75f, 0.48f, 1f)),
        ];

        /// <summary>Drawing ideas on the scrolling strip; the strip shows them twice so its loop is seamless.</summary>
        public static readonly string[] StripWords = ["a cat", "a rocket", "the sea", "a castle", "a robot"];

        public const float SlideSeconds = 0.6f;
        public const float StripCycleSeconds = 12f;
        public static readonly Vector2 CardSize = new(600f, 720f);
        public const float CardSpacing = 60f;
        public static readonly Vector2 StripItemSize = new(200f, 84f);
        public const float StripSpacing = 24f;
        public static readonly Vector2 DotSize = new(30f, 30f);
        public static readonly Vector2 SelectedDotSize = new(90f, 30f);
        public static readonly Color CardColor = new(0.98f, 0.97f, 0.94f, 1f);
        public static readonly Color TextColor = new(0.14f, 0.13f, 0.15f, 1f);
        public static readonly Color DotColor = new(0.96f, 0.93f, 0.88f, 0.9f);
        public static readonly Color StripItemColor = new(1f, 1f, 1f, 0.16f);
        public static readonly Color StripTextColor = new(0.96f, 0.93f, 0.88f, 1f);
        public const string NextLabel = "Next";
        public const string MainSceneName = MainScene.Name;
    }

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

        var next = Ui.Button(canvas, "Next", Tunables.NextLabel, swipe.Next, 44f);
        next.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(340f, 104f));

        swipe._dotMinimap = dots;
        swipe._cards = cardRects;
        swipe._listLayoutGroup = row;
        swipe._animationDuration = Tunables.SlideSeconds;
        swipe._mainSceneName = Tunables.MainSceneName;
        swipe._backgroundColors = cards.Select(c => c.Background).ToArray();
        swipe._camera = camera;
    }

    private static HorizontalLayoutGroup BuildCards(Canvas canvas, SlidesTutorialScene.Card[] cards, out RectTransform[] cardRects)
    {
        var size = Tunables.CardSize;
        var viewport = Ui.Node(canvas, "Cards Viewport");
        viewport.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), size);
        viewport.SceneObject.AddComponent<RectMask>();

        var rowRect = Ui.Node(viewport, "Cards");
        var rowWidth = cards.Length * size.X + (cards.Length - 1) * Tunables.CardSpacing;
        rowRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(rowWidth, size.Y));
        var row = rowRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Tunables.CardSpacing;
        row.ChildAlignment = Alignment.MiddleLeft;

        cardRects = new RectTransform[cards.Length];
        for (var i = 0; i < cards.Length; i++)
        {
            var card = Ui.Image(rowRect, $"Card {i + 1}", Tunables.CardColor);
            card.RaycastTarget = false;
            card.RectTransform.SizeDelta = size;
            cardRects[i] = card.RectTransform;

            var band = Ui.Image(card, "Band", cards[i].Accent);
            band.RaycastTarget = false;
            band.RectTransform.SetAnchors(new Vector2(0f, 1f), Vector2.One);
            band.RectTransform.Pivot = new Vector2(0.5f, 1f);
            band.RectTransform.SizeDelta = new Vector2(0f, 220f);
            band.RectTransform.AnchoredPosition = Vector2.Zero;
            var step = Ui.Label(band, "Step", $"{i + 1} / {cards.Length}", 40f, Tunables.CardColor);
            step.RectTransform.Stretch(32f, 20f, 32f, 20f);
            step.Alignment = Alignment.UpperRight;
            var title = Ui.Label(band, "Title", cards[i].Title, 60f, Tunables.CardColor);
            title.RectTransform.Stretch(32f, 24f, 32f, 24f);
            title.Alignment = Alignment.LowerLeft;

            var body = Ui.Label(card, "Body", cards[i].Body, 36f, Tunables.TextColor);
            body.RectTransform.Stretch(40f, 40f, 40f, 260f);
            body.Alignment = Alignment.UpperLeft;
            body.Wrap = true;
            body.LineSpacing = 1.2f;
        }

        return row;
    }

    private static DotMinimap BuildDots(Canvas canvas, int count)
    {
        var rect = Ui.Node(canvas, "Page Dots");
        rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(400f, 40f));
        var layout = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildAlignment = Alignment.MiddleCenter;

        var dots = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            var dot = Ui.Image(rect, $"Dot {i + 1}", Tunables.DotColor);
            dot.RaycastTarget = false;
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
        var viewport = Ui.Node(canvas, "Ideas Strip");
        viewport.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.SizeDelta = new Vector2(0f, Tunables.StripItemSize.Y);
        viewport.AnchoredPosition = new Vector2(0f, -70f);
        viewport.SceneObject.AddComponent<RectMask>();

        var words = Tunables.StripWords;
        var itemCount = words.Length * 2;
        var stripRect = Ui.Node(viewport, "Items");
        var width = itemCount * Tunables.StripItemSize.X + (itemCount - 1) * Tunables.StripSpacing;
        stripRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, Tunables.StripItemSize.Y), new Vector2(0f, 0.5f));
        var layout = stripRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Tunables.StripSpacing;
        layout.ChildAlignment = Alignment.MiddleLeft;

        RectTransform? first = null;
        for (var i = 0; i < itemCount; i++)
        {
            var item = Ui.Image(stripRect, $"Idea {i + 1}", Tunables.StripItemColor);
            item.RaycastTarget = false;
            item.RectTransform.SizeDelta = Tunables.StripItemSize;
            var label = Ui.Label(item, "Label", words[i % words.Length], 32f, Tunables.StripTextColor);
            label.RectTransform.Stretch();
            first ??= item.RectTransform;
        }

        var strip = stripRect.SceneObject.AddComponent<ScrollingList>();
        strip._isToLeft = true;
        strip._animationDuration = Tunables.StripCycleSeconds;
        strip._itemCount = words.Length;
        strip._itemExample = first;
        return strip;
    }
}
