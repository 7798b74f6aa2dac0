using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects;

/// <summary>Base of the coloured generators: a width × height grid of colours, x first, starting opaque black.</summary>
public abstract class ColoredNoise : INoiseable
{
    protected Color[,] noise;
    protected float grayscale;
    protected bool useSeed;
    protected int seed;
    protected int width;
    protected int height;

    protected ColoredNoise(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
    {
        width = Math.Max(0, _width);
        height = Math.Max(0, _height);
        grayscale = _grayscale;
        useSeed = _useSeed;
        seed = _seed;
        noise = new Color[width, height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) noise[x, y] = Color.Black;
        }
    }

    /// <summary>Fills the grid; the base only seeds the shared generator when asked to.</summary>
    public virtual void CreateNoise()
    {
        if (useSeed) SharedRandom.Seed(seed);
    }

    /// <summary>Builds the grid again and returns it.</summary>
    public Color[,] GetNoise
    {
        get
        {
            CreateNoise();
            return noise;
        }
    }

    /// <summary>An RGBA texture of the grid's colours, each channel clamped to 0 … 1.</summary>
    public Texture ToTexture(FilterMode _filterMode) => NoiseTexture.Build(width, height, _filterMode, (x, y) => noise[x, y]);

    protected static Color AddToAll(Color c, float amount) => new(c.R + amount, c.G + amount, c.B + amount, c.A + amount);
}
