using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Splines;

/// <summary>
/// The sampled curve through a list of control points: each segment is a cubic Bézier from one point to the
/// next, shaped by the two handles, cut into a fixed number of samples. Automatic handles of smooth points
/// follow the bisector of the neighbouring chords and are a third of each chord long, so uneven spacing
/// (a stroke's end dragged close to its last point) never overshoots. Buffers are reused between builds.
/// </summary>
internal sealed class SplineCurve
{
    private SplineSample[] samples = [];
    private Vector3[] handlesIn = [];
    private Vector3[] handlesOut = [];
    private int builtPerSegment;
    private int leadingWithoutDirection;

    public int SampleCount { get; private set; }

    public ReadOnlySpan<SplineSample> Samples => samples.AsSpan(0, SampleCount);

    /// <summary>Total length of the sampled curve.</summary>
    public float Length => SampleCount == 0 ? 0f : samples[SampleCount - 1].Distance;

    /// <summary>
    /// Samples the points: <paramref name="perSegment"/> samples from each point up to the next, then the last
    /// point. Only the segments that a change at <paramref name="firstChangedPoint"/> or later can reach are
    /// sampled again (a point's automatic handles depend on its neighbours, so from two segments before it);
    /// pass 0 to sample everything. Returns the index of the first sample written.
    /// </summary>
    public int Build(ReadOnlySpan<SplinePoint> points, int perSegment, int firstChangedPoint)
    {
        var n = points.Length;
        var oldCount = SampleCount;
        SampleCount = n == 0 ? 0 : (n - 1) * perSegment + 1;
        if (samples.Length < SampleCount)
        {
            var grown = new SplineSample[Math.Max(SampleCount, samples.Length * 2)];
            samples.AsSpan(0, oldCount).CopyTo(grown);
            samples = grown;
        }
        if (n == 0) return 0;
        if (handlesIn.Length < n)
        {
            handlesIn = new Vector3[Math.Max(n, handlesIn.Length * 2)];
            handlesOut = new Vector3[handlesIn.Length];
        }
        ResolveHandles(points);

        var firstSegment = Math.Clamp(firstChangedPoint - 2, 0, Math.Max(0, n - 2));
        // the kept samples must exist, come from the same sampling, and owe no direction to what follows them
        if (perSegment != builtPerSegment || firstSegment * perSegment >= oldCount || firstSegment * perSegment <= leadingWithoutDirection)
            firstSegment = 0;
        builtPerSegment = perSegment;

        var at = firstSegment * perSegment;
        var firstWritten = at;
        var distance = at == 0 ? 0f : samples[at - 1].Distance;
        var previous = at == 0 ? points[0].Position : samples[at - 1].Position;
        var lastDirection = at == 0 ? Vector3.Zero : samples[at - 1].Direction;
        for (var i = firstSegment; i + 1 < n; i++)
        {
            ref readonly var a = ref points[i];
            ref readonly var b = ref points[i + 1];
            var p0 = a.Position;
            var p1 = p0 + handlesOut[i];
            var p3 = b.Position;
            var p2 = p3 + handlesIn[i + 1];
            var na = NormalOf(a);
            var nb = NormalOf(b);
            for (var j = 0; j < perSegment; j++)
            {
                var s = j / (float)perSegment;
                var position = Bezier(p0, p1, p2, p3, s);
                distance += Vector3.Distance(previous, position);
                previous = position;
                var direction = Direction(p0, p1, p2, p3, s, ref lastDirection);
                samples[at++] = new SplineSample(position, direction, Blend(na, nb, s), a.Size + (b.Size - a.Size) * s,
                    Color.Lerp(a.Color, b.Color, s), distance);
            }
        }
        var last = points[n - 1];
        distance += Vector3.Distance(previous, last.Position);
        var end = n > 1
            ? Direction(points[n - 2].Position, points[n - 2].Position + handlesOut[n - 2], last.Position + handlesIn[n - 1], last.Position, 1f, ref lastDirection)
            : Vector3.Zero;
        samples[at] = new SplineSample(last.Position, end, NormalOf(last), last.Size, last.Color, distance);
        FillLeadingDirections(firstWritten);
        return firstWritten;
    }

    /// <summary>The sample at a distance along the curve, blended between the two samples around it.</summary>
    public SplineSample AtDistance(float distance)
    {
        if (SampleCount == 0) return new SplineSample(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 0f, Color.White, 0f);
        if (distance <= 0f || SampleCount == 1) return samples[0];
        var lastIndex = SampleCount - 1;
        if (distance >= samples[lastIndex].Distance) return samples[lastIndex];
        int lo = 1, hi = lastIndex;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (samples[mid].Distance < distance) lo = mid + 1;
            else hi = mid;
        }
        var a = samples[lo - 1];
        var b = samples[lo];
        var span = b.Distance - a.Distance;
        var t = span > 0f ? (distance - a.Distance) / span : 0f;
        var direction = Vector3.Lerp(a.Direction, b.Direction, t);
        return new SplineSample(Vector3.Lerp(a.Position, b.Position, t),
            direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : b.Direction,
            Blend(a.Normal, b.Normal, t), a.Size + (b.Size - a.Size) * t, Color.Lerp(a.Color, b.Color, t), distance);
    }

    private void ResolveHandles(ReadOnlySpan<SplinePoint> points)
    {
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref points[i];
            var toPrevious = i > 0 ? points[i - 1].Position - p.Position : Vector3.Zero;
            var toNext = i + 1 < n ? points[i + 1].Position - p.Position : Vector3.Zero;
            var handleIn = p.TangentIn;
            var handleOut = p.TangentOut;
            var hasIn = handleIn != Vector3.Zero;
            var hasOut = handleOut != Vector3.Zero;
            if (p.Type == SplinePointType.Smooth)
            {
                if (hasIn && !hasOut) handleOut = -handleIn;
                else if (hasOut && !hasIn) handleIn = -handleOut;
                else if (!hasIn && !hasOut) (handleIn, handleOut) = AutoHandles(toPrevious, toNext);
            }
            handlesIn[i] = handleIn;
            handlesOut[i] = handleOut;
        }
    }

    private static (Vector3 In, Vector3 Out) AutoHandles(Vector3 toPrevious, Vector3 toNext)
    {
        var a = toPrevious.Length();
        var b = toNext.Length();
        Vector3 tangent;
        if (a > 1e-9f && b > 1e-9f)
        {
            tangent = toNext / b - toPrevious / a;
            var length = tangent.Length();
            // a point where the curve turns straight back has no tangent direction: make it a cusp
            if (length < 1e-6f) return (Vector3.Zero, Vector3.Zero);
            tangent /= length;
        }
        else if (b > 1e-9f) tangent = toNext / b;
        else if (a > 1e-9f) tangent = -toPrevious / a;
        else return (Vector3.Zero, Vector3.Zero);
        return (-tangent * (a / 3f), tangent * (b / 3f));
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float s)
    {
        var u = 1f - s;
        return p0 * (u * u * u) + p1 * (3f * u * u * s) + p2 * (3f * u * s * s) + p3 * (s * s * s);
    }

    private static Vector3 Direction(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float s, ref Vector3 lastDirection)
    {
        var u = 1f - s;
        var d = (p1 - p0) * (3f * u * u) + (p2 - p1) * (6f * u * s) + (p3 - p2) * (3f * s * s);
        var lengthSquared = d.LengthSquared();
        if (lengthSquared < 1e-18f)
        {
            // a handle of zero length at an end of the segment: the chord gives the way, else the last way known
            d = p3 - p0;
            lengthSquared = d.LengthSquared();
            if (lengthSquared < 1e-18f) return lastDirection;
        }
        lastDirection = d / MathF.Sqrt(lengthSquared);
        return lastDirection;
    }

    // samples before the first place where the curve moves take the first direction found after them
    private void FillLeadingDirections(int from)
    {
        if (from > 0) return;
        var first = 0;
        while (first < SampleCount && samples[first].Direction == Vector3.Zero) first++;
        leadingWithoutDirection = first;
        var direction = first < SampleCount ? samples[first].Direction : Vector3.UnitZ;
        for (var i = 0; i < first; i++) samples[i] = samples[i] with { Direction = direction };
    }

    private static Vector3 NormalOf(in SplinePoint p) =>
        p.Normal.LengthSquared() > 1e-12f ? Vector3.Normalize(p.Normal) : Vector3.UnitY;

    private static Vector3 Blend(Vector3 a, Vector3 b, float t)
    {
        var n = Vector3.Lerp(a, b, t);
        var lengthSquared = n.LengthSquared();
        return lengthSquared > 1e-12f ? n / MathF.Sqrt(lengthSquared) : a;
    }
}
