using System.Numerics;
using System.Runtime.InteropServices;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Splines;

/// <summary>
/// A spline through control points and the ribbon mesh built along it: the ribbon lies in the plane
/// perpendicular to each point's normal, is as wide as the point's size × <see cref="Width"/>, carries the
/// points' colours, and has u across it and v along it. Writing points marks the spline changed;
/// <see cref="RebuildImmediate"/> rebuilds spline and mesh at once, and LateUpdate rebuilds whatever is
/// still stale before drawing. Queries (<see cref="Evaluate"/>, <see cref="Length"/>) always see the latest points.
/// It is drawn through the object's <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>, as every
/// <see cref="RibbonComponent"/> is.
/// </summary>
public sealed class SplineMesh : RibbonComponent
{
    private readonly List<SplinePoint> points = new();
    private readonly SplineCurve curve = new();
    private readonly RibbonBuilder ribbon = new();
    private bool curveStale = true;
    private bool meshStale = true;
    // the first point changed since the curve was sampled, and the first sample changed since the mesh was built
    private int firstChangedPoint;
    private int firstChangedSample;
    private int samplesPerSegment = 6;
    private float width = 1f;
    private float uvTileLength = 1f;
    private SplineSpace space = SplineSpace.World;
    private SplineUvMode uvMode = SplineUvMode.Stretch;

    public SplineMesh()
        : base("Spline")
    {
    }

    /// <summary>Whether the points are world positions (the default) or relative to this transform.</summary>
    public SplineSpace Space
    {
        get => space;
        set
        {
            space = value;
            MarkMeshChanged();
        }
    }

    /// <summary>Samples from each point to the next (1 … 64); more is smoother and costs more.</summary>
    public int SamplesPerSegment
    {
        get => samplesPerSegment;
        set
        {
            if (value is < 1 or > 64) throw new ArgumentOutOfRangeException(nameof(value), value, "Samples per segment go from 1 to 64");
            samplesPerSegment = value;
            MarkChanged();
        }
    }

    /// <summary>Multiplier of every point's size to give the ribbon's width.</summary>
    public float Width
    {
        get => width;
        set
        {
            width = value;
            MarkMeshChanged();
        }
    }

    public SplineUvMode UvMode
    {
        get => uvMode;
        set
        {
            uvMode = value;
            meshStale = true;
        }
    }

    /// <summary>Length along the spline for one repeat of the texture with <see cref="SplineUvMode.Tile"/>.</summary>
    public float UvTileLength
    {
        get => uvTileLength;
        set
        {
            uvTileLength = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A tile is longer than 0");
            meshStale = true;
        }
    }

    public int PointCount => points.Count;

    /// <summary>True while a change has not yet been built into the mesh.</summary>
    public bool IsDirty => curveStale || meshStale;

    /// <summary>Raised after each rebuild of the mesh.</summary>
    public event Action? Rebuilt;

    public SplinePoint GetPoint(int index) => points[index];

    /// <summary>All points, in order.</summary>
    public SplinePoint[] GetPoints() => points.ToArray();

    /// <summary>Writes a point; an index equal to <see cref="PointCount"/> appends it.</summary>
    public void SetPoint(int index, SplinePoint point)
    {
        if (index == points.Count) points.Add(point);
        else points[index] = point;
        MarkChanged(index);
    }

    /// <summary>Replaces all points.</summary>
    public void SetPoints(IEnumerable<SplinePoint> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
        MarkChanged();
    }

    public void MovePoint(int index, Vector3 position)
    {
        CollectionsMarshal.AsSpan(points)[CheckIndex(index)].Position = position;
        MarkChanged(index);
    }

    public void SetPointSize(int index, float size)
    {
        CollectionsMarshal.AsSpan(points)[CheckIndex(index)].Size = size;
        MarkChanged(index);
    }

    public void SetPointColor(int index, Mathematics.Color color)
    {
        CollectionsMarshal.AsSpan(points)[CheckIndex(index)].Color = color;
        MarkChanged(index);
    }

    public void SetPointNormal(int index, Vector3 normal)
    {
        CollectionsMarshal.AsSpan(points)[CheckIndex(index)].Normal = normal;
        MarkChanged(index);
    }

    public void RemovePoint(int index)
    {
        points.RemoveAt(index);
        MarkChanged(index);
    }

    /// <summary>Removes every point; the mesh empties at the next rebuild.</summary>
    public void Clear()
    {
        points.Clear();
        MarkChanged();
    }

    /// <summary>Rebuilds the spline and its mesh now, so this frame draws the latest points.</summary>
    public void RebuildImmediate()
    {
        EnsureRenderer();
        EnsureCurve();
        var toMesh = Space == SplineSpace.World ? Transform.WorldToLocal : Matrix4x4.Identity;
        var vPerUnit = UvMode == SplineUvMode.Tile ? 1f / uvTileLength : curve.Length > 0f ? 1f / curve.Length : 0f;
        // world points seen from a moved object all land elsewhere in its mesh
        var from = Space == SplineSpace.World && TransformChangedSinceBuild ? 0 : firstChangedSample;
        ribbon.Build(Mesh, curve.Samples, from, width, toMesh, vPerUnit);
        meshStale = false;
        firstChangedSample = int.MaxValue;
        MarkBuilt();
        Rebuilt?.Invoke();
    }

    /// <summary>Length of the spline in its own units (world units in world space).</summary>
    public float Length
    {
        get
        {
            EnsureCurve();
            return curve.Length;
        }
    }

    /// <summary>The samples of the spline in its own space, from the first point to the last.</summary>
    public ReadOnlySpan<SplineSample> Samples
    {
        get
        {
            EnsureCurve();
            return curve.Samples;
        }
    }

    /// <summary>The world position at a fraction (0 … 1) of the spline's length.</summary>
    public Vector3 Evaluate(float percent) => EvaluateSample(percent).Position;

    /// <summary>The spline at a fraction (0 … 1) of its length, in world space.</summary>
    public SplineSample EvaluateSample(float percent)
    {
        EnsureCurve();
        if (points.Count == 0)
        {
            return new SplineSample(Transform.Position, Transform.Forward, Transform.Up, 0f, Mathematics.Color.White, 0f);
        }
        var t = float.IsNaN(percent) ? 0f : Math.Clamp(percent, 0f, 1f);
        var sample = curve.AtDistance(t * curve.Length);
        if (Space == SplineSpace.World) return sample;
        var direction = Transform.TransformDirection(sample.Direction);
        var normal = Transform.TransformDirection(sample.Normal);
        return sample with { Position = Transform.TransformPoint(sample.Position), Direction = direction, Normal = normal };
    }

    protected override void LateUpdate()
    {
        // world-space points stay put while the object moves, so its mesh must follow the transform
        var moved = Space == SplineSpace.World && TransformChangedSinceBuild;
        if (curveStale || meshStale || moved) RebuildImmediate();
    }

    private void EnsureCurve()
    {
        if (!curveStale) return;
        var from = curve.Build(CollectionsMarshal.AsSpan(points), samplesPerSegment, firstChangedPoint);
        firstChangedSample = Math.Min(firstChangedSample, from);
        curveStale = false;
    }

    private void MarkChanged(int fromPoint = 0)
    {
        firstChangedPoint = curveStale ? Math.Min(firstChangedPoint, fromPoint) : fromPoint;
        curveStale = true;
        meshStale = true;
    }

    private void MarkMeshChanged()
    {
        firstChangedSample = 0;
        meshStale = true;
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)points.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The spline has {points.Count} points");
        return index;
    }
}
