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
        Grain = new ValueNoise(seed ^ 0xA24BAED4963EE407UL).Field(size, 2.2f, 2);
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
