/*
 * Times the built-in picture maker without a server, on the bitmap decoded once in Setup.
 * FinalPicture calls the static Paint and encodes its picture, while Development goes through Make
 * on a shared maker instance.
 */
using BenchmarkDotNet.Attributes;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using SkiaSharp;

namespace Darkroom.Bench.RenderService;

/// <summary>The picture maker on one 512 × 512 sketch: the final picture alone, and the whole 20-step development of three images.</summary>
[MemoryDiagnoser]
public class PictureMakerBench
{
    private const string Prompt = "a red house with a blue door under the sun";
    private SKBitmap sketch = null!;
    private readonly PictureMaker maker = new();

    [GlobalSetup]
    public void Setup() => sketch = SKBitmap.Decode(BenchSketch.Jpeg());

    [GlobalCleanup]
    public void Cleanup() => sketch.Dispose();

    [Benchmark(Description = "final picture, painted and encoded")]
    public byte[] FinalPicture() => PictureMaker.Paint(sketch, Prompt, 20).Picture.EncodeJpeg(PictureMaker.JpegQuality);

    /// <summary>
    /// Make works on a copy, so the shared sketch stays with this class until Cleanup; the copying
    /// is part of the measured time.
    /// </summary>
    [Benchmark(Description = "20-step development, three images")]
    public int Development() => maker.Make(new SketchInput(sketch.Copy(), Prompt, 20), CancellationToken.None).Count;
}
