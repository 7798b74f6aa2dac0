namespace Darkroom.Game.Effects.Noise;

/// <summary>From 1 down to −1 across the octave sum's range; the lower half stores as black.</summary>
public sealed class SharpPerlinNoise : PerlinNoiseBase
{
    public SharpPerlinNoise(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _scale, _lacunarity, _persistance, _grayscale, _octaves, _useSeed, _seed) => CreateNoise();

    protected override float Shape(float c) => grayscale + 1f - 2f * c;
}
