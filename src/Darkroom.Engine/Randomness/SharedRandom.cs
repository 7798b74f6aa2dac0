using Darkroom.Engine.Context;

namespace Darkroom.Engine.Randomness;

/// <summary>
/// The one pseudo-random generator the whole game shares (one per run context). Seeding it makes every later
/// draw repeat exactly; unseeded, it starts from a different seed each run. Main thread only.
/// </summary>
public static class SharedRandom
{
    private static XorShift128 generator => RunContext.Current.Get<Sequence>().Generator;

    /// <summary>Restarts the shared sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => generator.Seed(seed);

    /// <summary>A float in 0 … 1, both ends included.</summary>
    public static float Value => generator.Value();

    /// <summary>An integer in <paramref name="min"/> … <paramref name="maxExclusive"/> − 1; <paramref name="min"/> when <paramref name="maxExclusive"/> ≤ <paramref name="min"/>.</summary>
    public static int Range(int min, int maxExclusive) => generator.Range(min, maxExclusive);

    /// <summary>A float in <paramref name="min"/> … <paramref name="maxInclusive"/>, both ends included.</summary>
    public static float Range(float min, float maxInclusive) => generator.Range(min, maxInclusive);

    private sealed class Sequence
    {
        public readonly XorShift128 Generator = new(System.Random.Shared.Next());
    }
}
