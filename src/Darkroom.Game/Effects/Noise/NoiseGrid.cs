using Darkroom.Engine.Randomness;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Noise;

/// <summary>What every generator shares: a width × height grid of cells, x first, and the seed it may start from.</summary>
public abstract class NoiseGrid<TCell> : INoiseable
{
    protected TCell[,] noise;
    protected float grayscale;
    protected bool useSeed;
    protected int seed;
    protected int width;
    protected int height;

    protected NoiseGrid(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
    {
        width = Math.Max(0, _width);
        height = Math.Max(0, _height);
        grayscale = _grayscale;
        useSeed = _useSeed;
        seed = _seed;
        noise = new TCell[width, height];
    }

    /// <summary>Fills the grid; the base only seeds the shared generator when asked to.</summary>
    public virtual void CreateNoise()
    {
        if (useSeed) SharedRandom.Seed(seed);
    }

    /// <summary>Builds the grid again and returns it.</summary>
    public TCell[,] GetNoise
    {
        get
        {
            CreateNoise();
            return noise;
        }
    }

    public abstract Texture ToTexture(FilterMode _filterMode);
}
