/*
 * Pins how Curve turns keyframes into values: the Hermite blend inside a segment, the wrap modes
 * outside the keys, the upkeep of sorted keys and the factories for smooth and straight curves.
 * The tests build small curves and compare Evaluate with values worked out by hand. Curves are
 * mutable, so the wrap and key tests change one curve step by step and their order of calls
 * matters.
 */
using Xunit;
using Darkroom.Engine.Animation;

namespace Darkroom.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // smoothstep: 3t² − 2t³
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Ease_in_out_follows_the_hermite_smoothstep(float t, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void Tangents_shape_the_segment_and_scale_with_its_duration()
    {
        // h00·v0 + h10·dt·m0 + h01·v1 + h11·dt·m1 at s = 0.5 with dt = 2, m0 = 2, m1 = 0: 0 + 0.125·4 + 0.5 + 0 = 1
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, 0f, 0f));
        // Time 1 is the middle of a segment two long, so s = 0.5. If the tangent were not
        // multiplied by the duration, the result would be 0.75.
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        var linear = Curve.Linear(1f, 10f, 3f, 20f);
        // Linear takes start time, start value, end time, end value. The slope is 10 / 2 = 5, so
        // 0.5 past the start gives 10 + 2.5.
        Assert.Equal(12.5f, linear.Evaluate(1.5f), 4);
        Assert.Equal(17.5f, linear.Evaluate(2.5f), 4);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_as_a_step()
    {
        var step = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // An ordinary blend would be close to 5 here. The step keeps the left key's value up to,
        // but not at, the next key's time.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(CurveWrap.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrap.Clamp, 2.5f, 2f)]
    [InlineData(CurveWrap.Loop, 2.5f, 0.5f)]
    [InlineData(CurveWrap.Loop, 3.25f, 1.25f)]
    [InlineData(CurveWrap.Loop, -0.5f, 1.5f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 1.5f)]
    [InlineData(CurveWrap.PingPong, 4.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, -0.5f, 0.5f)]
    public void Outside_its_keys_the_curve_wraps_as_set(CurveWrap wrap, float t, float expected)
    {
        // Value equals time on this curve, so each expected number is the wrapped time itself.
        // With a length of 2, Loop takes 3.25 to 1.25 and -0.5 to 1.5, while PingPong mirrors 2.5
        // to 1.5.
        var curve = Curve.Linear(0f, 0f, 2f, 2f);
        curve.PreWrap = wrap;
        curve.PostWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Pre_and_post_wrap_are_independent()
    {
        var curve = Curve.Linear(0f, 0f, 1f, 1f);
        curve.PreWrap = CurveWrap.Loop;
        Assert.Equal(0.75f, curve.Evaluate(-0.25f), 4);
        // PostWrap was left at its default, which holds the last value; had it followed PreWrap,
        // the result would be 0.25.
        Assert.Equal(1f, curve.Evaluate(1.25f));
    }

    [Fact]
    public void Keys_stay_sorted_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var curve = new Curve();
        // A curve without keys evaluates to 0, and one with a single key gives that key's value at
        // any time, even before it.
        Assert.Equal(0f, curve.Evaluate(3f));
        curve.AddKey(2f, 20f);
        Assert.Equal(20f, curve.Evaluate(-10f));
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 10f);
        curve.AddKey(1f, 11f);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(11f, curve.Evaluate(1f));
        Assert.Equal(2f, curve.Duration);
        // Moving the key from time 0 to 3 puts it behind the other two, so MoveKey returns its new
        // index, 2. A caller that holds on to the old index would then address another key.
        var moved = curve.MoveKey(0, new Keyframe(3f, 30f));
        Assert.Equal(2, moved);
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.Keys.Select(k => k.Time));
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
    }

    [Fact]
    public void Smooth_and_polyline_curves_pass_through_their_points()
    {
        (float, float)[] points = [(0f, 0f), (0.3f, 1f), (1f, -2f), (1.5f, 4f)];
        var smooth = Curve.Smooth(points);
        var polyline = Curve.Polyline(points);
        foreach (var (t, v) in points)
        {
            Assert.Equal(v, smooth.Evaluate(t), 5);
            Assert.Equal(v, polyline.Evaluate(t), 5);
        }
        Assert.Equal(-0.5f, polyline.Evaluate(0.65f), 4); // halfway between 1 and −2
        Assert.Equal(0f, smooth[0].OutTangent); // flat ends ease in and out
    }
}
