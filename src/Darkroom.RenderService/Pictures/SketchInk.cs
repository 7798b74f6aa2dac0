using SkiaSharp;

namespace Darkroom.RenderService.Pictures;

/// <summary>
/// The sketch read as ink: 0 on paper, 1 on a full stroke, fitted whole into a square picture on white
/// paper. Light strokes on a dark ground are read the same as dark strokes on light paper.
/// </summary>
public sealed class SketchInk
{
    private SketchInk(int size, float[] coverage)
    {
        Size = size;
        Coverage = coverage;
    }

    /// <summary>Side of the square, in pixels.</summary>
    public int Size { get; }

    /// <summary>Ink per pixel, 0 … 1, rows from the top.</summary>
    public float[] Coverage { get; }

    /// <summary>True where a pixel is mostly ink.</summary>
    public bool IsInk(int index) => Coverage[index] >= 0.5f;

    /// <summary>Scales the sketch to fit <paramref name="size"/> × <paramref name="size"/> and reads its ink.</summary>
    public static SketchInk Read(SKBitmap sketch, int size)
    {
        var luminance = Fit(sketch, size);
        var histogram = new int[256];
        foreach (var value in luminance) histogram[(int)(value * 255f + 0.5f)]++;
        // Most of a sketch is paper: the median tells the paper from the strokes.
        if (Percentile(histogram, 0.5f) < 0.5f)
        {
            for (var i = 0; i < luminance.Length; i++) luminance[i] = 1 - luminance[i];
            Array.Reverse(histogram);
        }
        var paper = Percentile(histogram, 0.75f);
        var darkest = Percentile(histogram, 0.002f);
        var contrast = paper - darkest;
        var coverage = new float[luminance.Length];
        if (contrast < 0.12f) return new SketchInk(size, coverage);

        // A stroke is whatever is well below the paper; the ramp keeps its anti-aliased edges smooth.
        var full = paper - contrast * 0.7f;
        var none = paper - Math.Max(0.08f, contrast * 0.25f);
        for (var i = 0; i < luminance.Length; i++)
        {
            var t = (none - luminance[i]) / (none - full);
            coverage[i] = t <= 0 ? 0 : t >= 1 ? 1 : t * t * (3 - 2 * t);
        }
        return new SketchInk(size, coverage);
    }

    // The luminance below which the given fraction of pixels lie.
    private static float Percentile(int[] histogram, float fraction)
    {
        var total = histogram.Sum();
        var wanted = (long)(total * fraction);
        long seen = 0;
        for (var level = 0; level < histogram.Length; level++)
        {
            seen += histogram[level];
            if (seen > wanted) return level / 255f;
        }
        return 1;
    }

    private static float[] Fit(SKBitmap sketch, int size)
    {
        using var square = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(square))
        {
            canvas.Clear(SKColors.White);
            var scale = Math.Min((float)size / sketch.Width, (float)size / sketch.Height);
            var width = sketch.Width * scale;
            var height = sketch.Height * scale;
            var target = SKRect.Create((size - width) / 2, (size - height) / 2, width, height);
            using var image = SKImage.FromBitmap(sketch);
            var sampling = scale < 1
                ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)
                : new SKSamplingOptions(SKCubicResampler.Mitchell);
            canvas.DrawImage(image, target, sampling);
        }
        var pixels = square.GetPixelSpan();
        var luminance = new float[size * size];
        for (var i = 0; i < luminance.Length; i++)
        {
            var p = i * 4;
            luminance[i] = (0.299f * pixels[p] + 0.587f * pixels[p + 1] + 0.114f * pixels[p + 2]) / 255f;
        }
        return luminance;
    }
}
