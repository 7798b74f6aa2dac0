using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Randomness;

/// <summary>
/// 2D Perlin gradient noise: smooth, repeatable, independent of <see cref="SharedRandom"/>. Values lie in
/// about 0 … 1, with 0.5 at every whole-number grid point; the pattern repeats every 256 units.
/// </summary>
public static class Perlin
{
    private const int PeriodMask = 255;

    // a fixed shuffle of 0 … 255, doubled so that a lookup plus one never needs wrapping
    private static readonly byte[] permutation = BuildPermutation();

    /// <summary>The noise at (<paramref name="x"/>, <paramref name="y"/>), about 0 … 1.</summary>
    public static float Noise(float x, float y)
    {
        var floorX = MathF.Floor(x);
        var floorY = MathF.Floor(y);
        var cellX = (int)(long)floorX & PeriodMask;
        var cellY = (int)(long)floorY & PeriodMask;
        var fx = x - floorX;
        var fy = y - floorY;

        var p = permutation;
        var a = p[cellX] + cellY;
        var b = p[cellX + 1] + cellY;

        var u = Fade(fx);
        var v = Fade(fy);
        var bottom = MathUtil.LerpUnclamped(Gradient(p[a], fx, fy), Gradient(p[b], fx - 1, fy), u);
        var top = MathUtil.LerpUnclamped(Gradient(p[a + 1], fx, fy - 1), Gradient(p[b + 1], fx - 1, fy - 1), u);
        var value = MathUtil.LerpUnclamped(bottom, top, v);

        // the raw sum stays within −1 … 1 with these gradients
        return (value + 1f) * 0.5f;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // eight gradient directions: the four diagonals and the four axes
    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        var order = new byte[256];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = (byte)i;
        }

        // a fixed seed: the noise must never change between runs or builds
        var random = new XorShift128(0x5EED);
        for (var i = order.Length - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }

        var doubled = new byte[512];
        for (var i = 0; i < doubled.Length; i++)
        {
            doubled[i] = order[i & PeriodMask];
        }

        return doubled;
    }
}
