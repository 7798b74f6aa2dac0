/*
 * Checks the seeded random source: SharedRandom, reached only through static members, and the
 * XorShift128 generator with its conversion of a word to a unit value. Tests that judge spread or
 * bounds call SharedRandom.Seed before they draw, so their limits apply to one fixed sequence and
 * a failure can be repeated. Draw reseeds and interleaves the three kinds of draw, which lets the
 * first test compare whole sequences by seed.
 */
using Darkroom.Engine.Randomness;
using Xunit;

namespace Darkroom.Engine.Tests.Randomness;

public sealed class SharedRandomTests
{
    [Fact]
    public void A_seed_repeats_the_whole_mixed_sequence_and_another_seed_does_not()
    {
        var first = Draw(seed: 25);
        var again = Draw(seed: 25);
        var other = Draw(seed: 26);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Sequence_for_a_seed_is_pinned_so_generated_content_never_changes_between_builds()
    {
        var generator = new XorShift128(42);
        var words = Enumerable.Range(0, 4).Select(_ => generator.NextUInt()).ToArray();

        // Exact words, so a change to the seeding or to the step order fails here even if the
        // output is just as random.
        Assert.Equal(new[] { 0xD2F9822Cu, 0xDF64F10Eu, 0xF13B69DBu, 0xE6B7406Du }, words);
    }

    [Fact]
    public void Value_stays_in_zero_to_one_and_is_spread_evenly()
    {
        SharedRandom.Seed(7);
        var values = Enumerable.Range(0, 100_000).Select(_ => SharedRandom.Value).ToArray();

        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Average(), 0.49, 0.51);
        Assert.InRange(values.Count(v => v < 0.1f), 9_500, 10_500);
    }

    [Fact]
    public void Value_reaches_both_ends_of_its_steps()
    {
        // the top 23 bits become the value, so all-zero and all-one words map to exactly 0 and 1
        Assert.Equal(0f, XorShift128.ToUnitValue(0u));
        Assert.Equal(1f, XorShift128.ToUnitValue(uint.MaxValue));
        // Taking away 1 << 9 lowers the top 23 bits by one step, from 8388607 to 8388606, the last
        // value below 1.
        Assert.True(XorShift128.ToUnitValue(uint.MaxValue - (1u << 9)) < 1f);
    }

    [Theory]
    [InlineData(3, 6)]
    [InlineData(0, 1)]
    [InlineData(-100000, 100000)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-5, -2)]
    public void Integer_range_never_returns_its_upper_bound(int min, int maxExclusive)
    {
        // The seed comes from the row, 3 ^ 6 = 5 for the first.
        SharedRandom.Seed(min ^ maxExclusive);
        for (var i = 0; i < 20_000; i++)
        {
            // The widest row spans 4294967295 values, more than an int can count.
            var v = SharedRandom.Range(min, maxExclusive);
            Assert.True(v >= min && v < maxExclusive, $"{v} outside {min} … {maxExclusive - 1}");
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 2)]
    public void Integer_range_that_is_empty_gives_its_lower_bound(int min, int maxExclusive)
    {
        Assert.Equal(min, SharedRandom.Range(min, maxExclusive));
    }

    [Fact]
    public void Integer_range_hits_every_value_about_equally_often()
    {
        SharedRandom.Seed(3);
        var counts = new int[10];
        for (var i = 0; i < 100_000; i++)
        {
            counts[SharedRandom.Range(0, 10)]++;
        }

        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(1.5f, 1.5f)]
    public void Float_range_stays_within_both_bounds(float min, float max)
    {
        SharedRandom.Seed(11);
        for (var i = 0; i < 20_000; i++)
        {
            Assert.InRange(SharedRandom.Range(min, max), min, max);
        }
    }

    private static float[] Draw(int seed)
    {
        SharedRandom.Seed(seed);
        var values = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            values.Add(SharedRandom.Value);
            // Magnitudes up to 100000 fit a float exactly, so no difference is lost.
            values.Add(SharedRandom.Range(-100000, 100000));
            values.Add(SharedRandom.Range(0f, 512f));
        }

        return values.ToArray();
    }
}
