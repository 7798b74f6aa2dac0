namespace Darkroom.Engine.Randomness;

/// <summary>
/// A small seedable pseudo-random generator (Marsaglia's xorshift128). Written out here rather than taken
/// from the runtime so that a seed gives the same sequence on every machine and every runtime version.
/// Not for secrets.
/// </summary>
public sealed class XorShift128
{
    private uint x;
    private uint y;
    private uint z;
    private uint w;

    /// <summary>A generator started from <paramref name="seed"/>.</summary>
    public XorShift128(int seed)
    {
        Seed(seed);
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>; equal seeds give equal sequences.</summary>
    public void Seed(int seed)
    {
        // spread the seed over the four state words so that nearby seeds start far apart
        var mix = (uint)seed;
        x = SplitMix(ref mix);
        y = SplitMix(ref mix);
        z = SplitMix(ref mix);
        w = SplitMix(ref mix);
        if ((x | y | z | w) == 0)
        {
            // the all-zero state would repeat zero forever
            w = 0x9E3779B9u;
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in 0 … 1, both ends included, in steps of 1 / (2^23 − 1).</summary>
    public float Value() => ToUnitValue(NextUInt());

    /// <summary>An integer in <paramref name="min"/> … <paramref name="maxExclusive"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var span = (uint)((long)maxExclusive - min);
        return (int)(min + (long)Below(span));
    }

    /// <summary>A float in <paramref name="min"/> … <paramref name="maxInclusive"/>, both ends included.</summary>
    public float Range(float min, float maxInclusive) => min + (maxInclusive - min) * Value();

    internal static float ToUnitValue(uint bits)
    {
        const uint steps = (1u << 23) - 1;
        // a division of two exactly representable integers is rounded once, so the top step is exactly 1
        return (bits >> 9) / (float)steps;
    }

    // Lemire's multiply-and-reject: uniform in 0 … span − 1 without the bias of a plain modulo
    private uint Below(uint span)
    {
        var product = (ulong)NextUInt() * span;
        var low = (uint)product;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    private static uint SplitMix(ref uint state)
    {
        state += 0x9E3779B9u;
        var v = state;
        v = (v ^ (v >> 16)) * 0x85EBCA6Bu;
        v = (v ^ (v >> 13)) * 0xC2B2AE35u;
        return v ^ (v >> 16);
    }
}
