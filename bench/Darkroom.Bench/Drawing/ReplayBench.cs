using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Game.Drawing;
using Darkroom.Game.Scenes;
using Darkroom.Game.Storage;

namespace Darkroom.Bench.Drawing;

/// <summary>
/// How a drawing is recorded, replayed and turned into a time-lapse, on the main scene's drawing screen with a
/// drawing of 2,000 points (20 strokes of 100, drawn at 60 samples a second with half-second pauses):
/// laying a point with and without its time noted (the recording must allocate nothing per sample); one frame
/// of the replay (a copy of the finished strokes and the growing stroke rendered over it); and the whole
/// time-lapse from the first frame to the written file, with its encoding on the thread pool.
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    private Darkroom.Engine.Scene.Runtime runtime = null!;
    private Drawing_Manager drawing = null!;
    private StrokeRecording recording = null!;
    private StrokeReplay replay = null!;
    private StrokeRecorder recorder = null!;
    private SplineMesh stroke = null!;
    private Texture picture = null!;
    private string folder = "";
    private float at;
    private int point;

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
        recording = Drawing(strokes: 20, points: 100);
        replay = StrokeReplay.Build(drawing, MainScene.DrawingTunables.ReplayLayer);
        replay.Play(recording);
        // a picture with as much detail as a developed one, so its fade frames cost what real ones do
        picture = new Texture(512, 512);
        var noise = new Random(3);
        var pixels = picture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)(120 + i % 512 / 4 + noise.Next(24)), (byte)(80 + i / 512 / 4 + noise.Next(24)), (byte)(60 + noise.Next(40)), 255);
        recorder = new StrokeRecorder();
        stroke = new SceneObject("Stroke").AddComponent<SplineMesh>();
        stroke.SetPoint(0, new SplinePoint(Vector3.Zero, Vector3.UnitY, 0.16f, Color.Black));
        recorder.StrokeStarted(stroke, RecordedTools.Pen, 0.0);
        folder = Directory.CreateTempSubdirectory("darkroom-bench-timelapse-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Points of a drawing: <paramref name="strokes"/> wavy strokes across the paper.</summary>
    public static StrokeRecording Drawing(int strokes, int points)
    {
        var list = new List<RecordedStroke>();
        var time = 0f;
        for (var s = 0; s < strokes; s++)
        {
            var row = -3f + 6f * s / strokes;
            var line = new List<RecordedPoint>();
            for (var i = 0; i < points; i++, time += 1f / 60f)
                line.Add(new RecordedPoint(new Vector3(-3f + 6f * i / points, 0.06f + 0.01f * s, row + 0.3f * MathF.Sin(i * 0.2f)), 0.16f, time));
            list.Add(new RecordedStroke(RecordedTools.Pen, new Vector4(0.08f, 0.07f, 0.07f, 1f), line, []));
            time += 0.5f;
        }
        return new StrokeRecording(list);
    }

    [Benchmark(Baseline = true)]
    public void LayPoint()
    {
        point = (point + 1) % StrokeRecorder.PointsPerLog;
        stroke.MovePoint(0, new Vector3(point * 0.01f, 0f, 0f));
    }

    [Benchmark]
    public void LayPointRecorded()
    {
        point = (point + 1) % StrokeRecorder.PointsPerLog;
        stroke.MovePoint(0, new Vector3(point * 0.01f, 0f, 0f));
        recorder.PointLaid(stroke, point, point / 60.0);
    }

    /// <summary>One frame of the replay at 60 frames a second; it starts again when it has ended.</summary>
    [Benchmark]
    public void ReplayFrame()
    {
        if (!replay.IsPlaying)
        {
            replay.Play(recording);
            at = 0f;
        }
        at += 1f / 60f;
        replay.SeekTo(at);
    }

    /// <summary>The whole time-lapse of the 2,000-point drawing, written to a file, with the frames the game would run meanwhile.</summary>
    [Benchmark]
    public long TimeLapseFile()
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".png");
        var done = false;
        runtime.StartRoutine(TimeLapse.Make(replay, recording, picture, path, _ => { }, _ => done = true));
        while (!done) runtime.RunFrame(1f / 60f);
        var length = new FileInfo(path).Length;
        File.Delete(path);
        return length;
    }
}
