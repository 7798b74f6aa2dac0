namespace Darkroom.Game.Effects.Noise;

/// <summary>Three Perlin layers masked by a grey ridged noise.</summary>
public sealed class ColoredRidgedMultifractalNoise : ColoredPerlinNoiseBase
{
    public ColoredRidgedMultifractalNoise(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _scale, _lacunarity, _persistance, _grayscale, _octaves, _useSeed, _seed) => CreateNoise();

    public override void CreateNoise()
    {
        base.CreateNoise();
        // the mask seeds the generator again and draws its own offsets before the layers
        var mask = RidgedMask();
        var r = Layer((lo, hi, sum) => NoiseMath.Ramp(lo, hi, sum + grayscale));
        var g = Layer((lo, hi, sum) => NoiseMath.Ramp(lo, hi, sum + grayscale));
        var b = Layer((lo, hi, sum) => NoiseMath.Ramp(lo, hi, sum) + grayscale);
        Combine(r, g, b, mask);
    }
}
