using SkiaSharp;

namespace Darkroom.Bench.RenderService;

/// <summary>A typical sketch for the benchmarks: a house with a door and windows, a sun and a few open strokes, as the game's JPEG.</summary>
internal static class BenchSketch
{
    public static byte[] Jpeg()
    {
        using var bitmap = new SKBitmap(512, 512);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            using var pen = new SKPaint { Color = new SKColor(20, 20, 24), Style = SKPaintStyle.Stroke, StrokeWidth = 7, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
            canvas.DrawRect(SKRect.Create(123, 256, 215, 184), pen);
            canvas.DrawPoints(SKPointMode.Polygon, [new(102, 256), new(230, 143), new(358, 256), new(102, 256)], pen);
            canvas.DrawRect(SKRect.Create(200, 348, 61, 92), pen);
            canvas.DrawRect(SKRect.Create(148, 292, 36, 36), pen);
            canvas.DrawRect(SKRect.Create(282, 292, 36, 36), pen);
            canvas.DrawCircle(415, 87, 38, pen);
            canvas.DrawLine(20, 480, 490, 470, pen);
            canvas.DrawLine(415, 25, 415, 10, pen);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 75);
        return data.ToArray();
    }
}
