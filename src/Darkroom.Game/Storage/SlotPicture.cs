using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Storage;

/// <summary>
/// The copy of a picture a book slot shows: at most <see cref="MaxSide"/> pixels a side, halved with a 2 × 2
/// box filter. A slot is drawn far smaller than the picture, and every slot of a book keeps its copies for the
/// whole run; the full pictures stay in their JPEG files and are decoded when the viewer opens.
/// </summary>
public static class SlotPicture
{
    /// <summary>Largest side of a slot's copy, in pixels.</summary>
    public const int MaxSide = 256;

    /// <summary>The picture itself when it is small enough, otherwise a new, halved copy (as often as needed).</summary>
    public static Texture Of(Texture picture)
    {
        var current = picture;
        while (current.Width > MaxSide || current.Height > MaxSide) current = Halve(current);
        return current;
    }

    private static Texture Halve(Texture source)
    {
        var width = Math.Max(1, source.Width / 2);
        var height = Math.Max(1, source.Height / 2);
        var half = new Texture(width, height, source.Format) { Name = source.Name, FilterMode = source.FilterMode, WrapMode = source.WrapMode };
        var from = source.Pixels;
        var to = half.Pixels;
        for (var y = 0; y < height; y++)
        {
            var y0 = Math.Min(2 * y, source.Height - 1) * source.Width;
            var y1 = Math.Min(2 * y + 1, source.Height - 1) * source.Width;
            for (var x = 0; x < width; x++)
            {
                var x0 = Math.Min(2 * x, source.Width - 1);
                var x1 = Math.Min(2 * x + 1, source.Width - 1);
                Color32 a = from[y0 + x0], b = from[y0 + x1], c = from[y1 + x0], d = from[y1 + x1];
                to[y * width + x] = new Color32(
                    (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                    (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                    (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                    (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
            }
        }
        half.MarkAllDirty();
        return half;
    }
}
