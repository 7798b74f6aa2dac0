/*
 * Times Graphics.Blit in three forms over textures and targets made once in Setup. All three write
 * to the same destination and none reads it, so their order doesn't matter.
 */
using BenchmarkDotNet.Attributes;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Bench.Rendering;

/// <summary>CPU passes into a 512 × 512 render target: a whole-target lerp and copy, and a brush-sized region copy.</summary>
[MemoryDiagnoser]
public class PassBench
{
    private Texture from = null!;
    private RenderTarget to = null!;
    private RenderTarget destination = null!;
    private Material lerp = null!;

    [GlobalSetup]
    public void Setup()
    {
        from = BenchPictures.Render(512, TextureFormat.RGBA32);
        to = new RenderTarget(512, 512);
        to.Clear(Color.White);
        destination = new RenderTarget(512, 512);
        lerp = new Material(ShaderKernels.Lerp);
        lerp.SetTexture(LerpKernel.FromProperty, from);
        // The second input is the target cleared to white above, so the pass blends the picture
        // with plain white at 0.4.
        lerp.SetTexture(LerpKernel.ToProperty, to);
        lerp.SetFloat(LerpKernel.ValueProperty, 0.4f);
    }

    /// <summary>
    /// The source is null because both inputs are set on the material.
    /// </summary>
    [Benchmark]
    public void Lerp512() => Graphics.Blit(null, destination, lerp);

    [Benchmark]
    public void Copy512() => Graphics.Blit(from, destination);

    /// <summary>
    /// Covers 256 pixels instead of 262,144, which brings out the fixed cost of a pass.
    /// </summary>
    [Benchmark]
    public void CopyRegion16() => Graphics.Blit(from, destination, null, new RectInt(200, 200, 16, 16));
}
