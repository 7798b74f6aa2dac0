using System.Buffers;
using Darkroom.Engine.Mathematics;
using SkiaSharp;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// JPEG and PNG decoding and encoding of RGBA8 pixels held bottom row first. Image files store the top
/// row first, so rows are flipped on the way in and out. No colour-space conversion is made.
/// </summary>
public static class ImageCodec
{
    /// <summary>The most pixels a decoded image may hold (64 MB of RGBA8); larger files are refused.</summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>
    /// Decodes a JPEG or PNG file. Null when the bytes are not a complete image of a known format, or
    /// when the image is wider or taller than <see cref="TextureSurface.MaxSize"/> or holds more than
    /// <see cref="MaxPixels"/> pixels (checked from the header, before anything large is allocated).
    /// </summary>
    public static DecodedImage? Decode(ReadOnlySpan<byte> file)
    {
        if (file.IsEmpty) return null;
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var width = codec.Info.Width;
        var height = codec.Info.Height;
        if (width <= 0 || height <= 0 || width > TextureSurface.MaxSize || height > TextureSurface.MaxSize
            || (long)width * height > MaxPixels)
            return null;

        var pixels = new Color32[width * height];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        unsafe
        {
            fixed (Color32* target = pixels)
                result = codec.GetPixels(info, (IntPtr)target);
        }
        // a cut-off file decodes partly; it is refused like any other broken file
        if (result != SKCodecResult.Success) return null;
        FlipRows(pixels, width, height);
        return new DecodedImage(width, height, pixels);
    }

    /// <summary>Encodes pixels (bottom row first) as a baseline JPEG; quality is clamped to 1 … 100. Alpha is dropped.</summary>
    public static byte[] EncodeJpeg(ReadOnlySpan<Color32> pixels, int width, int height, int quality)
    {
        var options = new SKJpegEncoderOptions(Math.Clamp(quality, 1, 100), SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore);
        return Encode(pixels, width, height, pixmap => pixmap.Encode(options));
    }

    /// <summary>Encodes pixels (bottom row first) as a PNG with alpha.</summary>
    public static byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height) =>
        Encode(pixels, width, height, pixmap => pixmap.Encode(SKPngEncoderOptions.Default));

    private static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, Func<SKPixmap, SKData?> encode)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make an image of {width} × {height}");
        var topDown = ArrayPool<Color32>.Shared.Rent(pixels.Length);
        try
        {
            for (var y = 0; y < height; y++)
                pixels.Slice((height - 1 - y) * width, width).CopyTo(topDown.AsSpan(y * width, width));
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                fixed (Color32* source = topDown)
                {
                    using var pixmap = new SKPixmap(info, (IntPtr)source, width * 4);
                    using var encoded = encode(pixmap) ?? throw new InvalidOperationException($"The image encoder failed on a {width} × {height} image");
                    return encoded.ToArray();
                }
            }
        }
        finally
        {
            ArrayPool<Color32>.Shared.Return(topDown);
        }
    }

    private static void FlipRows(Color32[] pixels, int width, int height)
    {
        var spare = ArrayPool<Color32>.Shared.Rent(width);
        try
        {
            var row = spare.AsSpan(0, width);
            for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
            {
                var a = pixels.AsSpan(top * width, width);
                var b = pixels.AsSpan(bottom * width, width);
                a.CopyTo(row);
                b.CopyTo(a);
                row.CopyTo(b);
            }
        }
        finally
        {
            ArrayPool<Color32>.Shared.Return(spare);
        }
    }
}
