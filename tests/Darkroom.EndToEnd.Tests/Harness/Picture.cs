using SkiaSharp;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>A screenshot read into memory: pixels from the top-left corner.</summary>
public sealed class Picture
{
    private readonly SKColor[] pixels;

    private Picture(int width, int height, SKColor[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        using var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"'{path}' is not a readable image");
        return new Picture(bitmap.Width, bitmap.Height, bitmap.Pixels);
    }

    public SKColor At(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} × {Height} picture");
        return pixels[y * Width + x];
    }

    /// <summary>The average colour of a rectangle.</summary>
    public (double R, double G, double B) Average(int x, int y, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        for (var j = y; j < y + height; j++)
        for (var i = x; i < x + width; i++)
        {
            var c = At(i, j);
            r += c.Red;
            g += c.Green;
            b += c.Blue;
        }
        var n = (double)width * height;
        return (r / n, g / n, b / n);
    }

    /// <summary>The longest run of pixels along row <paramref name="y"/> that satisfy <paramref name="test"/>: its start and length.</summary>
    public (int Start, int Length) LongestRun(int y, Func<SKColor, bool> test)
    {
        var best = (Start: 0, Length: 0);
        var start = -1;
        for (var x = 0; x <= Width; x++)
        {
            var inside = x < Width && test(At(x, y));
            if (inside && start < 0) start = x;
            if (!inside && start >= 0)
            {
                if (x - start > best.Length) best = (start, x - start);
                start = -1;
            }
        }
        return best;
    }

    /// <summary>The longest run of pixels down column <paramref name="x"/> that satisfy <paramref name="test"/>.</summary>
    public (int Start, int Length) LongestColumnRun(int x, Func<SKColor, bool> test)
    {
        var best = (Start: 0, Length: 0);
        var start = -1;
        for (var y = 0; y <= Height; y++)
        {
            var inside = y < Height && test(At(x, y));
            if (inside && start < 0) start = y;
            if (!inside && start >= 0)
            {
                if (y - start > best.Length) best = (start, y - start);
                start = -1;
            }
        }
        return best;
    }

    /// <summary>How many distinct colours the picture holds (capped), a rough sign of drawn content.</summary>
    public int DistinctColours(int cap = 10000) => pixels.Distinct().Take(cap).Count();

    /// <summary>The share of pixels that differ from <paramref name="other"/> by more than <paramref name="tolerance"/> in any channel.</summary>
    public double DifferenceFrom(Picture other, int tolerance = 8)
    {
        if (other.Width != Width || other.Height != Height) return 1.0;
        var differing = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = other.pixels[i];
            if (Math.Abs(a.Red - b.Red) > tolerance || Math.Abs(a.Green - b.Green) > tolerance || Math.Abs(a.Blue - b.Blue) > tolerance)
                differing++;
        }
        return (double)differing / pixels.Length;
    }
}
