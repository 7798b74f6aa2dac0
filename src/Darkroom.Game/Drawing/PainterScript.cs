using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Orvik.Hosting;
using Darkroom.Game.Audio;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Turns the pointer on the paper into strokes: each stroke is an instance of <see cref="spline_Prefab"/>
/// whose spline gets a point whenever the pointer has travelled far enough and otherwise has its last point
/// dragged along, rebuilt within the frame. Strokes either follow <see cref="widthCurve"/> and taper to
/// nothing at the end, or keep <see cref="strokeWidth"/> with a cap at each end. When the pointer jumps
/// further than one spacing between two frames, the points in between are laid along a smooth curve, so a
/// fast stroke stays round. Nothing is drawn while a card of the publisher services is on screen.
/// </summary>
public sealed class PainterScript : Component
{
    /// <summary>How far a ray from the pointer reaches, in world units.</summary>
    public const float RayLength = 100f;

    /// <summary>Lift of a sheet's strokes above the paper before the first one (the first lies 0.01 higher).</summary>
    public const float BaseLift = 0.05f;

    /// <summary>Extra lift of every later stroke, so it covers those drawn before it.</summary>
    public const float LiftPerStroke = 0.01f;

    // the most points laid between two pointer samples, so a jump across the paper stays cheap
    private const int MaxPointsPerSample = 64;

    public Drawing_Manager? drawing_Manager;
    public LayerMask paperLayer = LayerMask.Everything;
    public Camera? camera;
    public Template? spline_Prefab;
    public bool undoBlock;
    public float interPointDist = 0.01f;
    public bool changeWidth;
    public Curve widthCurve = Curve.Constant(0f, 1f, 1f);
    public int maxWidthAtPoint = 20;
    public float strokeWidth = 1f;

    /// <summary>The chosen pen size's factor on <see cref="strokeWidth"/>, the taper and the caps; 1 for the size the templates were made at.</summary>
    public float widthScale = 1f;
    public Template? capMR_Prefab;

    /// <summary>
    /// For tapering strokes: a round dot left where a stroke ends without having moved (a tap), which as a
    /// ribbon would have no length and so show nothing.
    /// </summary>
    public Template? dotMR_Prefab;
    public Color strokeColor = Color.Black;

    /// <summary>What a strokes file calls this tool.</summary>
    public string recordedTool = RecordedTools.Pen;

    /// <summary>Heard while the stroke grows: graphite for the pen, a softer rub for the eraser.</summary>
    public GameSound strokeSound = GameSound.Pen;

    private bool strokeCreated;
    private bool firstHit = true;
    private SplineMesh? spline;
    private Vector3 splinesOffset;
    private Vector3 lastPointPos;
    private float lastPointSize;
    private Transform? endCap_Tr;
    private int pointCounter;
    private Vector3 lastSplinePointPos;
    private Vector3 previousSample;
    private int lastSplinePointIndex;
    private Transform? splinesParent;

    /// <summary>The stroke being drawn, or null between strokes.</summary>
    public SplineMesh? CurrentStroke => strokeCreated ? spline : null;

    /// <summary>True while a stroke is being drawn.</summary>
    public bool IsDrawing => strokeCreated;

    /// <summary>Lift of the current (or last) stroke above the paper.</summary>
    public Vector3 SplinesOffset => splinesOffset;

    /// <summary>The cap that follows the end of the current (or last) stroke; null for tapering strokes.</summary>
    public Transform? EndCap => endCap_Tr;

    /// <summary>Enables the component.</summary>
    public void Initialize() => Enabled = true;

    /// <summary>A new, empty parent at the scene root for this tool's next strokes.</summary>
    public void CreateSplinesParent()
    {
        splinesParent = new SceneObject(Name + " Strokes").Transform;
    }

    /// <summary>The current parent of this tool's strokes, or null.</summary>
    public SceneObject? GetSplinesParenGO() => splinesParent is { SceneObject.IsDestroyed: false } parent ? parent.SceneObject : null;

    /// <summary>Activates the tool's object, so it reacts to the pointer.</summary>
    public void SwitchOn() => SceneObject.SetActive(true);

    /// <summary>Deactivates the tool's object; an inactive tool ignores the pointer.</summary>
    public void SwitchOff() => SceneObject.SetActive(false);

    /// <summary>While set, a press does not start a stroke.</summary>
    public void SetUndoBlock(bool _value) => undoBlock = _value;

    /// <summary>Destroys the strokes parent with all of this tool's strokes, if there is one.</summary>
    public void ClearDrawing()
    {
        if (splinesParent is { SceneObject.IsDestroyed: false } parent) SceneObject.Destroy(parent.SceneObject);
        splinesParent = null;
        spline = null;
        endCap_Tr = null;
        strokeCreated = false;
        firstHit = true;
    }

    protected override void OnDisable()
    {
        // a tool switched off or disabled mid-stroke finishes that stroke where it is
        EndStroke();
    }

    protected override void Update()
    {
        var pointer = Pointer;
        if (InputIsBlocked())
        {
            EndStroke();
            firstHit = true;
            return;
        }
        if (pointer.Pressed)
        {
            firstHit = true;
            return;
        }
        if (pointer.Held)
        {
            Drag(pointer.Position);
            return;
        }
        if (pointer.Released) EndStroke();
    }

    private static bool InputIsBlocked() => OrvikKitHost.Overlays?.Current != null;

    private void Drag(Vector2 screenPosition)
    {
        if (camera == null || !Physics.Raycast(camera.ScreenPointToRay(screenPosition), out var hit, RayLength, paperLayer))
        {
            EndStroke();
            return;
        }
        if (firstHit)
        {
            firstHit = false;
            if (undoBlock) return;
            NewStroke(hit.Point);
            strokeCreated = true;
            return;
        }
        if (!strokeCreated || spline == null) return;

        var p = new Vector3(hit.Point.X, 0f, hit.Point.Z);
        var dx = p.X - lastSplinePointPos.X;
        var dz = p.Z - lastSplinePointPos.Z;
        // compared with the squared distance as it stands: a setting of d² spaces points about d apart
        if (dx * dx + lastSplinePointPos.Y * lastSplinePointPos.Y + dz * dz > interPointDist)
        {
            AppendSmoothly(p);
            GameAudio.Play(strokeSound, 0.7f, minInterval: 0.08f);
        }
        else
        {
            lastPointPos = p + splinesOffset;
            spline.MovePoint(lastSplinePointIndex, lastPointPos);
        }
        if (!changeWidth && endCap_Tr != null) endCap_Tr.Position = lastPointPos;
        spline.RebuildImmediate();
    }

    /// <summary>
    /// Appends a point at <paramref name="p"/>; when the pointer moved several spacings since the last one,
    /// first lays points along a curve that leaves the stroke's end in its current direction.
    /// </summary>
    private void AppendSmoothly(Vector3 p)
    {
        var end = spline!.GetPoint(lastSplinePointIndex).Position - splinesOffset;
        var spacing = MathF.Sqrt(MathF.Max(interPointDist, 1e-12f));
        if (Vector3.Distance(end, p) >= 2f * spacing)
        {
            // a Catmull-Rom piece from the end to p through the previous pointer sample, the tangent at p pointing straight on
            var tangentStart = (p - previousSample) * 0.5f;
            var tangentEnd = p - end;
            var steps = Math.Min(MaxPointsPerSample, (int)MathF.Ceiling(CurveLength(end, tangentStart, p, tangentEnd) / spacing));
            for (var i = 1; i < steps; i++) AppendPoint(Hermite(end, tangentStart, p, tangentEnd, (float)i / steps), first: false);
        }
        AppendPoint(p, first: false);
        previousSample = end;
        lastPointPos = p + splinesOffset;
    }

    private static float CurveLength(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1)
    {
        const int pieces = 8;
        var length = 0f;
        var previous = p0;
        for (var i = 1; i <= pieces; i++)
        {
            var next = Hermite(p0, m0, p1, m1, (float)i / pieces);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    private static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        var point = (2f * t3 - 3f * t2 + 1f) * p0 + (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) * p1 + (t3 - t2) * m1;
        point.Y = 0f;
        return point;
    }

    private void NewStroke(Vector3 h)
    {
        pointCounter = 0;
        if (spline_Prefab == null) return;
        if (splinesParent is not { SceneObject.IsDestroyed: false }) CreateSplinesParent();
        var instance = spline_Prefab.Instantiate(splinesParent);
        spline = instance.GetComponent<SplineMesh>() ?? instance.GetComponentInChildren<SplineMesh>()
            ?? throw new InvalidOperationException($"The stroke template '{spline_Prefab.Name}' has no spline");
        drawing_Manager?.AddStrokeSpline(spline);
        drawing_Manager?.Recorder.StrokeStarted(spline, recordedTool, Clock.Time);
        var count = drawing_Manager?.SplinesCounter ?? 1;
        splinesOffset = new Vector3(0f, BaseLift + LiftPerStroke * count, 0f);
        var at = new Vector3(h.X, 0f, h.Z);
        previousSample = at;
        AppendPoint(at, first: true);
        AppendPoint(at, first: false);
        lastPointPos = at + splinesOffset;
        spline.RebuildImmediate();
    }

    private void AppendPoint(Vector3 q, bool first)
    {
        if (changeWidth)
        {
            lastPointSize = widthCurve.Evaluate(pointCounter / (float)Math.Max(1, maxWidthAtPoint)) * strokeWidth * widthScale;
        }
        else
        {
            lastPointSize = strokeWidth * widthScale;
            if (first && capMR_Prefab != null)
            {
                PlaceCap(q);
                endCap_Tr = PlaceCap(q);
            }
        }
        pointCounter++;
        lastSplinePointPos = new Vector3(q.X, 0f, q.Z);
        lastSplinePointIndex = spline!.PointCount;
        spline.SetPoint(lastSplinePointIndex, new SplinePoint(q + splinesOffset, Vector3.UnitY, lastPointSize, strokeColor));
        drawing_Manager?.Recorder.PointLaid(spline, lastSplinePointIndex, Clock.Time);
    }

    private Transform PlaceCap(Vector3 q)
    {
        var cap = capMR_Prefab!.Instantiate(spline!.Transform).Transform;
        cap.Position = q + splinesOffset;
        cap.Rotation = Quaternion.Identity;
        cap.LocalScale = new Vector3(widthScale, 1f, widthScale);
        return cap;
    }

    private void EndStroke()
    {
        if (!strokeCreated) return;
        firstHit = true;
        drawing_Manager?.EnableDrawingFinish();
        strokeCreated = false;
        // the end was dragged on until now
        if (spline is { IsDestroyed: false }) drawing_Manager?.Recorder.PointLaid(spline, lastSplinePointIndex, Clock.Time);
        if (!changeWidth || spline == null || spline.IsDestroyed) return;
        spline.SetPointSize(lastSplinePointIndex, 0f);
        spline.RebuildImmediate();
        if (pointCounter == 2 && dotMR_Prefab != null)
        {
            var dot = dotMR_Prefab.Instantiate(spline.Transform).Transform;
            dot.Position = spline.GetPoint(0).Position;
            dot.Rotation = Quaternion.Identity;
            dot.LocalScale = new Vector3(widthScale, 1f, widthScale);
        }
    }
}
