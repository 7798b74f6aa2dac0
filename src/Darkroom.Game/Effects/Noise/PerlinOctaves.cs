namespace Darkroom.Game.Effects.Noise;

/// <summary>
/// The octave settings every Perlin-based generator, grey or coloured, is made with: the scale of the first
/// octave, how much faster each next octave varies (lacunarity) and how much weaker it is (persistance).
/// </summary>
public readonly record struct PerlinOctaves(float Scale, float Lacunarity, float Persistance, int Octaves)
{
    /// <summary>The octave sum of every cell of a width × height grid and the sums' range; draws the offsets now.</summary>
    public (float[,] sums, float lo, float hi) Sums(int width, int height) =>
        NoiseMath.PerlinSums(width, height, Scale, Lacunarity, Persistance, Octaves);
}
