using SkiaSharp;

namespace Darkroom.RenderTools;

/// <summary>
/// Draws sketches the way a hand does: wobbly round-capped strokes of ink on white paper, in coordinates
/// of 0 … 1 across the sheet. The same seed gives the same wobble.
/// </summary>
public sealed class SketchPen
{
    private readonly List<List<SKPoint>> strokes = [];
    private readonly Random wobble;

    /// <summary>A sheet with its own wobble.</summary>
    public SketchPen(int seed) => wobble = new Random(seed);

    /// <summary>A stroke through the points, with a little hand tremor.</summary>
    public SketchPen Line(params (float X, float Y)[] points)
    {
        var stroke = new List<SKPoint>();
        for (var k = 0; k < points.Length - 1; k++)
        {
            var (ax, ay) = points[k];
            var (bx, by) = points[k + 1];
            var steps = Math.Max(2, (int)(MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay)) * 60));
            for (var s = 0; s < steps; s++)
            {
                var t = s / (float)steps;
                stroke.Add(Jitter(ax + (bx - ax) * t, ay + (by - ay) * t));
            }
        }
        stroke.Add(Jitter(points[^1].X, points[^1].Y));
        strokes.Add(stroke);
        return this;
    }

    /// <summary>An ellipse drawn in one stroke from <paramref name="startDegrees"/>, going round <paramref name="sweepDegrees"/> (a little over 360 closes it).</summary>
    public SketchPen Ellipse(float cx, float cy, float rx, float ry, float startDegrees = -90, float sweepDegrees = 370)
    {
        var count = Math.Max(12, (int)(Math.Max(rx, ry) * sweepDegrees / 3));
        var points = new (float, float)[count + 1];
        for (var k = 0; k <= count; k++)
        {
            var angle = (startDegrees + sweepDegrees * k / count) * MathF.PI / 180;
            var drift = 1 + (float)(wobble.NextDouble() - 0.5) * 0.01f;
            points[k] = (cx + MathF.Cos(angle) * rx * drift, cy + MathF.Sin(angle) * ry * drift);
        }
        return Line(points);
    }

    /// <summary>A closed polygon through the corners.</summary>
    public SketchPen Polygon(params (float X, float Y)[] corners) => Line([.. corners, corners[0]]);

    /// <summary>A wave from left to right.</summary>
    public SketchPen Wave(float x0, float x1, float y, float amplitude, float waves)
    {
        var count = (int)((x1 - x0) * 120);
        var points = new (float, float)[count + 1];
        for (var k = 0; k <= count; k++)
        {
            var t = k / (float)count;
            points[k] = (x0 + (x1 - x0) * t, y + MathF.Sin(t * waves * 2 * MathF.PI) * amplitude);
        }
        return Line(points);
    }

    /// <summary>A spiral winding out from the centre.</summary>
    public SketchPen Spiral(float cx, float cy, float radius, float turns)
    {
        var count = (int)(turns * 60);
        var points = new (float, float)[count + 1];
        for (var k = 0; k <= count; k++)
        {
            var t = k / (float)count;
            var angle = t * turns * 2 * MathF.PI;
            points[k] = (cx + MathF.Cos(angle) * radius * t, cy + MathF.Sin(angle) * radius * t);
        }
        return Line(points);
    }

    /// <summary>The sheet as a JPEG at quality 75, as the game sends it.</summary>
    public byte[] ToJpeg(int size = 512, float strokeWidth = 7)
    {
        using var bitmap = new SKBitmap(size, size);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            using var paint = new SKPaint
            {
                Color = new SKColor(20, 20, 24),
                StrokeWidth = strokeWidth,
                StrokeCap = SKStrokeCap.Round,
                StrokeJoin = SKStrokeJoin.Round,
                Style = SKPaintStyle.Stroke,
                IsAntialias = true,
            };
            foreach (var stroke in strokes)
            {
                var points = stroke.Select(point => new SKPoint(point.X * size, point.Y * size)).ToArray();
                canvas.DrawPoints(SKPointMode.Polygon, points, paint);
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 75);
        return data.ToArray();
    }

    private SKPoint Jitter(float x, float y) =>
        new(x + (float)(wobble.NextDouble() - 0.5) * 0.0025f, y + (float)(wobble.NextDouble() - 0.5) * 0.0025f);
}
