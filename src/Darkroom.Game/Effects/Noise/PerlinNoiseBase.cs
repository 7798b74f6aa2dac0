namespace Darkroom.Game.Effects.Noise;

/// <summary>The grey Perlin-based generators: an octave sum mapped to 0 … 1, then shaped per type.</summary>
public abstract class PerlinNoiseBase : Noise
{
    protected readonly PerlinOctaves perlin;

    protected PerlinNoiseBase(int _width, int _height, float _scale, float _lacunarity, float _persistance, float _grayscale, int _octaves, bool _useSeed, int _seed)
        : base(_width, _height, _grayscale, _useSeed, _seed)
        => perlin = new PerlinOctaves(_scale, _lacunarity, _persistance, _octaves);

    public override void CreateNoise()
    {
        base.CreateNoise();
        var (sums, lo, hi) = perlin.Sums(width, height);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++) noise[x, y] = Shape(NoiseMath.Ramp(lo, hi, sums[x, y]));
        }
    }

    /// <summary>The cell's value from the sum's place in its range, c in 0 … 1.</summary>
    protected abstract float Shape(float c);
}
