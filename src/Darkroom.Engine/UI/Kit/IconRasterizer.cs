using System.Runtime.InteropServices;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using SkiaSharp;

namespace Darkroom.Engine.UI.Kit;

/// <summary>Turns an icon's paths into a square texture of a given pixel size (white and shades of it, straight alpha).</summary>
public static class IconRasterizer
{
    /// <summary>The largest icon side drawn, in pixels.</summary>
    public const int MaxPixels = 1024;

    /// <summary>Draws <paramref name="kind"/> at <paramref name="pixels"/> × <paramref name="pixels"/> into a new texture.</summary>
    public static Texture Rasterize(IconKind kind, int pixels)
    {
        pixels = Math.Clamp(pixels, 1, MaxPixels);
        var texture = new Texture(pixels, pixels) { Name = $"Icon {kind} {pixels}px", FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        RasterizeInto(kind, texture);
        return texture;
    }

    /// <summary>Draws <paramref name="kind"/> over the whole of a square texture, replacing its pixels.</summary>
    public static void RasterizeInto(IconKind kind, Texture texture)
    {
        var pixels = texture.Width;
        var info = new SKImageInfo(pixels, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // a hair of margin keeps the smoothing of the outermost edges inside the texture
            var scale = pixels / 100f;
            canvas.Translate(pixels * 0.02f, pixels * 0.02f);
            canvas.Scale(scale * 0.96f);
            IconArt.Draw(canvas, kind);
        }

        // the bitmap's rows run top down, the texture's bottom up
        var source = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        var target = texture.Pixels;
        var width = texture.Width;
        for (var row = 0; row < texture.Height; row++)
            source.Slice(row * width, width).CopyTo(target.Slice((texture.Height - 1 - row) * width, width));
        texture.Apply();
    }
}
