using System.Runtime.CompilerServices;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// The part of a brush texture that paints: the box, in the brush's own 0 … 1 coordinates, around every texel
/// of non-zero weight, widened by one texel for the bilinear reads at its edge. A long thin brush (a roller's
/// footprint) paints a small part of its square, and a stamp need not touch the rest. Kept per texture and
/// recomputed when the texture changes.
/// </summary>
public static class BrushCoverage
{
    private static readonly ConditionalWeakTable<TextureSurface, Entry> cache = new();

    private sealed record Entry(int Version, Rect Box);

    /// <summary>The painting box of <paramref name="brush"/>; the whole square without a brush (it then paints everywhere).</summary>
    public static Rect Of(TextureSurface? brush)
    {
        if (brush == null) return new Rect(0f, 0f, 1f, 1f);
        if (cache.TryGetValue(brush, out var entry) && entry.Version == brush.Version) return entry.Box;
        var box = Measure(brush);
        cache.AddOrUpdate(brush, new Entry(brush.Version, box));
        return box;
    }

    private static Rect Measure(TextureSurface brush)
    {
        var pixels = brush.Pixels;
        int width = brush.Width, height = brush.Height;
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                if (c.A == 0 || (c.R | c.G | c.B) == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        if (maxX < 0) return new Rect(0.5f, 0.5f, 0f, 0f);
        // a wrapping brush samples across its edges, so only a clamped one may be cut down
        if (brush.WrapMode != WrapMode.Clamp) return new Rect(0f, 0f, 1f, 1f);
        var x0 = MathUtil.Clamp01((minX - 1f) / width);
        var y0 = MathUtil.Clamp01((minY - 1f) / height);
        var x1 = MathUtil.Clamp01((maxX + 2f) / width);
        var y1 = MathUtil.Clamp01((maxY + 2f) / height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
