using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Noise;

/// <summary>Base of the coloured generators: a grid of colours, starting opaque black.</summary>
public abstract class ColoredNoise : NoiseGrid<Color>
{
    protected ColoredNoise(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed)
    {
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) noise[x, y] = Color.Black;
        }
    }

    /// <summary>An RGBA texture of the grid's colours, each channel clamped to 0 … 1.</summary>
    public override Texture ToTexture(FilterMode _filterMode) => NoiseTexture.Build(width, height, _filterMode, (x, y) => noise[x, y]);

    protected static Color AddToAll(Color c, float amount) => new(c.R + amount, c.G + amount, c.B + amount, c.A + amount);
}
