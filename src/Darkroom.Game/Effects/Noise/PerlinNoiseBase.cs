namespace Darkroom.Game.Effects.Noise;

/// <summary>The grey Perlin-based generators: an octave sum mapped to 0 … 1, then shaped per type.</summary>
public abstract class PerlinNoiseBase : Noise
{
    protected int octaves;
    protected float scale;
    protected float lacunarity;
    protected float persistance;

    protected PerlinNoiseBase(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed)
    {
        scale = _scale;
        lacunarity = _lacunarity;
        persistance = _persistance;
        octaves = _octaves;
    }

    public override void CreateNoise()
    {
        base.CreateNoise();
        var (sums, lo, hi) = NoiseMath.PerlinSums(width, height, scale, lacunarity, persistance, octaves);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) noise[x, y] = Shape(NoiseMath.Ramp(lo, hi, sums[x, y]));
        }
    }

    /// <summary>The cell's value from the sum's place in its range, c in 0 … 1.</summary>
    protected abstract float Shape(float c);
}
