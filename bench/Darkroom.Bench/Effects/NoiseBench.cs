using BenchmarkDotNet.Attributes;
using Darkroom.Game.Effects.Noise;

namespace Darkroom.Bench.Effects;

/// <summary>The two costliest grey generators at the controller's default size.</summary>
[MemoryDiagnoser]
public class NoiseBench
{
    [Benchmark]
    public Noise Perlin128FiveOctaves() => new PerlinNoise(128, 128, 10f, 2f, 0.5f, 0f, 5, true, 25);

    [Benchmark]
    public Noise Voronoi128FiftyRegions() => new VoronoiNoise(128, 128, 50, 0f, true, 25);
}
