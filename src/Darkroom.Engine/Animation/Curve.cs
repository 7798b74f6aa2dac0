namespace Darkroom.Engine.Animation;

/// <summary>
/// A keyframe curve: between two keys the value follows the cubic Hermite spline given by their values and
/// slopes; before the first key and after the last it continues as <see cref="PreWrap"/> and
/// <see cref="PostWrap"/> say. An empty curve is 0 everywhere. Main thread only, like everything it animates.
/// </summary>
public sealed class Curve
{
    private readonly List<Keyframe> keys = new();

    /// <summary>An empty curve.</summary>
    public Curve() { }

    /// <summary>A curve through the given keys (in any order; a later key at the same time replaces an earlier one).</summary>
    public Curve(params IEnumerable<Keyframe> keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    public int KeyCount => keys.Count;

    public Keyframe this[int index] => keys[index];

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;

    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>Time of the first key; 0 without keys.</summary>
    public float StartTime => keys.Count == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    /// <summary>From the first key to the last, in the curve's time unit.</summary>
    public float Duration => EndTime - StartTime;

    /// <summary>A straight line from (t0, v0) to (t1, v1), held outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1) with flat ends, held outside.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value from t0 to t1 (and, clamped, everywhere).</summary>
    public static Curve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Straight lines joining the points in time order.</summary>
    public static Curve Polyline(params (float Time, float Value)[] points)
    {
        var curve = new Curve();
        foreach (var (time, value) in points) curve.AddKey(new Keyframe(time, value));
        for (var i = 0; i < curve.keys.Count; i++)
        {
            var k = curve.keys[i];
            var inSlope = i > 0 ? Secant(curve.keys[i - 1], k) : (curve.keys.Count > 1 ? Secant(k, curve.keys[1]) : 0f);
            var outSlope = i + 1 < curve.keys.Count ? Secant(k, curve.keys[i + 1]) : inSlope;
            curve.keys[i] = k with { InTangent = inSlope, OutTangent = outSlope };
        }
        return curve;
    }

    /// <summary>
    /// A smooth curve through the points: each inner key's slope is the mean of the slopes to its
    /// neighbours; the end keys are flat, so the curve eases in and out.
    /// </summary>
    public static Curve Smooth(params (float Time, float Value)[] points)
    {
        var curve = new Curve();
        foreach (var (time, value) in points) curve.AddKey(new Keyframe(time, value));
        for (var i = 1; i + 1 < curve.keys.Count; i++)
        {
            var slope = (Secant(curve.keys[i - 1], curve.keys[i]) + Secant(curve.keys[i], curve.keys[i + 1])) * 0.5f;
            curve.keys[i] = curve.keys[i] with { InTangent = slope, OutTangent = slope };
        }
        return curve;
    }

    /// <summary>Adds a key in time order and returns its index; a key already at that time is replaced.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentException($"A key's time must be finite, not {key.Time}", nameof(key));
        var index = FindKey(key.Time);
        if (index >= 0)
        {
            keys[index] = key;
            return index;
        }
        index = ~index;
        keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat slopes.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at an index (it may move to keep the order); returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        keys.RemoveAt(index);
        return AddKey(key);
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0) return 0f;
        if (count == 1 || float.IsNaN(time)) return keys[0].Value;

        var start = keys[0].Time;
        var end = keys[count - 1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrap);
        else if (time > end) time = Wrap(time, start, end, PostWrap);
        if (time <= start) return keys[0].Value;
        if (time >= end) return keys[count - 1].Value;

        // the segment [i − 1, i] holds time: binary search for the first key after it
        int lo = 1, hi = count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid + 1;
            else hi = mid;
        }
        return Hermite(keys[lo - 1], keys[lo], time);
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var dt = b.Time - a.Time;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float end, CurveWrap wrap)
    {
        var length = end - start;
        return wrap switch
        {
            CurveWrap.Loop => start + Mathematics.MathUtil.Repeat(time - start, length),
            CurveWrap.PingPong => start + Mathematics.MathUtil.PingPong(time - start, length),
            _ => Math.Clamp(time, start, end),
        };
    }

    private static float Secant(Keyframe a, Keyframe b) => b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);

    private int FindKey(float time)
    {
        int lo = 0, hi = keys.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var t = keys[mid].Time;
            if (t == time) return mid;
            if (t < time) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
