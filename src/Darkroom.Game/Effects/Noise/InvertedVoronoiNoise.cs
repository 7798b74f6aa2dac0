using Darkroom.Engine.Mathematics;

namespace Darkroom.Game.Effects.Noise;

/// <summary>Dark at the region points, brightening to 1 at a fifth of the larger side.</summary>
public sealed class InvertedVoronoiNoise : VoronoiNoiseBase
{
    public InvertedVoronoiNoise(int _width, int _height, int _regionAmount, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _regionAmount, _grayscale, _useSeed, _seed) => CreateNoise();

    protected override float Shape(int k, float d) => MathUtil.Clamp01(d / k);
}
