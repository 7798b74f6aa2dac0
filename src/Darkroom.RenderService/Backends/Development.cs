using Darkroom.RenderService.Pictures;
using SkiaSharp;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// Turns what a back end returned into the job's images, rough to final, all JPEG at the final's size:
/// the server's own progress previews where it gave some, else rough states made from the final picture
/// (blurred and greyed, like a print still coming up), so noise development always has its images.
/// </summary>
public static class Development
{
    /// <summary>Largest picture side taken from a back end, in pixels; its header is read before anything is decoded.</summary>
    public const int MaxSide = 2048;

    /// <summary>
    /// The development of <paramref name="steps"/> steps (as many images as the local picture maker gives).
    /// A final that is not a decodable image is a <see cref="BackendFailure"/>; a bad preview is left out.
    /// </summary>
    public static IReadOnlyList<byte[]> Build(byte[] final, IReadOnlyList<byte[]> previews, int steps)
    {
        // each build holds a few decoded pictures at once: only so many run side by side, whatever the number of workers
        decodes.Wait();
        try
        {
            return BuildNow(final, previews, steps);
        }
        finally
        {
            decodes.Release();
        }
    }

    /// <summary>Developments built at once at most.</summary>
    public static readonly int MaxConcurrentBuilds = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private static readonly SemaphoreSlim decodes = new(MaxConcurrentBuilds, MaxConcurrentBuilds);

    private static IReadOnlyList<byte[]> BuildNow(byte[] final, IReadOnlyList<byte[]> previews, int steps)
    {
        if (Measure(final) is not { } size) throw new BackendFailure("the back end returned something that is not an image", Jobs.FailureReason.NotAnImage);
        if (size.Width > MaxSide || size.Height > MaxSide)
            throw new BackendFailure($"the back end returned a picture of {size.Width} × {size.Height}, over {MaxSide} × {MaxSide}", Jobs.FailureReason.TooLarge);
        using var picture = Decode(final) ?? throw new BackendFailure("the back end returned something that is not an image", Jobs.FailureReason.NotAnImage);
        var count = PictureMaker.ImageCount(steps);
        var images = new byte[count][];
        var chosen = Choose(previews, count - 1);
        // Each image is decoded, drawn and encoded on its own, so they are made side by side.
        Parallel.For(0, count, k =>
        {
            if (k == count - 1)
            {
                images[k] = Fitted(picture, picture.Width, picture.Height);
                return;
            }
            using var preview = k < chosen.Count ? Decode(chosen[k]) : null;
            images[k] = preview is not null ? Fitted(preview, picture.Width, picture.Height) : Rough(picture, (k + 1f) / (count + 0.6f));
        });
        return images;
    }

    // Evenly spread over the previews, the latest last, so the development sharpens toward the final.
    private static List<byte[]> Choose(IReadOnlyList<byte[]> previews, int wanted)
    {
        var chosen = new List<byte[]>(wanted);
        if (previews.Count == 0 || wanted <= 0) return chosen;
        if (previews.Count <= wanted) return [.. previews];
        for (var k = 0; k < wanted; k++) chosen.Add(previews[(int)((k + 1L) * previews.Count / (wanted + 1))]);
        return chosen;
    }

    /// <summary>
    /// Looks at the start of a picture file as it arrives: refused as not an image when it starts as no picture
    /// format does, or as too large when its header already says it is over <see cref="MaxSide"/> a side.
    /// </summary>
    public static BackendFailure? CheckStart(ReadOnlyMemory<byte> start)
    {
        var bytes = start.Span;
        var png = bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']);
        var jpeg = bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
        var webp = bytes.Length >= 12 && bytes.StartsWith("RIFF"u8) && bytes[8..12].SequenceEqual("WEBP"u8);
        if (!png && !jpeg && !webp) return new BackendFailure("the back end returned something that is not an image", Jobs.FailureReason.NotAnImage);
        if (Measure(bytes.ToArray()) is { } size && (size.Width > MaxSide || size.Height > MaxSide))
            return new BackendFailure($"the back end returned a picture of {size.Width} × {size.Height}, over {MaxSide} × {MaxSide}", Jobs.FailureReason.TooLarge);
        return null;
    }

    /// <summary>The picture's size from its header alone, or null when the bytes are not a picture.</summary>
    public static (int Width, int Height)? Measure(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width < 1 || codec.Info.Height < 1) return null;
        return (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>The decoded image, or null when the bytes are not an image of a sensible size.</summary>
    public static SKImage? Decode(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = codec.Info;
        if (info.Width < 1 || info.Height < 1 || info.Width > MaxSide || info.Height > MaxSide) return null;
        var alpha = info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, alpha));
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
        return SKImage.FromBitmap(bitmap);
    }

    private static byte[] Fitted(SKImage preview, int width, int height)
    {
        if (preview.Width == width && preview.Height == height && preview.AlphaType == SKAlphaType.Opaque) return Encode(preview);
        return Draw(width, height, canvas =>
            canvas.DrawImage(preview, SKRect.Create(width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)));
    }

    // Blurred by drawing through a smaller copy (far cheaper than a blur filter) and greyed toward the luma.
    private static byte[] Rough(SKImage final, float progress)
    {
        var rough = 1 - progress;
        var grey = rough * 0.55f;
        float r = 0.299f * grey, g = 0.587f * grey, b = 0.114f * grey, keep = 1 - grey;
        float[] matrix =
        [
            keep + r, g, b, 0, 0,
            r, keep + g, b, 0, 0,
            r, g, keep + b, 0, 0,
            0, 0, 0, 1, 0,
        ];
        var shrink = 1 + rough * 10;
        var smallWidth = Math.Max(1, (int)(final.Width / shrink));
        var smallHeight = Math.Max(1, (int)(final.Height / shrink));
        using var small = SKSurface.Create(new SKImageInfo(smallWidth, smallHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The colour matrix is applied to the small copy: on every pixel of the full picture it costs ten times the rest.
        using var colour = SKColorFilter.CreateColorMatrix(matrix);
        using var paint = new SKPaint { ColorFilter = colour };
        small.Canvas.Clear(SKColors.White);
        small.Canvas.DrawImage(final, SKRect.Create(smallWidth, smallHeight), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        using var blurred = small.Snapshot();
        return Draw(final.Width, final.Height, canvas =>
            canvas.DrawImage(blurred, SKRect.Create(final.Width, final.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)));
    }

    private static byte[] Draw(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            draw(canvas);
        }
        using var image = SKImage.FromPixels(bitmap.PeekPixels());
        return Encode(image);
    }

    // Only opaque images come here: a JPEG has no alpha, so anything transparent is first laid on white.
    private static byte[] Encode(SKImage image)
    {
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, PictureMaker.JpegQuality);
        return data.ToArray();
    }
}
