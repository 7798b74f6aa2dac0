using System.Security.Cryptography;
using System.Text;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using SkiaSharp;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// The sketch as scribble ControlNet models take it: white lines on a black ground, 512 × 512, as PNG.
/// The game draws dark lines on light paper, so the lines are found (either way round: most of a sketch
/// is paper) and written white on black; the back end then needs no invert pre-processor. Also the seed
/// of the job, so the same sketch and prompt give the same picture.
/// </summary>
public sealed record ScribbleImage(byte[] Png, long Seed)
{
    /// <summary>Side of the control image and of the pictures asked for, in pixels.</summary>
    public const int Size = PictureMaker.PictureSize;

    /// <summary>Reads the job's sketch.</summary>
    public static ScribbleImage From(SketchInput input)
    {
        var luma = Luma(input.Sketch);
        var histogram = new int[256];
        foreach (var value in luma) histogram[value]++;
        var lightPaper = Percentile(histogram, 0.5f) >= 128;
        if (!lightPaper)
        {
            for (var i = 0; i < luma.Length; i++) luma[i] = (byte)(255 - luma[i]);
            Array.Reverse(histogram);
        }

        // A line is whatever is well below the paper; the ramp keeps anti-aliased edges smooth and turns
        // the grain of the paper and of JPEG to black.
        var paper = Percentile(histogram, 0.75f);
        var darkest = Percentile(histogram, 0.002f);
        var contrast = paper - darkest;
        var ramp = new byte[256];
        if (contrast >= 30)
        {
            var full = paper - contrast * 0.7f;
            var none = paper - Math.Max(20f, contrast * 0.25f);
            for (var level = 0; level < 256; level++)
            {
                var t = Math.Clamp((none - level) / (none - full), 0f, 1f);
                ramp[level] = (byte)(t * t * (3 - 2 * t) * 255f + 0.5f);
            }
        }
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Gray8, SKAlphaType.Opaque));
        var pixels = bitmap.GetPixelSpan();
        for (var i = 0; i < luma.Length; i++) pixels[i] = ramp[luma[i]];
        // Lines on black compress well without PNG's row filters, which would cost more than the rest.
        byte[] png;
        using (var pixmap = bitmap.PeekPixels())
        using (var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.NoFilters, 1))
            ?? throw new InvalidOperationException("the scribble could not be encoded"))
            png = data.ToArray();

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(pixels);
        hash.AppendData(Encoding.UTF8.GetBytes(input.Prompt));
        hash.AppendData(BitConverter.GetBytes(input.Steps));
        // Both servers take a seed up to 2^31 - 1 (one of them as a 32-bit integer).
        var seed = BitConverter.ToUInt32(hash.GetHashAndReset(), 0) & int.MaxValue;
        return new ScribbleImage(png, seed);
    }

    // The sketch's luminance, fitted whole and centred into the square on white paper.
    private static byte[] Luma(SKBitmap sketch)
    {
        // The game's sketch is already the picture's size: read it as it is, without a copy.
        if (sketch.Width == Size && sketch.Height == Size && sketch.ColorType == SKColorType.Rgba8888 && sketch.AlphaType != SKAlphaType.Premul)
            return LumaOnWhite(sketch.GetPixelSpan(), premultiplied: false);

        using var square = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(square))
        {
            var scale = Math.Min((float)Size / sketch.Width, (float)Size / sketch.Height);
            var target = SKRect.Create((Size - sketch.Width * scale) / 2, (Size - sketch.Height * scale) / 2, sketch.Width * scale, sketch.Height * scale);
            using var image = SKImage.FromBitmap(sketch);
            canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        }
        return LumaOnWhite(square.GetPixelSpan(), premultiplied: true);
    }

    // Transparent parts (of a PNG sketch, or round a sketch of another shape) read as paper.
    private static byte[] LumaOnWhite(ReadOnlySpan<byte> rgba, bool premultiplied)
    {
        var luma = new byte[Size * Size];
        for (var i = 0; i < luma.Length; i++)
        {
            var p = i * 4;
            var alpha = rgba[p + 3];
            var value = (rgba[p] * 77 + rgba[p + 1] * 150 + rgba[p + 2] * 29) >> 8;
            if (alpha == 255) luma[i] = (byte)value;
            else luma[i] = (byte)((premultiplied ? value : value * alpha / 255) + (255 - alpha));
        }
        return luma;
    }

    private static int Percentile(int[] histogram, float fraction)
    {
        var wanted = (long)(Size * Size * fraction);
        long seen = 0;
        for (var level = 0; level < histogram.Length; level++)
        {
            seen += histogram[level];
            if (seen > wanted) return level;
        }
        return 255;
    }
}
