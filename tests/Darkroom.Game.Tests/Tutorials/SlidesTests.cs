/*
 * Covers the introductory slides at two levels. Rig builds a small swipe list of three cards with
 * dots and a camera, where positions, colours and sizes can be worked out by hand, while
 * SlidesScene loads the real slides scene for layout and keyboard checks. Both use a headless host
 * with a 0.1 second step, so a one second animation takes ten frames. Both also replace the static
 * SettingsStore.Current with a store in a fresh temporary folder, which has to be deleted after
 * the host is disposed.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tutorials;
using Xunit;

namespace Darkroom.Game.Tests.Tutorials;

public class SlidesTests
{
    /// <summary>
    /// Alpha differs as well as hue, so a blend that ignores alpha is caught: halfway from the
    /// first to the second is (0.5, 0.5, 0, 0.75).
    /// </summary>
    private static readonly Color[] Colors = [new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 0.5f), new(0f, 0f, 1f, 0f)];

    /// <summary>
    /// Three cards 300 wide with 20 between them, so each page moves the row by 320: pages 0, 1 and
    /// 2 rest at 0, -320 and -640.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        private readonly string folder = Path.Combine(Path.GetTempPath(), "darkroom-slides-" + Guid.NewGuid().ToString("N"));

        public Rig(float duration = 1f)
        {
            Host = HeadlessHost.Create(0.1f);
            SettingsStore.Current = new SettingsStore(Path.Combine(folder, "settings.json"));
            Host.Runtime.Scenes.Register("MainScene", _ => new SceneObject("Main"));
            Camera = new SceneObject("Camera").AddComponent<Camera>();
            var canvas = Ui.ScreenCanvas();
            var row = Ui.Node(canvas, "Row");
            row.Place(new Vector2(0f, 0.5f), new Vector2(0f, 40f), new Vector2(1000f, 300f));
            Row = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            Row.Spacing = 20f;
            var cards = Enumerable.Range(0, 3).Select(i =>
            {
                var card = Ui.Node(row, $"Card {i}");
                card.SizeDelta = new Vector2(300f, 300f);
                return card;
            }).ToArray();

            var dotsRoot = Ui.Node(canvas, "Dots");
            Dots = dotsRoot.SceneObject.AddComponent<DotMinimap>();
            Dots._dots = Enumerable.Range(0, 3).Select(i => Ui.Node(dotsRoot, $"Dot {i}")).ToArray();

            var o = new SceneObject("Swipe");
            // Kept inactive while its fields are filled, so the component does not start up with
            // no cards, dots or camera. Activating it and running one frame then performs its
            // first run on complete data.
            o.SetActive(false);
            Swipe = o.AddComponent<SwipeList>();
            Swipe._dotMinimap = Dots;
            Swipe._cards = cards;
            Swipe._listLayoutGroup = Row;
            Swipe._animationDuration = duration;
            Swipe._backgroundColors = Colors;
            Swipe._camera = Camera;
            o.SetActive(true);
            Host.RunFrames(1);
        }

        public HeadlessHost Host { get; }
        public Camera Camera { get; }
        public HorizontalLayoutGroup Row { get; }
        public DotMinimap Dots { get; }
        public SwipeList Swipe { get; }
        public float RowX => Row.RectTransform.AnchoredPosition.X;
        public Vector2[] DotSizes => Dots._dots.Select(d => d.SizeDelta).ToArray();

        public void Dispose()
        {
            Host.Dispose();
            // The folder may not exist, since nothing here creates it up front.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_first_run_shows_card_zero_and_next_slides_one_card_while_colour_and_dots_follow()
    {
        using var rig = new Rig();
        Assert.Equal(0f, rig.RowX);
        Assert.Equal(Colors[0], rig.Camera.BackgroundColor);
        // The current page's dot is 90 wide and the others 30.
        Assert.Equal([new Vector2(90f, 30f), new Vector2(30f, 30f), new Vector2(30f, 30f)], rig.DotSizes);
        // The rig never sets this on the dots, so the value shows the swipe list handed over its
        // own duration.
        Assert.Equal(1f, rig.Dots.AnimationDuration);

        rig.Swipe.Next();
        // The page number changes at once; only the row, colour and dots take time.
        Assert.Equal(1, rig.Swipe.PageNumber);
        Assert.Equal(1, rig.Dots.PageNumber);
        rig.Host.RunFrames(5);

        // halfway: half a card plus half the spacing, halfway between the colours, dots halfway resized
        Assert.Equal(-160f, rig.RowX, 2);
        var c = rig.Camera.BackgroundColor;
        Assert.Equal((0.5f, 0.5f, 0f, 0.75f), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), c.B, MathF.Round(c.A, 3)));
        // The old dot shrinks from 90 and the new one grows from 30, so both are 60 wide at the
        // midpoint.
        Assert.Equal(new Vector2(60f, 30f), rig.DotSizes[0]);
        Assert.Equal(new Vector2(60f, 30f), rig.DotSizes[1]);

        // Twelve frames in all, two more than the slide needs, which also shows that the row stops
        // at its target.
        rig.Host.RunFrames(7);
        Assert.Equal(-320f, rig.RowX, 3);
        Assert.Equal(Colors[1], rig.Camera.BackgroundColor);
        // the slide's end sets the dots' page again, which restarts their resize from where they are
        rig.Host.RunFrames(11);
        Assert.Equal([new Vector2(30f, 30f), new Vector2(90f, 30f), new Vector2(30f, 30f)], rig.DotSizes);
    }

    [Fact]
    public void A_second_next_during_a_slide_animates_from_where_the_row_is_to_the_new_card()
    {
        using var rig = new Rig();
        rig.Swipe.Next();
        rig.Host.RunFrames(5);
        var midway = rig.RowX;

        rig.Swipe.Next();
        Assert.Equal(2, rig.Swipe.PageNumber);
        rig.Host.RunFrames(1);
        Assert.InRange(rig.RowX, -640f, midway);
        // One frame covers a tenth of the remaining way: from -160 to -640 that is -48, giving
        // -208. A restart from the first card's place or from -320 would miss this value.
        Assert.Equal(midway + (-640f - midway) * 0.1f, rig.RowX, 2);

        // The second slide gets its full duration from the second call, so 13 frames since then
        // are enough to finish it.
        rig.Host.RunFrames(12);
        Assert.Equal(-640f, rig.RowX, 3);
        Assert.Equal(Colors[2], rig.Camera.BackgroundColor);
    }

    [Fact]
    public void Next_on_the_last_card_stores_the_key_and_loads_the_main_scene_once_without_moving_the_row()
    {
        // With no duration the row reaches the last card within the two frames below, so any later
        // movement would have to come from Next.
        using var rig = new Rig(duration: 0f);
        rig.Swipe.PageNumber = 99;
        Assert.Equal(2, rig.Swipe.PageNumber);
        rig.Host.RunFrames(2);
        var x = rig.RowX;

        rig.Swipe.Next();
        // Pressed twice on purpose: the second call comes while the load is already under way and
        // must not disturb it.
        rig.Swipe.Next();
        Assert.Equal(1, SettingsStore.Current.GetInt(SwipeList.SlidesTutorialDoneKey));
        // A second store opened on the same path reads the key from disk, proving it was saved and
        // not only set in memory.
        Assert.Equal(1, new SettingsStore(SettingsStore.Current.FilePath).GetInt(SwipeList.SlidesTutorialDoneKey));
        Assert.Equal(x, rig.RowX);
        Assert.NotNull(rig.Swipe.MainSceneLoad);
        // The load needs frames to complete; afterwards the main scene is active and no further
        // load is pending.
        rig.Host.RunFrames(3);
        Assert.Equal("MainScene", rig.Host.Runtime.ActiveScene.Name);
        Assert.False(rig.Host.Runtime.Scenes.IsLoading);
    }

    /// <summary>
    /// With three cards and three dots the valid pages are 0 to 2, and both setters pull a value
    /// outside that range to the nearer end.
    /// </summary>
    [Fact]
    public void Page_numbers_are_clamped_to_the_cards_and_dots()
    {
        using var rig = new Rig();
        rig.Swipe.PageNumber = -3;
        Assert.Equal(0, rig.Swipe.PageNumber);
        rig.Dots.PageNumber = 10;
        Assert.Equal(2, rig.Dots.PageNumber);
        rig.Dots.PageNumber = -1;
        Assert.Equal(0, rig.Dots.PageNumber);
    }

    /// <summary>
    /// A cycle lasts 2 seconds, so half a second is a quarter of the distance. Leftward travel runs
    /// from 0 towards -1, the other way from -1 towards 0: at 1.9 seconds it stands at -1 + 0.95 =
    /// -0.05, or -25 pixels.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.5f, -0.25f)]
    [InlineData(false, 0f, -1f)]
    [InlineData(false, 0.5f, -0.75f)]
    [InlineData(false, 1.9f, -0.05f)]
    public void The_strip_travels_its_items_per_cycle_and_jumps_back(bool toLeft, float seconds, float fractionOfDistance)
    {
        using var host = HeadlessHost.Create(0.1f);
        var canvas = Ui.ScreenCanvas();
        var stripRect = Ui.Node(canvas, "Strip");
        // The height of 12 is there to show that scrolling changes only the horizontal position.
        stripRect.AnchoredPosition = new Vector2(0f, 12f);
        var layout = stripRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        var item = Ui.Node(stripRect, "Item");
        item.SizeDelta = new Vector2(90f, 50f);
        // Switched off so that the direction and the example item are set before the component
        // first runs.
        stripRect.SceneObject.SetActive(false);
        var strip = stripRect.SceneObject.AddComponent<ScrollingList>();
        strip._isToLeft = toLeft;
        strip._itemExample = item;
        stripRect.SceneObject.SetActive(true);
        host.RunFrames(1);

        // Rounds before the cast because a quotient such as 1.9 / 0.1 can fall just below the
        // whole number and would lose a frame.
        host.RunFrames((int)MathF.Round(seconds / 0.1f));

        // One item of 90 plus its spacing of 10, five times over, makes 500 pixels per cycle.
        const float distance = (90f + 10f) * 5;
        Assert.Equal(fractionOfDistance * distance, stripRect.AnchoredPosition.X, 2);
        Assert.Equal(12f, stripRect.AnchoredPosition.Y);
    }

    /// <summary>
    /// Loads the real slides scene and runs it for a second before handing it over. The caller owns
    /// both results and must dispose the host and delete the folder, hence the try and finally in
    /// each test that uses it.
    /// </summary>
    private static (HeadlessHost Host, string Folder) SlidesScene()
    {
        var folder = Path.Combine(Path.GetTempPath(), "darkroom-slides-" + Guid.NewGuid().ToString("N"));
        var host = HeadlessHost.Create(0.1f);
        SettingsStore.Current = new SettingsStore(Path.Combine(folder, "settings.json"));
        host.Runtime.Scenes.Register("MainScene", _ => new SceneObject("Main"));
        host.Runtime.Scenes.Register(SlidesTutorialScene.Name, SlidesTutorialScene.Build);
        host.Runtime.Scenes.Load(SlidesTutorialScene.Name);
        host.RunSeconds(1f);
        return (host, folder);
    }

    [Fact]
    public void On_every_slide_the_step_badge_stays_clear_of_the_illustration_and_inside_the_visible_row()
    {
        var (host, folder) = SlidesScene();
        try
        {
            var scene = host.Runtime.ActiveScene;
            // CanvasRect puts the viewport, badges and illustrations in the same canvas
            // coordinates, so they can be compared directly.
            var viewport = scene.Find("Slides Canvas/Cards Viewport")!.GetComponent<RectTransform>()!.CanvasRect;
            // Card names in the scene count from 1, so the loop does too and includes the last
            // index.
            for (var i = 1; i <= SlidesTutorialScene.Tunables.Cards.Length; i++)
            {
                var card = $"Slides Canvas/Cards Viewport/Cards/Card {i}";
                var badge = scene.Find(card + "/Step Badge")!.GetComponent<RectTransform>()!.CanvasRect;
                var illustration = scene.Find(card + "/Illustration")!.GetComponent<RectTransform>()!.CanvasRect;
                Assert.False(badge.Overlaps(illustration), $"card {i}: badge {badge} overlaps the illustration {illustration}");
            }

            // the row is clipped to its viewport: the badge of the card in view is not cut off
            var first = scene.Find("Slides Canvas/Cards Viewport/Cards/Card 1/Step Badge")!.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(first.X >= viewport.X && first.Y >= viewport.Y && first.YMax <= viewport.YMax, $"badge {first} outside {viewport}");
        }
        finally
        {
            host.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Enter_presses_Next_card_by_card_and_past_the_last_loads_the_main_scene()
    {
        var (host, folder) = SlidesScene();
        try
        {
            var swipe = host.Runtime.ActiveScene.FindFirst<SwipeList>()!;
            // Two presses reach page 2, the last of the cards; the third press below finds no next
            // card and starts the load instead.
            for (var page = 1; page <= 2; page++)
            {
                host.Keyboard.Press(Key.Enter);
                Assert.Equal(page, swipe.PageNumber);
                host.RunSeconds(1f);
            }

            host.Keyboard.Press(Key.Enter);
            // Checked without running a frame: the key press itself must start the load and store
            // the key.
            Assert.NotNull(swipe.MainSceneLoad);
            Assert.Equal(1, SettingsStore.Current.GetInt(SwipeList.SlidesTutorialDoneKey));
        }
        finally
        {
            host.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
