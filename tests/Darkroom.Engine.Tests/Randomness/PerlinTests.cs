/*
 * Checks the range, smoothness and repeatability of Perlin.Noise by sampling it, on its own or
 * through Sweep, which collects values over a square grid. The limits are statistical where the
 * exact value depends on the noise itself, and exact only on whole-number grid points.
 */
using Darkroom.Engine.Randomness;
using Xunit;

namespace Darkroom.Engine.Tests.Randomness;

public sealed class PerlinTests
{
    [Fact]
    public void Noise_covers_about_zero_to_one_around_a_middle_of_one_half()
    {
        // The odd step spreads the samples over all parts of the noise cells instead of landing on
        // grid points, where the value is 0.5.
        var values = Sweep(-40f, 40f, step: 0.037f);

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Min(), 0f, 0.2f);
        Assert.InRange(values.Max(), 0.8f, 1f);
        Assert.InRange(values.Average(), 0.47, 0.53);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-100000f, 99999f)]
    public void Noise_is_one_half_on_every_grid_point(float x, float y)
    {
        Assert.Equal(0.5f, Perlin.Noise(x, y), 5);
    }

    [Fact]
    public void Noise_is_smooth_between_neighbouring_samples()
    {
        for (var x = -5f; x < 5f; x += 0.01f)
        {
            var here = Perlin.Noise(x, 1.3f);
            var next = Perlin.Noise(x + 0.001f, 1.3f);
            // A move of 0.001 may change the value by less than 0.01, so a seam between cells
            // would show up as a jump.
            Assert.True(MathF.Abs(next - here) < 0.01f, $"jump of {next - here} at x = {x}");
        }
    }

    [Fact]
    public void Noise_is_fixed_and_does_not_follow_the_shared_generator()
    {
        SharedRandom.Seed(1);
        var first = Sweep(-3f, 3f, step: 0.21f);
        SharedRandom.Seed(2);
        // Drawing a value also advances the shared generator, so neither its seed nor its position
        // may affect the noise.
        _ = SharedRandom.Value;
        var second = Sweep(-3f, 3f, step: 0.21f);

        Assert.Equal(first, second);
    }

    [Fact]
    public void Noise_far_from_the_origin_still_varies()
    {
        // the noise generators sample at offsets of up to ±100000 units
        var values = Enumerable.Range(0, 400).Select(i => Perlin.Noise(-99_000f + i * 0.37f, 87_654.5f + i * 0.11f)).ToArray();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // Floats near 87,654 are about 0.008 apart; if the fraction within a cell were lost, the
        // values would flatten out.
        Assert.True(values.Max() - values.Min() > 0.3f);
    }

    private static float[] Sweep(float from, float to, float step)
    {
        var values = new List<float>();
        for (var x = from; x < to; x += step)
        {
            // The y step is 1.3 times the x step, so the two coordinates don't pass through their
            // cells in the same rhythm.
            for (var y = from; y < to; y += step * 1.3f)
            {
                values.Add(Perlin.Noise(x, y));
            }
        }

        return values.ToArray();
    }
}
