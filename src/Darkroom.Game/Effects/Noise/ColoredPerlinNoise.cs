/*
 * Fills its colour grid on construction and again on each CreateNoise, drawing the red, green and
 * blue layers in turn from one shared random stream.
 */
namespace Darkroom.Game.Effects.Noise;

/// <summary>Three independent Perlin layers as red, green and blue.</summary>
public sealed class ColoredPerlinNoise : ColoredPerlinNoiseBase
{
    public ColoredPerlinNoise(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _scale, _lacunarity, _persistance, _grayscale, _octaves, _useSeed, _seed) => CreateNoise();

    public override void CreateNoise()
    {
        base.CreateNoise();
        // Grayscale is added after the ramp, so a stored value can leave 0 … 1: 0.8 with grayscale
        // 0.5 stays 1.3 until ToTexture clamps it.
        Func<float, float, float, float> value = (lo, hi, sum) => NoiseMath.Ramp(lo, hi, sum) + grayscale;
        var r = Layer(value);
        var g = Layer(value);
        var b = Layer(value);
        Combine(r, g, b, null);
    }
}
