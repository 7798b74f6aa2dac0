using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Scenes;

namespace Darkroom.Bench.Drawing;

/// <summary>
/// The work between the done press and the first roller frame, on the main scene's drawing screen with a
/// sketch of 40 strokes of 80 points: the sketch camera's render into its 512² target and the copy into the
/// sketch, the hard negative, the noise picture, and the sketch's JPEG for the request.
/// </summary>
[MemoryDiagnoser]
public class SketchFinishBench
{
    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private Drawing_Manager drawing = null!;
    private Texture sketch = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Darkroom.Engine.Scene.Runtime(720, 1280);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        drawing = MainScene.BuildDrawingScreen(camera);
        var random = new Random(5);
        var strokes = Enumerable.Range(0, 40).Select(_ =>
        {
            var at = new Vector2(random.NextSingle(), random.NextSingle());
            var heading = random.NextSingle() * MathF.Tau;
            var points = new List<Vector2>();
            for (var i = 0; i < 80; i++)
            {
                heading += (random.NextSingle() - 0.5f) * 0.3f;
                at = Vector2.Clamp(at + new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 0.01f, Vector2.Zero, Vector2.One);
                points.Add(at);
            }
            return new TemplateStroke(points, 0.02f);
        }).ToList();
        var sketchDrawing = new TemplateDrawing("bench", strokes);
        drawing.StartSheet(new PromptData { TemplatePrefabs = [sketchDrawing], TemplateIcons = [new TemplateIcon(sketchDrawing)] }, false);
        drawing.OnTemplateButtonPressed(0);
        sketch = drawing.CaptureSketch();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Baseline = true)]
    public Texture Capture() => drawing.CaptureSketch();

    [Benchmark]
    public Texture Negative() => Drawing_Manager.InvertTexture(sketch);

    [Benchmark]
    public Texture NoisePicture() => drawing.GetNoiseTexture(sketch);

    [Benchmark]
    public byte[] RequestJpeg() => sketch.EncodeToJpg(75);

    /// <summary>What the done press's frame does before the roller's first frame: the sketch's file is encoded a frame later.</summary>
    [Benchmark]
    public int DoneFrame()
    {
        var captured = drawing.CaptureSketch();
        var negative = Drawing_Manager.InvertTexture(captured);
        var noise = drawing.GetNoiseTexture(captured);
        return negative.Width + noise.Width;
    }

    /// <summary>All of it: the done frame and the sketch's file, which the slot later stores as it is.</summary>
    [Benchmark]
    public int Everything()
    {
        var captured = drawing.CaptureSketch();
        var negative = Drawing_Manager.InvertTexture(captured);
        var noise = drawing.GetNoiseTexture(captured);
        return negative.Width + noise.Width + captured.EncodeToJpg(75).Length;
    }
}
