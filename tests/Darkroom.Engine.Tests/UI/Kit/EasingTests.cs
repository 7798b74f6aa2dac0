/*
 * Checks the easing curves through Easing.Evaluate, which maps a time to a progress value. The end
 * points and clamping are tested for every member of Ease, so a newly added curve is covered there
 * without a change. Known values part-way pin the shape of single curves, and dense sampling finds
 * how far they leave the range 0 to 1.
 */
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI.Kit;

using Kit = Darkroom.Engine.UI.Kit.Kit;

public class EasingTests
{
    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_and_clamps_outside()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            // Times outside 0 to 1 are the clamping cases: without a clamp, a plain square would
            // give 4 at -2 and 9 at 3.
            Assert.Equal(0f, Easing.Evaluate(ease, -2f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 3f), 5);
        }
    }

    // mid-way values of the usual closed forms, worked out by hand
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Eases_mid_way(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_while_quad_and_cubic_stay_within_0_and_1()
    {
        var max = new Dictionary<Ease, float>();
        var min = new Dictionary<Ease, float>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The seeds are the opposite extremes, so the first sample replaces both.
            max[ease] = float.MinValue;
            min[ease] = float.MaxValue;
            // The bound is inclusive, so 1001 samples cover both ends and t = 0.5 exactly.
            for (var i = 0; i <= 1000; i++)
            {
                var v = Easing.Evaluate(ease, i / 1000f);
                max[ease] = MathF.Max(max[ease], v);
                min[ease] = MathF.Min(min[ease], v);
            }
        }
        Assert.True(max[Ease.OutBack] > 1.05f);
        Assert.True(min[Ease.InBack] < -0.05f);
        // At half time this curve is only at 1.015625, so its peak lies elsewhere and needs the
        // sampling to be found.
        Assert.True(max[Ease.OutElastic] > 1.1f);
        foreach (var ease in new[] { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, Ease.OutBounce })
        {
            // The small margin allows for float rounding at the ends, where a curve touches 0 or
            // 1.
            Assert.InRange(min[ease], -1e-5f, 1f);
            Assert.InRange(max[ease], 0f, 1f + 1e-5f);
        }
    }
}
