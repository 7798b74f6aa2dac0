using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Noise;

/// <summary>The coloured Perlin-based generators: three layers, each with its own offsets, sums and range.</summary>
public abstract class ColoredPerlinNoiseBase : ColoredNoise
{
    protected readonly PerlinOctaves perlin;

    protected ColoredPerlinNoiseBase(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed)
        => perlin = new PerlinOctaves(_scale, _lacunarity, _persistance, _octaves);

    /// <summary>Computes one layer: its offsets are drawn now, in layer order.</summary>
    protected float[,] Layer(Func<float, float, float, float> value)
    {
        var (sums, lo, hi) = perlin.Sums(width, height);
        var layer = new float[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) layer[x, y] = value(lo, hi, sums[x, y]);
        }
        return layer;
    }

    /// <summary>The grey ridged mask the masked types multiply by, as stored texels (8-bit, clamped).</summary>
    protected Color32[] RidgedMask()
    {
        var mask = new RidgedMultifractalNoise(width, height, perlin.Scale, perlin.Lacunarity, perlin.Persistance, grayscale, perlin.Octaves, useSeed, seed);
        return mask.ToTexture(FilterMode.Bilinear).GetPixels32();
    }

    protected void Combine(float[,] r, float[,] g, float[,] b, Color32[]? mask)
    {
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if (mask == null)
                {
                    noise[x, y] = new Color(r[x, y], g[x, y], b[x, y], 1f);
                    continue;
                }
                var m = mask[y * width + x];
                noise[x, y] = new Color(r[x, y] * (m.R / 255f), g[x, y] * (m.G / 255f), b[x, y] * (m.B / 255f), m.A / 255f);
            }
        }
    }
}
