using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Scenes.Illustrations;

namespace Darkroom.Bench.UI;

/// <summary>
/// The visual kit: rasterising every icon at twice the reference size (a window of 1440 × 2560), and a
/// steady-state frame of a kit-built screen (buttons with their press spring, counters, a popup, the three
/// slide illustrations playing, a burst of coins, the pointer moving and pressing) with its allocations.
/// </summary>
[MemoryDiagnoser]
public class KitBench
{
    // the icons as the kit draws them at 2× scale: 48 to 128 pixels
    private static readonly int[] IconSizes = [48, 64, 96, 128];

    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private UiSystem system = null!;
    private readonly UiDrawList drawList = new();
    private RewardBurst burst = null!;
    private int frame;

    [Benchmark]
    public int RasterizeIconSetAt2x()
    {
        var pixels = 0;
        foreach (var kind in Enum.GetValues<IconKind>())
        foreach (var size in IconSizes)
        {
            Texture texture = IconRasterizer.Rasterize(kind, size);
            pixels += texture.Width;
        }
        return pixels;
    }

    [GlobalSetup(Target = nameof(KitFrame))]
    public void SetupScreen()
    {
        runtime = new Darkroom.Engine.Scene.Runtime(1080, 1920);
        system = UiSystem.Of(runtime);
        var canvas = Ui.ScreenCanvas();
        for (var i = 0; i < 12; i++)
        {
            var button = Kit.PrimaryButton(canvas, $"Button {i}", $"Action {i}", IconKind.Done);
            button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(i % 2 == 0 ? -180f : 180f, 120f + i / 2 * 130f), new Vector2(320f, 110f));
        }
        for (var i = 0; i < 4; i++)
        {
            var counter = Kit.Counter(canvas, $"Counter {i}", i % 2 == 0 ? IconKind.Coin : IconKind.Token, Theme.Current.Palette.Gold);
            counter.Background.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f + i * 170f, -20f), new Vector2(160f, 70f), new Vector2(0f, 1f));
        }
        for (var i = 0; i < 3; i++)
        {
            var area = Kit.Box(canvas, $"Illustration {i}", Theme.Current.Palette.PaperShade, 26f);
            area.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f - i * 250f), new Vector2(400f, 230f));
            if (i == 0) area.SceneObject.AddComponent<DoodleDrawing>();
            else if (i == 1) area.SceneObject.AddComponent<DevelopingPicture>();
            else area.SceneObject.AddComponent<CoinsIntoBook>();
        }
        var popup = Kit.Popup("Popup", new Vector2(500f, 400f));
        Kit.Title(popup.Card!, "Title", "A popup");
        popup.Show();
        burst = RewardBurst.On(canvas);
        for (var i = 0; i < 120; i++) runtime.RunFrame(1f / 60);
    }

    [GlobalCleanup(Target = nameof(KitFrame))]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One frame: the pointer sweeps over the buttons, pressing every half second, and the draw data is gathered.</summary>
    [Benchmark]
    public int KitFrame()
    {
        frame++;
        var down = frame % 30 < 8;
        runtime.Pointer.Feed(new Vector2(300f + frame % 500, 200f + frame % 700), down);
        runtime.RunFrame(1f / 60);
        drawList.Collect(system);
        return drawList.Items.Length + burst.Particles.AliveCount;
    }
}
