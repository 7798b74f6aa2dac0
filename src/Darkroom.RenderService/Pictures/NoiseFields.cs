namespace Darkroom.RenderService.Pictures;

/// <summary>The seeded noise one picture is painted with: broad washes, mid-sized ripples and paper grain.</summary>
public sealed class NoiseFields
{
    /// <summary>Makes the fields for a square picture from one seed.</summary>
    public NoiseFields(int size, ulong seed)
    {
        Seeded = new ValueNoise(seed);
        Low = Seeded.Field(size, 120f, 3);
        Mid = new ValueNoise(seed ^ 0x5DEECE66DUL).Field(size, 30f, 2);
        // Grain is white noise softened by a pixel: as fine as paper tooth, and far cheaper than lattice noise.
        var grainNoise = new ValueNoise(seed ^ 0xA24BAED4963EE407UL);
        Grain = new float[size * size];
        for (var i = 0; i < Grain.Length; i++) Grain[i] = grainNoise.Hash(i % size, i / size);
        BoxBlur.Apply(Grain, size, 1, 1);
        for (var i = 0; i < Grain.Length; i++) Grain[i] = 0.5f + (Grain[i] - 0.5f) * 2.4f;
    }

    /// <summary>The noise the fields came from, for scattered details.</summary>
    public ValueNoise Seeded { get; }

    /// <summary>Broad variation, about 120 px across.</summary>
    public float[] Low { get; }

    /// <summary>Mid-sized variation, about 30 px across.</summary>
    public float[] Mid { get; }

    /// <summary>Fine paper grain, a few pixels across.</summary>
    public float[] Grain { get; }
}
