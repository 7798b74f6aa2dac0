/*
 * Averages each value of a row-major square grid with its neighbours, along rows into a rented
 * scratch array and then along columns back into the field. Sliding sums keep the cost per pixel
 * independent of the radius. Past the border the edge value is repeated, so edges do not fade
 * towards zero.
 */
using System.Buffers;

namespace Darkroom.RenderService.Pictures;

/// <summary>Separable running-sum blurs of square float fields; three box passes approximate a Gaussian.</summary>
public static class BoxBlur
{
    /// <summary>Blurs in place with a box of half-width <paramref name="radius"/> pixels, <paramref name="passes"/> times.</summary>
    public static void Apply(float[] field, int size, int radius, int passes = 3)
    {
        if (radius < 1) return;
        // The rented array may be longer than asked for and hold old values; Horizontal overwrites
        // the part that Vertical reads.
        var scratch = ArrayPool<float>.Shared.Rent(field.Length);
        try
        {
            for (var pass = 0; pass < passes; pass++)
            {
                Horizontal(field, scratch, size, radius);
                Vertical(scratch, field, size, radius);
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(scratch);
        }
    }

    private static void Horizontal(float[] source, float[] target, int size, int radius)
    {
        var scale = 1f / (2 * radius + 1);
        for (var y = 0; y < size; y++)
        {
            var row = y * size;
            float sum = 0;
            for (var k = -radius; k <= radius; k++) sum += source[row + Math.Clamp(k, 0, size - 1)];
            for (var x = 0; x < size; x++)
            {
                target[row + x] = sum * scale;
                // Slides the window one step: with radius 2, x = 4 adds column 7 and drops column
                // 2, leaving 3 … 7 for x = 5.
                sum += source[row + Math.Min(x + radius + 1, size - 1)] - source[row + Math.Max(x - radius, 0)];
            }
        }
    }

    private static void Vertical(float[] source, float[] target, int size, int radius)
    {
        var scale = 1f / (2 * radius + 1);
        // One sum per column lets the pass walk memory row by row.
        var sums = new float[size];
        for (var k = -radius; k <= radius; k++)
        {
            var row = Math.Clamp(k, 0, size - 1) * size;
            for (var x = 0; x < size; x++) sums[x] += source[row + x];
        }
        for (var y = 0; y < size; y++)
        {
            var row = y * size;
            var enter = Math.Min(y + radius + 1, size - 1) * size;
            var leave = Math.Max(y - radius, 0) * size;
            for (var x = 0; x < size; x++)
            {
                target[row + x] = sums[x] * scale;
                sums[x] += source[enter + x] - source[leave + x];
            }
        }
    }
}
