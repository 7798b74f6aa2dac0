using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Effects.Noise;

/// <summary>
/// Shows a noise generator's output as the main texture of its material and can re-seed it at an interval so
/// the noise animates. Scenes bind <see cref="StartNoise"/> to an event; editing a setting calls <see cref="Regenerate"/>.
/// </summary>
public sealed class NoisesController : Component
{
    public enum NoiseType
    {
        ValueNoise = 0,
        ColoredValueNoise = 1,
        RectangularMosaicNoise = 2,
        ColoredRectangularMosaicNoise = 3,
        PerlinNoise = 4,
        ColoredPerlinNoise = 5,
        RidgedMultifractalNoise = 6,
        ColoredRidgedMultifractalNoise = 7,
        SharpPerlinNoise = 8,
        ColoredSharpPerlinNoise = 9,
        VoronoiNoise = 10,
        ColoredVoronoiNoise = 11,
        InvertedVoronoiNoise = 12,
    }

    public float updateSeedInterval = 0.1f;
    public NoiseType noiseType = NoiseType.ValueNoise;
    public int resolution = 128;
    public bool useSeed = true;
    public int seed = 25;
    public float grayscale;
    public float scale = 10f;
    public int octaves = 5;
    public float lacunarity;
    public float persistance = 1f;
    public int regionAmount = 50;
    public Material? material;
    private Routine? updateCoroutine;

    /// <summary>Builds the chosen generator and puts its texture (bilinear) on the material as "_MainTex".</summary>
    public void Regenerate()
    {
        material ??= GetComponent<MeshRenderer>()?.SharedMaterial;
        // the generator is made even without a material: making it seeds the shared random numbers
        var generator = Create();
        if (material == null) return;
        material.MainTexture = generator.ToTexture(FilterMode.Bilinear);
    }

    /// <summary>
    /// Starts the re-seed task: forever add 1 to the seed, regenerate, wait the interval. The first
    /// regeneration runs inside this call. A task already running is replaced, so however often a scene
    /// event starts the noise, one task re-seeds it and one <see cref="StopNoise"/> ends it.
    /// </summary>
    public void StartNoise()
    {
        StopNoise();
        updateCoroutine = StartRoutine(UpdateSeed());
    }

    /// <summary>Stops the re-seed task if one was started.</summary>
    public void StopNoise()
    {
        if (updateCoroutine != null) StopRoutine(updateCoroutine);
    }

    private IEnumerator UpdateSeed()
    {
        while (true)
        {
            seed++;
            Regenerate();
            yield return Wait.Seconds(updateSeedInterval);
        }
    }

    private INoiseable Create() => noiseType switch
    {
        NoiseType.ValueNoise => new ValueNoise(resolution, resolution, grayscale, useSeed, seed),
        NoiseType.ColoredValueNoise => new ColoredValueNoise(resolution, resolution, grayscale, useSeed, seed),
        NoiseType.RectangularMosaicNoise => new RectangularMosaicNoise(resolution, resolution, grayscale, useSeed, seed),
        NoiseType.ColoredRectangularMosaicNoise => new ColoredRectangularMosaicNoise(resolution, resolution, grayscale, useSeed, seed),
        NoiseType.PerlinNoise => new PerlinNoise(resolution, resolution, scale, lacunarity, persistance, grayscale, octaves, useSeed, seed),
        NoiseType.ColoredPerlinNoise => new ColoredPerlinNoise(resolution, resolution, scale, lacunarity, persistance, grayscale, octaves, useSeed, seed),
        NoiseType.RidgedMultifractalNoise => new RidgedMultifractalNoise(resolution, resolution, scale, lacunarity, persistance, grayscale, octaves, useSeed, seed),
        NoiseType.ColoredRidgedMultifractalNoise => new ColoredRidgedMultifractalNoise(resolution, resolution, scale, lacunarity, persistance, grayscale, octaves, useSeed, seed),
        NoiseType.SharpPerlinNoise => new SharpPerlinNoise(resolution, resolution, scale, lacunarity, persistance, grayscale, octaves, useSeed, seed),
        NoiseType.ColoredSharpPerlinNoise => new ColoredSharpPerlinNoise(resolution, resolution, scale, lacunarity, persistance, grayscale, octaves, useSeed, seed),
        NoiseType.VoronoiNoise => new VoronoiNoise(resolution, resolution, regionAmount, grayscale, useSeed, seed),
        NoiseType.ColoredVoronoiNoise => new ColoredVoronoiNoise(resolution, resolution, regionAmount, grayscale, useSeed, seed),
        NoiseType.InvertedVoronoiNoise => new InvertedVoronoiNoise(resolution, resolution, regionAmount, grayscale, useSeed, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(noiseType), noiseType, "Unknown noise type"),
    };
}
