using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Draws a recorded sketch again, stroke by stroke, into <see cref="Output"/> with the drawing screen's own
/// paper, stroke templates and sketch camera, on a layer no other camera draws: at its end the picture is the
/// one that was captured, to the pixel. Finished strokes are rendered once into a base picture; each frame
/// copies the base and renders only the stroke being drawn over it. Time runs at up to
/// <see cref="MaxSpeed"/> × the drawing's own pace, with pauses longer than <see cref="MaxPause"/> cut short.
/// </summary>
public sealed class StrokeReplay : Component
{
    /// <summary>The fastest the replay runs, as a multiple of the drawing's own pace.</summary>
    public const float MaxSpeed = 4f;

    /// <summary>A replay shorter than this at the drawing's pace runs at its pace; longer ones speed up, up to <see cref="MaxSpeed"/>.</summary>
    public const float TargetSeconds = 3f;

    /// <summary>The longest pause between two points kept, in seconds of the drawing.</summary>
    public const float MaxPause = 0.3f;

    private readonly List<Planned> planned = new();
    private Camera? camera;
    private SceneObject? paper;
    private RenderTarget? basePicture;
    private RenderTarget? output;
    private Transform? strokesRoot;
    private Func<string, Template?> strokeTemplate = _ => null;
    private Func<string, string, Template?> capTemplate = (_, _) => null;
    private int layer;
    private int current;
    private int shownPoints;
    private float clock;
    private bool playing;

    /// <summary>The picture being drawn; null before the first <see cref="Play"/>.</summary>
    public RenderTarget? Output => output;

    /// <summary>True from <see cref="Play"/> until the last stroke is drawn.</summary>
    public bool IsPlaying => playing;

    /// <summary>Seconds the whole replay lasts, pauses cut.</summary>
    public float Length { get; private set; }

    /// <summary>Seconds into the replay.</summary>
    public float Position => clock;

    /// <summary>Raised once the last stroke is drawn, whether it played out or was skipped.</summary>
    public event Action? Finished;

    /// <summary>
    /// A replay rig beside <paramref name="drawing"/>'s screen on <paramref name="replayLayer"/>: a copy of its
    /// paper, a camera like its sketch camera, and its tools' templates. The drawing screen stays as it is.
    /// </summary>
    public static StrokeReplay Build(Drawing_Manager drawing, int replayLayer)
    {
        var rig = new SceneObject("Stroke Replay");
        var replay = rig.AddComponent<StrokeReplay>();
        replay.layer = replayLayer;
        var source = drawing.renderCamera ?? throw new InvalidOperationException("The drawing screen has no sketch camera");
        var size = drawing.drawing_RT is { } target ? (target.Width, target.Height) : (512, 512);

        var cameraObject = new SceneObject("Replay Camera", rig.Transform);
        cameraObject.Transform.Position = source.Transform.Position;
        cameraObject.Transform.Rotation = source.Transform.Rotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = source.Orthographic;
        camera.OrthographicSize = source.OrthographicSize;
        camera.FieldOfView = source.FieldOfView;
        camera.NearClipPlane = source.NearClipPlane;
        camera.FarClipPlane = source.FarClipPlane;
        camera.BackgroundColor = source.BackgroundColor;
        camera.CullingMask = LayerMask.Of(replayLayer);
        camera.Enabled = false;
        replay.camera = camera;
        replay.basePicture = new RenderTarget(size.Item1, size.Item2) { Name = "Replay base" };
        replay.output = new RenderTarget(size.Item1, size.Item2) { Name = "Replay" };

        if (drawing.drawingPlaneGO is { } sheet && sheet.GetComponent<MeshFilter>()?.Mesh is { } mesh)
        {
            var copy = new SceneObject("Replay Paper", rig.Transform) { Layer = replayLayer };
            copy.Transform.Position = sheet.Transform.Position;
            copy.Transform.Rotation = sheet.Transform.Rotation;
            copy.Transform.LocalScale = sheet.Transform.LossyScale;
            copy.AddComponent<MeshFilter>().Mesh = mesh;
            copy.AddComponent<MeshRenderer>().SharedMaterial = sheet.GetComponent<MeshRenderer>()?.SharedMaterial;
            replay.paper = copy;
        }
        replay.strokesRoot = new SceneObject("Replay Strokes", rig.Transform).Transform;
        var pen = drawing.painterScript;
        var eraser = drawing.eraserScript;
        replay.strokeTemplate = tool => tool switch
        {
            RecordedTools.Eraser => eraser?.spline_Prefab,
            RecordedTools.Template => drawing.templateFactory?.StrokePrefab ?? pen?.spline_Prefab,
            _ => pen?.spline_Prefab,
        };
        replay.capTemplate = (tool, kind) =>
        {
            var painter = tool == RecordedTools.Eraser ? eraser : pen;
            return kind == RecordedTools.Dot ? painter?.dotMR_Prefab : painter?.capMR_Prefab;
        };
        return replay;
    }

    /// <summary>Starts drawing <paramref name="recording"/> from the empty paper.</summary>
    public void Play(StrokeRecording recording)
    {
        Clear();
        Plan(recording);
        RenderPaper();
        clock = 0f;
        current = 0;
        shownPoints = 0;
        playing = planned.Count > 0;
        CopyBase();
        if (!playing) Finished?.Invoke();
    }

    /// <summary>Draws every remaining stroke now, and ends the replay.</summary>
    public void Skip()
    {
        if (!playing) return;
        clock = Length;
        Advance();
    }

    /// <summary>Draws on to <paramref name="seconds"/> into the replay at once (never back), as if that much time had passed.</summary>
    public void SeekTo(float seconds)
    {
        if (!playing || seconds <= clock) return;
        clock = seconds;
        Advance();
    }

    /// <summary>Stops without finishing; the picture stays as it is.</summary>
    public void Stop() => playing = false;

    protected override void Update()
    {
        if (!playing) return;
        clock += Clock.DeltaTime;
        Advance();
    }

    protected override void OnDestroy() => Clear();

    private void Plan(StrokeRecording recording)
    {
        var gaps = 0f;
        var last = 0f;
        var times = new List<float[]>();
        foreach (var stroke in recording.Strokes)
        {
            var at = new float[stroke.Points.Count];
            for (var i = 0; i < at.Length; i++)
            {
                var t = stroke.Points[i].Time;
                gaps += Math.Clamp(t - last, 0f, MaxPause);
                last = Math.Max(last, t);
                at[i] = gaps;
            }
            times.Add(at);
        }
        var speed = Math.Clamp(gaps / TargetSeconds, 1f, MaxSpeed);
        for (var s = 0; s < recording.Strokes.Count; s++)
        {
            var stroke = recording.Strokes[s];
            var at = times[s];
            for (var i = 0; i < at.Length; i++) at[i] /= speed;
            if (stroke.Points.Count == 0 || strokeTemplate(stroke.Tool) is not { } template) continue;
            var instance = template.Instantiate(strokesRoot);
            SetLayer(instance, layer);
            var spline = instance.GetComponent<SplineMesh>() ?? instance.GetComponentInChildren<SplineMesh>();
            if (spline == null)
            {
                SceneObject.Destroy(instance);
                continue;
            }
            instance.SetActive(false);
            planned.Add(new Planned(stroke, spline, at));
        }
        Length = planned.Count == 0 ? 0f : planned[^1].Times[^1];
    }

    private void Advance()
    {
        while (current < planned.Count)
        {
            var stroke = planned[current];
            var due = 0;
            while (due < stroke.Times.Length && stroke.Times[due] <= clock) due++;
            if (due < stroke.Times.Length)
            {
                if (due != shownPoints && due > 0) ShowPartial(stroke, due);
                break;
            }
            Bake(stroke);
            current++;
            shownPoints = 0;
        }
        if (current >= planned.Count)
        {
            CopyBase();
            playing = false;
            Finished?.Invoke();
        }
    }

    // the stroke being drawn, its first points, over a copy of the finished strokes
    private void ShowPartial(Planned stroke, int points)
    {
        SetPoints(stroke, points);
        CopyBase();
        RenderOnly(stroke.Spline.SceneObject, output!);
        shownPoints = points;
    }

    // a finished stroke with its caps, rendered once into the base as the capture rendered it over the strokes before it
    private void Bake(Planned stroke)
    {
        SetPoints(stroke, stroke.Times.Length);
        foreach (var cap in stroke.Stroke.Caps)
        {
            if (capTemplate(stroke.Stroke.Tool, cap.Kind) is not { } template) continue;
            var placed = template.Instantiate(stroke.Spline.Transform);
            SetLayer(placed, layer);
            placed.Transform.Position = cap.Position;
            placed.Transform.Rotation = Quaternion.Identity;
            placed.Transform.LocalScale = new Vector3(cap.Scale, 1f, cap.Scale);
        }
        RenderOnly(stroke.Spline.SceneObject, basePicture!);
        stroke.Spline.SceneObject.SetActive(false);
    }

    private static void SetPoints(Planned stroke, int count)
    {
        var spline = stroke.Spline;
        var points = stroke.Stroke.Points;
        var color = new Color(stroke.Stroke.Color.X, stroke.Stroke.Color.Y, stroke.Stroke.Color.Z, stroke.Stroke.Color.W);
        for (var i = spline.PointCount; i < count; i++)
            spline.SetPoint(i, new SplinePoint(points[i].Position, Vector3.UnitY, points[i].Size, color));
        spline.RebuildImmediate();
    }

    private void RenderPaper()
    {
        if (camera == null || basePicture == null) return;
        paper?.SetActive(true);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.TargetTexture = basePicture;
        camera.Render();
        paper?.SetActive(false);
    }

    private void RenderOnly(SceneObject stroke, RenderTarget into)
    {
        if (camera == null) return;
        stroke.SetActive(true);
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.TargetTexture = into;
        camera.Render();
        stroke.SetActive(false);
    }

    private void CopyBase()
    {
        if (basePicture == null || output == null) return;
        basePicture.Pixels.CopyTo(output.Pixels);
        output.MarkAllDirty();
    }

    private void Clear()
    {
        foreach (var p in planned)
            if (!p.Spline.IsDestroyed) SceneObject.Destroy(p.Spline.SceneObject);
        planned.Clear();
        playing = false;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.SceneObject, layer);
    }

    private sealed record Planned(RecordedStroke Stroke, SplineMesh Spline, float[] Times);
}
