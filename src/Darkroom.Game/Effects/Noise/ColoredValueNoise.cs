/*
 * Fills each cell with its own random colour, on construction and on each CreateNoise, independent
 * of its neighbours.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;

namespace Darkroom.Game.Effects.Noise;

/// <summary>Three random channels per cell, opaque.</summary>
public sealed class ColoredValueNoise : ColoredNoise
{
    public ColoredValueNoise(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed) => CreateNoise();

    public override void CreateNoise()
    {
        base.CreateNoise();
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                // Draws run red, green, blue, down each column in turn; another order gives a
                // different picture for the same seed.
                var r = SharedRandom.Value;
                var g = SharedRandom.Value;
                var b = SharedRandom.Value;
                // Grayscale shifts the colour channels only, so the cell stays opaque.
                noise[x, y] = new Color(r + grayscale, g + grayscale, b + grayscale, 1f);
            }
        }
    }
}
