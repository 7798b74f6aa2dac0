/*
 * Lifts each cell's ramped octave sum by grayscale; construction ends by filling the grid, once
 * the base has set the perlin field that CreateNoise reads.
 */
namespace Darkroom.Game.Effects.Noise;

/// <summary>Octaves of Perlin noise, stretched to the full range.</summary>
public sealed class PerlinNoise : PerlinNoiseBase
{
    public PerlinNoise(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _scale, _lacunarity, _persistance, _grayscale, _octaves, _useSeed, _seed) => CreateNoise();

    protected override float Shape(float c) => c + grayscale;
}
