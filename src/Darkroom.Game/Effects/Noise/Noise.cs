using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Noise;

/// <summary>Base of the grey generators: a grid of values.</summary>
public abstract class Noise : NoiseGrid<float>
{
    protected Noise(int _width, int _height, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed)
    {
    }

    /// <summary>An RGBA texture whose every channel, alpha included, carries the value.</summary>
    public override Texture ToTexture(FilterMode _filterMode) =>
        NoiseTexture.Build(width, height, _filterMode, (x, y) => new Color(noise[x, y], noise[x, y], noise[x, y], noise[x, y]));
}
