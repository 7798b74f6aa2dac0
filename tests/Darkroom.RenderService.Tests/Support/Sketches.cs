/*
 * Draws test sketches whose geometry is given as fractions of the size, so tests can work out
 * where a line or an inside lies at any size. The methods that return a bitmap hand it to the
 * caller to dispose.
 */
using SkiaSharp;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>Real encoded sketches: dark strokes on white paper.</summary>
public static class Sketches
{
    /// <summary>A closed circle and an open stroke, as JPEG at quality 75 (what the game sends).</summary>
    public static byte[] CircleJpeg(int size = 256, bool inverted = false) => Encode(Circle(size, inverted), SKEncodedImageFormat.Jpeg, 75);

    /// <summary>
    /// At size 512 the circle has its centre at (230.4, 256) and radius 128. The open stroke starts
    /// at 0.78 of the width, clear of the circle's right edge at 0.70, so it encloses nothing with
    /// it.
    /// </summary>
    public static SKBitmap Circle(int size = 256, bool inverted = false)
    {
        var bitmap = new SKBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(inverted ? SKColors.Black : SKColors.White);
        using var pen = new SKPaint
        {
            Color = inverted ? SKColors.White : new SKColor(15, 15, 20),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = size / 60f + 2,
            IsAntialias = true,
            StrokeCap = SKStrokeCap.Round,
        };
        canvas.DrawCircle(size * 0.45f, size * 0.5f, size * 0.25f, pen);
        canvas.DrawLine(size * 0.78f, size * 0.2f, size * 0.9f, size * 0.85f, pen);
        return bitmap;
    }

    /// <summary>Only open strokes: nothing is enclosed.</summary>
    public static SKBitmap Scribble(int size = 256)
    {
        var bitmap = new SKBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var pen = new SKPaint { Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 5, IsAntialias = true };
        // The strokes start 0.2 apart and end 0.18 apart, so they never cross and cannot close a
        // shape.
        for (var k = 0; k < 4; k++)
            canvas.DrawLine(size * 0.1f, size * (0.2f + k * 0.2f), size * 0.9f, size * (0.25f + k * 0.18f), pen);
        return bitmap;
    }

    public static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.White);
        return Encode(bitmap, SKEncodedImageFormat.Png, 100);
    }

    /// <summary>
    /// Leaves the bitmap undisposed, as it belongs to the caller.
    /// </summary>
    public static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format, int quality)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, quality);
        return data.ToArray();
    }
}
