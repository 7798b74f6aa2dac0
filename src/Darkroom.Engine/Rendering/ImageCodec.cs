using System.Buffers;
using Darkroom.Engine.Mathematics;
using SkiaSharp;

namespace Darkroom.Engine.Rendering;

/// <summary>Where <see cref="ImageCodec.DecodeInto"/> puts an image of the given size: width × height pixels, bottom row first.</summary>
internal delegate Span<Color32> DecodeTarget(int width, int height);

/// <summary>
/// JPEG and PNG decoding and encoding of RGBA8 pixels held bottom row first. Image files store the top
/// row first, so rows are flipped on the way in and out. No colour-space conversion is made.
/// </summary>
public static class ImageCodec
{
    /// <summary>The most pixels a decoded image may hold (64 MB of RGBA8); larger files are refused.</summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>The width and height a JPEG or PNG file's header gives, without decoding it; null when it is no picture.</summary>
    public static (int Width, int Height)? Measure(ReadOnlySpan<byte> file)
    {
        if (file.IsEmpty) return null;
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        return (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>
    /// Decodes a JPEG or PNG file. Null when the bytes are not a complete image of a known format, or
    /// when the image is wider or taller than <see cref="TextureSurface.MaxSize"/> or holds more than
    /// <see cref="MaxPixels"/> pixels (checked from the header, before anything large is allocated).
    /// </summary>
    public static DecodedImage? Decode(ReadOnlySpan<byte> file)
    {
        DecodedImage? image = null;
        DecodeInto(file, (width, height) =>
        {
            image = new DecodedImage(width, height, new Color32[width * height]);
            return image.Pixels;
        });
        return image;
    }

    /// <summary>
    /// Decodes like <see cref="Decode"/>, but into pixels the caller hands over once the image is known to
    /// be whole: <paramref name="target"/> gets the size and returns where the pixels (bottom row first) go.
    /// It is not called for bytes that do not decode, so a failed decode touches nothing of the caller's.
    /// </summary>
    internal static bool DecodeInto(ReadOnlySpan<byte> file, DecodeTarget target)
    {
        if (file.IsEmpty) return false;
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        if (codec == null) return false;
        var width = codec.Info.Width;
        var height = codec.Info.Height;
        if (width <= 0 || height <= 0 || width > TextureSurface.MaxSize || height > TextureSurface.MaxSize
            || (long)width * height > MaxPixels)
            return false;

        // the codec writes the top row first into pooled scratch; flipping on the copy out saves both a
        // fresh picture-sized array per decode and a separate pass over the pixels
        var topDown = ArrayPool<Color32>.Shared.Rent(width * height);
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            SKCodecResult result;
            unsafe
            {
                fixed (Color32* scratch = topDown)
                    result = codec.GetPixels(info, (IntPtr)scratch);
            }
            // a cut-off file decodes partly; it is refused like any other broken file
            if (result != SKCodecResult.Success) return false;

            var pixels = target(width, height);
            if (pixels.Length != width * height)
                throw new InvalidOperationException($"A decode target of {pixels.Length} pixels cannot hold a {width} × {height} image");
            for (var y = 0; y < height; y++)
                topDown.AsSpan((height - 1 - y) * width, width).CopyTo(pixels.Slice(y * width, width));
            return true;
        }
        finally
        {
            ArrayPool<Color32>.Shared.Return(topDown);
        }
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

    /// <summary>Encodes pixels (bottom row first) as a PNG without alpha (every frame of an animation alike).</summary>
    public static byte[] EncodeOpaquePng(ReadOnlySpan<Color32> pixels, int width, int height) =>
        Encode(pixels, width, height, pixmap => pixmap.Encode(SKPngEncoderOptions.Default), SKAlphaType.Opaque);

    private static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, Func<SKPixmap, SKData?> encode, SKAlphaType alpha = SKAlphaType.Unpremul)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make an image of {width} × {height}");
        var topDown = ArrayPool<Color32>.Shared.Rent(pixels.Length);
        try
        {
            for (var y = 0; y < height; y++)
                pixels.Slice((height - 1 - y) * width, width).CopyTo(topDown.AsSpan(y * width, width));
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, alpha);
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
}
