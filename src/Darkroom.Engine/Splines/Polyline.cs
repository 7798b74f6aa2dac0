using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Splines;

/// <summary>
/// A line through points, drawn as a flat strip of <see cref="StartWidth"/> … <see cref="EndWidth"/> in the
/// plane perpendicular to <see cref="Normal"/> (mitred at the corners), coloured from
/// <see cref="StartColor"/> to <see cref="EndColor"/> along its length. Points are world positions or local
/// to this transform (<see cref="UseWorldSpace"/>). The strip is rebuilt in LateUpdate after a change, or at
/// once by <see cref="RebuildImmediate"/>; like <see cref="SplineMesh"/> it is drawn through the object's
/// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>.
/// </summary>
public sealed class Polyline : RibbonComponent
{
    // a corner sharper than this keeps the mitre at twice the width instead of a long spike
    private const float MiterLimit = 2f;

    private readonly List<Vector3> points = new();
    private readonly RibbonBuilder ribbon = new();
    private SplineSample[] samples = [];
    private Vector3[] onward = [];
    private bool stale = true;
    private bool useWorldSpace = true;
    private float startWidth = 0.05f;
    private float endWidth = 0.05f;
    private Color startColor = Color.White;
    private Color endColor = Color.White;
    private Vector3 normal = Vector3.UnitY;

    public Polyline()
        : base("Polyline")
    {
    }

    /// <summary>The points, in order, as given (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Number of points; setting it drops points from the end or adds points at the origin.</summary>
    public int PositionCount
    {
        get => points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.Zero);
            stale = true;
        }
    }

    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => Set(ref useWorldSpace, value);
    }

    /// <summary>Sets both widths, in the points' units.</summary>
    public float Width
    {
        set
        {
            Set(ref startWidth, value);
            Set(ref endWidth, value);
        }
    }

    public float StartWidth
    {
        get => startWidth;
        set => Set(ref startWidth, value);
    }

    public float EndWidth
    {
        get => endWidth;
        set => Set(ref endWidth, value);
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        set
        {
            Set(ref startColor, value);
            Set(ref endColor, value);
        }
    }

    public Color StartColor
    {
        get => startColor;
        set => Set(ref startColor, value);
    }

    public Color EndColor
    {
        get => endColor;
        set => Set(ref endColor, value);
    }

    /// <summary>The strip faces this way (in the points' space); +y lays it flat on the paper.</summary>
    public Vector3 Normal
    {
        get => normal;
        set => Set(ref normal, value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitY);
    }

    /// <summary>Length of the line through all points, in the points' units.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
            return length;
        }
    }

    /// <summary>Replaces all points.</summary>
    public void SetPositions(IEnumerable<Vector3> positions)
    {
        points.Clear();
        points.AddRange(positions);
        stale = true;
    }

    public void SetPosition(int index, Vector3 position)
    {
        points[index] = position;
        stale = true;
    }

    public Vector3 GetPosition(int index) => points[index];

    public void AddPosition(Vector3 position)
    {
        points.Add(position);
        stale = true;
    }

    /// <summary>Rebuilds the strip now.</summary>
    public void RebuildImmediate()
    {
        EnsureRenderer();
        var count = points.Count;
        if (samples.Length < count)
        {
            samples = new SplineSample[Math.Max(count, samples.Length * 2)];
            onward = new Vector3[samples.Length];
        }
        // the way on from each point: towards the next point that is somewhere else
        for (var i = count - 1; i >= 0; i--)
        {
            var d = i + 1 < count ? DirectionBetween(points[i], points[i + 1]) : Vector3.Zero;
            onward[i] = d != Vector3.Zero || i + 1 >= count ? d : onward[i + 1];
        }
        var total = Length;
        var distance = 0f;
        var lastDirection = Vector3.UnitZ;
        for (var i = 0; i < count; i++)
        {
            if (i > 0) distance += Vector3.Distance(points[i - 1], points[i]);
            var incoming = i > 0 ? DirectionBetween(points[i - 1], points[i]) : Vector3.Zero;
            var outgoing = onward[i];
            if (incoming == Vector3.Zero) incoming = outgoing;
            if (outgoing == Vector3.Zero) outgoing = incoming;
            var direction = incoming + outgoing;
            direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : incoming != Vector3.Zero ? incoming : lastDirection;
            lastDirection = direction;
            var t = total > 0f ? distance / total : 0f;
            // keeps each leg as wide as set where the strip bends
            var cosHalf = outgoing == Vector3.Zero ? 1f : MathF.Abs(Vector3.Dot(direction, outgoing));
            var miter = MathF.Min(1f / MathF.Max(cosHalf, 1e-3f), MiterLimit);
            samples[i] = new SplineSample(points[i], direction, normal, (startWidth + (endWidth - startWidth) * t) * miter,
                Color.Lerp(startColor, endColor, t), distance);
        }
        var toMesh = useWorldSpace ? Transform.WorldToLocal : Matrix4x4.Identity;
        ribbon.Build(Mesh, samples.AsSpan(0, count), 0, 1f, toMesh, total > 0f ? 1f / total : 0f);
        stale = false;
        MarkBuilt();
    }

    protected override void LateUpdate()
    {
        var moved = useWorldSpace && TransformChangedSinceBuild;
        if (stale || moved) RebuildImmediate();
    }

    private static Vector3 DirectionBetween(Vector3 a, Vector3 b)
    {
        var d = b - a;
        var lengthSquared = d.LengthSquared();
        return lengthSquared > 1e-18f ? d / MathF.Sqrt(lengthSquared) : Vector3.Zero;
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        stale = true;
    }
}
