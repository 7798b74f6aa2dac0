using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.UI;

namespace Darkroom.Bench.UI;

/// <summary>
/// The user interface of a busy screen: 200 images, 50 labels and 40 buttons in a scrolling list, with the
/// pointer moving over it. Measures one whole frame (input routing, layout, tints, scrolling) and the
/// backend's walk for draw data, both in steady state.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private UiSystem system = null!;
    private readonly UiDrawList drawList = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Darkroom.Engine.Scene.Runtime(540, 960);
        system = UiSystem.Of(runtime);
        var canvas = Ui.ScreenCanvas();
        for (var i = 0; i < 160; i++)
        {
            var image = Ui.Image(canvas, $"Tile{i}", new Color(i / 160f, 0.5f, 0.5f, 1f));
            image.RectTransform.Place(Vector2.Zero, new Vector2(i % 16 * 45f, i / 16 * 45f), new Vector2(40f, 40f));
        }
        var list = Ui.ScrollView(canvas, "List", new Vector2(600f, 40 * 110f), horizontal: false, vertical: true);
        var layout = list.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        for (var i = 0; i < 40; i++)
        {
            var button = Ui.Button(list.Content, $"Row{i}", $"Row number {i}");
            button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600f, 100f);
        }
        for (var i = 0; i < 10; i++) Ui.Label(canvas, $"Caption{i}", $"Caption {i} with some words").Wrap = true;
        for (var i = 0; i < 10; i++) runtime.RunFrame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame()
    {
        // the pointer sweeps across the list without pressing
        frame++;
        runtime.Pointer.Feed(new Vector2(100f + frame % 300, 300f + frame % 400), false);
        runtime.RunFrame(1f / 60);
    }

    [Benchmark]
    public int CollectDrawData()
    {
        drawList.Collect(system);
        return drawList.Items.Length;
    }
}
