using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects;

/// <summary>Base of the grey generators: a width × height grid of values, x first.</summary>
public abstract class Noise : INoiseable
{
    protected float[,] noise;
    protected float grayscale;
    protected bool useSeed;
    protected int seed;
    protected int width;
    protected int height;

    protected Noise(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
    {
        width = Math.Max(0, _width);
        height = Math.Max(0, _height);
        grayscale = _grayscale;
        useSeed = _useSeed;
        seed = _seed;
        noise = new float[width, height];
    }

    /// <summary>Fills the grid; the base only seeds the shared generator when asked to.</summary>
    public virtual void CreateNoise()
    {
        if (useSeed) SharedRandom.Seed(seed);
    }

    /// <summary>Builds the grid again and returns it.</summary>
    public float[,] GetNoise
    {
        get
        {
            CreateNoise();
            return noise;
        }
    }

    /// <summary>An RGBA texture whose every channel, alpha included, carries the value.</summary>
    public Texture ToTexture(FilterMode _filterMode) =>
        NoiseTexture.Build(width, height, _filterMode, (x, y) => new Color(noise[x, y], noise[x, y], noise[x, y], noise[x, y]));
}
