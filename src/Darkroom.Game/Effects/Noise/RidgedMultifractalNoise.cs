namespace Darkroom.Game.Effects.Noise;

/// <summary>Bright where the octave sum is at the middle of its range.</summary>
public sealed class RidgedMultifractalNoise : PerlinNoiseBase
{
    public RidgedMultifractalNoise(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _scale, _lacunarity, _persistance, _grayscale, _octaves, _useSeed, _seed) => CreateNoise();

    protected override float Shape(float c) => grayscale + 1f - MathF.Min(MathF.Abs(2f * c - 1f), 1f);
}
