namespace Darkroom.Game.Effects.Noise;

/// <summary>Bright spots at the region points fading to 0 at a fifth of the larger side.</summary>
public sealed class VoronoiNoise : VoronoiNoiseBase
{
    public VoronoiNoise(int _width, int _height, int _regionAmount, float _grayscale, bool _useSeed, int _seed)
        : base(_width, _height, _regionAmount, _grayscale, _useSeed, _seed) => CreateNoise();

    protected override float Shape(int k, float d) => NoiseMath.Ramp(k, 0f, d);
}
