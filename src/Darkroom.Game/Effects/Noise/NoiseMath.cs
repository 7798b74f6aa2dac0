using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;

namespace Darkroom.Game.Effects.Noise;

/// <summary>The pieces the generators share: the ramp, the octave sum of Perlin noise and the Voronoi distances.</summary>
internal static class NoiseMath
{
    /// <summary>0 when a equals b, else (v − a) ÷ (b − a) clamped to 0 … 1.</summary>
    public static float Ramp(float a, float b, float v) => MathUtil.InverseLerp(a, b, v);

    /// <summary>
    /// Draws one offset per octave (x then y, integers in −100000 … 99999) and sums the octaves for every cell;
    /// returns the sums with their smallest and largest value.
    /// </summary>
    public static (float[,] sums, float lo, float hi) PerlinSums(int width, int height, float scale, float lacunarity, float persistance, int octaves)
    {
        octaves = Math.Max(0, octaves);
        var offsets = new (float x, float y)[octaves];
        for (var o = 0; o < octaves; o++)
        {
            var ox = SharedRandom.Range(-100000, 100000);
            var oy = SharedRandom.Range(-100000, 100000);
            offsets[o] = (ox, oy);
        }

        var sums = new float[width, height];
        var lo = float.MaxValue;
        var hi = float.MinValue;
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                float frequency = 1f, amplitude = 1f, sum = 0f;
                for (var o = 0; o < octaves; o++)
                {
                    var sx = frequency * (x - width * 0.5f) / scale + offsets[o].x;
                    var sy = offsets[o].y + frequency * (y - height * 0.5f) / scale;
                    sum += amplitude * Perlin.Noise(sx, sy);
                    amplitude *= persistance;
                    frequency *= lacunarity;
                }
                sums[x, y] = sum;
                lo = MathF.Min(lo, sum);
                hi = MathF.Max(hi, sum);
            }
        }
        return (sums, lo, hi);
    }

    /// <summary>The fade distance of the Voronoi types: the larger side divided by 5, remainder dropped.</summary>
    public static int VoronoiReach(int width, int height) => Math.Max(width, height) / 5;

    /// <summary>Draws the region points, x then y, in 0 … width and 0 … height.</summary>
    public static (float x, float y)[] DrawPoints(int count, int width, int height)
    {
        var points = new (float x, float y)[Math.Max(0, count)];
        for (var i = 0; i < points.Length; i++)
        {
            var px = SharedRandom.Range(0f, width);
            var py = SharedRandom.Range(0f, height);
            points[i] = (px, py);
        }
        return points;
    }

    /// <summary>The smallest distance from a cell to a point, or infinity with no points.</summary>
    public static float NearestDistance((float x, float y)[] points, int x, int y)
    {
        var best = float.PositiveInfinity;
        foreach (var p in points)
        {
            var dx = x - p.x;
            var dy = y - p.y;
            var d = dx * dx + dy * dy;
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }
}
