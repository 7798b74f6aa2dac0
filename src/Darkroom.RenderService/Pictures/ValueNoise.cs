namespace Darkroom.RenderService.Pictures;

/// <summary>Smooth seeded lattice noise in 0 … 1; the same seed and point always give the same value.</summary>
public sealed class ValueNoise(ulong seed)
{
    /// <summary>Noise at a point measured in lattice cells.</summary>
    public float At(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Fade(x - x0);
        var fy = Fade(y - y0);
        var top = Lerp(Lattice(x0, y0), Lattice(x0 + 1, y0), fx);
        var bottom = Lerp(Lattice(x0, y0 + 1), Lattice(x0 + 1, y0 + 1), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>Octaves of <see cref="At"/> at doubling frequency and halving weight, normalised to 0 … 1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0, weight = 1, total = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += At(x, y) * weight;
            total += weight;
            weight *= 0.5f;
            x = x * 2 + 17.3f;
            y = y * 2 + 5.1f;
        }
        return sum / total;
    }

    /// <summary>A field of <see cref="Fractal"/> over a square picture, <paramref name="cell"/> pixels per lattice cell.</summary>
    public float[] Field(int size, float cell, int octaves)
    {
        // Sampled on a coarser grid and interpolated: the noise is smooth at this scale and this is many times faster.
        var step = Math.Max(1, (int)(cell / 6));
        var coarse = size / step + 2;
        var grid = new float[coarse * coarse];
        for (var gy = 0; gy < coarse; gy++)
            for (var gx = 0; gx < coarse; gx++)
                grid[gy * coarse + gx] = Fractal(gx * step / cell, gy * step / cell, octaves);

        var field = new float[size * size];
        for (var y = 0; y < size; y++)
        {
            var gy = y / step;
            var ty = (float)(y - gy * step) / step;
            for (var x = 0; x < size; x++)
            {
                var gx = x / step;
                var tx = (float)(x - gx * step) / step;
                var i = gy * coarse + gx;
                var top = Lerp(grid[i], grid[i + 1], tx);
                var bottom = Lerp(grid[i + coarse], grid[i + coarse + 1], tx);
                field[y * size + x] = Lerp(top, bottom, ty);
            }
        }
        return field;
    }

    /// <summary>A hash of the point and seed in 0 … 1, for grain and scattered details.</summary>
    public float Hash(int x, int y) => (Mix(seed ^ ((ulong)(uint)x * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)y * 0xC2B2AE3D27D4EB4FUL)) >> 40) / (float)(1 << 24);

    private float Lattice(int x, int y) => Hash(x, y);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
