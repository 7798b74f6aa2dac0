/*
 * Fills the grid during construction with one SharedRandom draw per cell, lifted by grayscale.
 */
using Darkroom.Engine.Randomness;

namespace Darkroom.Game.Effects.Noise;

/// <summary>One random value per cell.</summary>
public sealed class ValueNoise : Noise
{
    public ValueNoise(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed) => CreateNoise();

    public override void CreateNoise()
    {
        base.CreateNoise();
        // Draws run with y fastest; swapping the loops would land the same random sequence in
        // different cells.
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) noise[x, y] = SharedRandom.Value + grayscale;
        }
    }
}
