namespace Darkroom.RenderService.Pictures;

/// <summary>A colour as three floats in 0 … 1 (sRGB).</summary>
public readonly record struct Rgb(float R, float G, float B)
{
    /// <summary>Parses "#RRGGBB".</summary>
    public static Rgb Hex(string hex)
    {
        var value = Convert.ToInt32(hex.TrimStart('#'), 16);
        return new Rgb(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    /// <summary>The linear blend a + (b − a) × t per channel.</summary>
    public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>Each channel multiplied by <paramref name="factor"/>.</summary>
    public Rgb Scale(float factor) => new(R * factor, G * factor, B * factor);

    /// <summary>A cheap lightness change for per-pixel work: towards white when <paramref name="amount"/> is positive, towards black when negative.</summary>
    public Rgb Lighter(float amount) => amount >= 0 ? Lerp(this, new Rgb(1, 1, 1), amount) : Scale(1 + amount);

    /// <summary>Perceived brightness, 0 … 1.</summary>
    public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>Hue in degrees (0 … 360), saturation and lightness (0 … 1).</summary>
    public (float Hue, float Saturation, float Lightness) ToHsl()
    {
        var max = Math.Max(R, Math.Max(G, B));
        var min = Math.Min(R, Math.Min(G, B));
        var lightness = (max + min) / 2;
        if (max - min < 1e-5f) return (0, 0, lightness);
        var delta = max - min;
        var saturation = lightness > 0.5f ? delta / (2 - max - min) : delta / (max + min);
        float hue;
        if (max == R) hue = (G - B) / delta + (G < B ? 6 : 0);
        else if (max == G) hue = (B - R) / delta + 2;
        else hue = (R - G) / delta + 4;
        return (hue * 60, saturation, lightness);
    }

    /// <summary>The colour with hue in degrees and saturation and lightness in 0 … 1.</summary>
    public static Rgb FromHsl(float hue, float saturation, float lightness)
    {
        hue = ((hue % 360) + 360) % 360 / 360;
        saturation = Math.Clamp(saturation, 0, 1);
        lightness = Math.Clamp(lightness, 0, 1);
        if (saturation < 1e-5f) return new Rgb(lightness, lightness, lightness);
        var q = lightness < 0.5f ? lightness * (1 + saturation) : lightness + saturation - lightness * saturation;
        var p = 2 * lightness - q;
        return new Rgb(Channel(p, q, hue + 1f / 3), Channel(p, q, hue), Channel(p, q, hue - 1f / 3));
    }

    /// <summary>The same hue moved in lightness by <paramref name="amount"/> (−1 … 1) and in saturation by <paramref name="saturationShift"/>.</summary>
    public Rgb Shifted(float amount, float saturationShift = 0, float hueShift = 0)
    {
        var (h, s, l) = ToHsl();
        return FromHsl(h + hueShift, s + saturationShift, l + amount);
    }

    private static float Channel(float p, float q, float t)
    {
        if (t < 0) t += 1;
        if (t > 1) t -= 1;
        if (t < 1f / 6) return p + (q - p) * 6 * t;
        if (t < 0.5f) return q;
        if (t < 2f / 3) return p + (q - p) * (2f / 3 - t) * 6;
        return p;
    }
}
