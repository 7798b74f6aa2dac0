using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Books;

/// <summary>
/// The icon of a template drawing, painted from its strokes: dark ink on a transparent square, the drawing
/// fitted inside a margin. Pixels are RGBA, rows from the bottom-left corner, painted on first use.
/// </summary>
public sealed class TemplateIcon
{
    /// <summary>Width and height of every icon, in pixels.</summary>
    public const int Size = 128;

    private static readonly Color32 ink = new(43, 39, 36, 255);
    private const float Margin = 0.1f;
    private const float MinimumLineWidth = 2f;

    private Color32[]? pixels;

    public TemplateIcon(TemplateDrawing drawing)
    {
        Drawing = drawing;
    }

    /// <summary>The drawing this icon shows.</summary>
    public TemplateDrawing Drawing { get; }

    public string Name => Drawing.Name;

    /// <summary><see cref="Size"/> × <see cref="Size"/> pixels, row by row from the bottom-left corner.</summary>
    public Color32[] Pixels => pixels ??= Paint(Drawing, Size);

    /// <summary>A new texture holding the icon, ready for an image widget; each call makes a new texture.</summary>
    public Texture ToTexture()
    {
        var texture = new Texture(Size, Size, TextureFormat.RGBA32, false);
        texture.SetPixels32(Pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Paints the drawing into a square of <paramref name="size"/> pixels, antialiased.</summary>
    public static Color32[] Paint(TemplateDrawing drawing, int size)
    {
        var coverage = new float[size * size];
        var (min, max) = drawing.Bounds();
        var extent = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1e-3f);
        var scale = size * (1f - 2f * Margin) / extent;
        // centre the drawing's bounds in the square
        var offset = new Vector2(size * 0.5f) - (min + max) * 0.5f * scale;

        foreach (var stroke in drawing.Strokes)
        {
            var radius = MathF.Max(stroke.Width * scale, MinimumLineWidth) * 0.5f;
            var points = stroke.Points;
            for (var i = 0; i < points.Count; i++)
            {
                var a = points[i] * scale + offset;
                var b = (i + 1 < points.Count ? points[i + 1] : points[i]) * scale + offset;
                PaintSegment(coverage, size, a, b, radius);
            }
        }

        var result = new Color32[size * size];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = coverage[i] > 0f ? ink with { A = (byte)(coverage[i] * 255f + 0.5f) } : Color32.Clear;
        }

        return result;
    }

    private static void PaintSegment(float[] coverage, int size, Vector2 a, Vector2 b, float radius)
    {
        var reach = radius + 1f;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach));
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
                var distance = Vector2.Distance(p, a + ab * t);
                // one pixel of soft edge around the line
                var c = Math.Clamp(radius + 0.5f - distance, 0f, 1f);
                ref var cell = ref coverage[y * size + x];
                if (c > cell) cell = c;
            }
        }
    }
}
