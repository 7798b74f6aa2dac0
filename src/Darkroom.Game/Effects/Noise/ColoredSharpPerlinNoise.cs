/*
 * Computes a ridged mask and then three folded Perlin layers, and stores their product as the
 * colour grid, on construction and on each CreateNoise.
 */
namespace Darkroom.Game.Effects.Noise;

/// <summary>Three sharp Perlin layers masked by a grey ridged noise.</summary>
public sealed class ColoredSharpPerlinNoise : ColoredPerlinNoiseBase
{
    public ColoredSharpPerlinNoise(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _scale, _lacunarity, _persistance, _grayscale, _octaves, _useSeed, _seed) => CreateNoise();

    public override void CreateNoise()
    {
        base.CreateNoise();
        // Built before the layers because, with a seed in use, making the mask restarts the shared
        // random sequence.
        var mask = RidgedMask();
        // Falls as the sum rises: with grayscale 0, ramps of 0, 0.5 and 1 give 1, 0 and −1, and
        // ToTexture turns the negatives black.
        Func<float, float, float, float> value = (lo, hi, sum) => grayscale + 1f - 2f * NoiseMath.Ramp(lo, hi, sum);
        var r = Layer(value);
        var g = Layer(value);
        var b = Layer(value);
        Combine(r, g, b, mask);
    }
}
