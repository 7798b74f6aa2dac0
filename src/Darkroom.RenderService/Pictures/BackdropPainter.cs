namespace Darkroom.RenderService.Pictures;

/// <summary>Paints the scene behind the shapes: sky, water or ground, stars, light, as a soft wash.</summary>
public static class BackdropPainter
{
    /// <summary>Fills the whole canvas with the prompt's scene.</summary>
    public static void Paint(PictureCanvas canvas, PromptPalette palette, NoiseFields noise)
    {
        var size = canvas.Size;
        var horizonPhase = palette.Hash % 628 / 100f;
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var i = y * size + x;
                canvas[i] = Sky(palette, u, v, noise, i, horizonPhase);
            }
        }
        if (palette.Scene is Backdrop.Night or Backdrop.Space) Stars(canvas, noise, palette.Scene == Backdrop.Space ? 0.42f : 0.3f);
        if (palette.Scene is Backdrop.Underwater) Bubbles(canvas, noise);
        if (palette.Scene is Backdrop.Snow) Snowflakes(canvas, noise);
    }

    private static Rgb Sky(PromptPalette palette, float u, float v, NoiseFields noise, int i, float phase)
    {
        var wash = noise.Low[i] - 0.5f;
        var ripple = noise.Mid[i] - 0.5f;
        var ground = 0.7f + 0.045f * MathF.Sin(u * 3.4f + phase) + 0.018f * MathF.Sin(u * 9.1f + phase * 2) + ripple * 0.012f;
        var waterLine = 0.63f;

        switch (palette.Scene)
        {
            case Backdrop.Space:
            {
                var deep = Rgb.Lerp(Rgb.Hex("#0B0A24"), Rgb.Hex("#2A1650"), v);
                var nebula = Smooth(0.45f, 0.78f, noise.Low[i]);
                var tint = Rgb.Lerp(Rgb.Hex("#7A3FA8"), Rgb.Hex("#2D8FA8"), noise.Mid[i]);
                return Rgb.Lerp(deep, tint, nebula * 0.45f);
            }
            case Backdrop.Night:
            {
                var sky = Gradient(v, ("#0D1636", 0f), ("#1F2F66", 0.6f), ("#3A4C86", 1f)).Shifted(wash * 0.06f);
                if (palette.Ground && v > ground) return Rgb.Lerp(Rgb.Hex("#1E3B3E"), Rgb.Hex("#10232A"), (v - ground) / (1 - ground)).Shifted(ripple * 0.05f);
                if (palette.Water && v > waterLine) return Water(Rgb.Hex("#1D3464"), Rgb.Hex("#0E1B3C"), Rgb.Hex("#6F86C8"), u, v, waterLine, noise, i);
                return sky;
            }
            case Backdrop.Sunset:
            {
                var horizon = palette.Water ? waterLine : palette.Ground ? ground : 0.78f;
                var sky = Gradient(v / horizon, ("#3B3A7C", 0f), ("#A6508A", 0.42f), ("#F07F6A", 0.72f), ("#FCC978", 1f)).Shifted(wash * 0.05f);
                var glow = MathF.Exp(-(Sq((u - 0.62f) * 2.6f) + Sq((v - horizon) * 5f)));
                sky = Rgb.Lerp(sky, Rgb.Hex("#FFE7A8"), glow * 0.7f);
                if (v <= horizon) return sky;
                if (palette.Water)
                {
                    var water = Water(Rgb.Hex("#5E4A86"), Rgb.Hex("#2C2E63"), Rgb.Hex("#F9B474"), u, v, horizon, noise, i);
                    var column = MathF.Exp(-Sq((u - 0.62f) * 6f)) * (0.6f + ripple);
                    return Rgb.Lerp(water, Rgb.Hex("#F8A867"), Math.Clamp(column, 0, 1) * 0.55f);
                }
                return Rgb.Lerp(Rgb.Hex("#6B4F62"), Rgb.Hex("#3E3148"), (v - horizon) / (1 - horizon));
            }
            case Backdrop.Underwater:
            {
                var water = Gradient(v, ("#8FE0E6", 0f), ("#3FA6C4", 0.45f), ("#1B5B8E", 1f)).Shifted(wash * 0.06f);
                var ray = MathF.Max(0, MathF.Sin((u * 1.1f + v * 0.35f) * 19f + noise.Low[i] * 6f)) * (1 - v) * 0.22f;
                water = Rgb.Lerp(water, Rgb.Hex("#E8FBFF"), ray);
                var floor = 0.9f + 0.025f * MathF.Sin(u * 7f + phase);
                return v > floor ? Rgb.Hex("#E6CF94").Shifted(ripple * 0.08f) : water;
            }
            case Backdrop.Snow:
            {
                if (v > ground) return Rgb.Lerp(Rgb.Hex("#F5F8FC"), Rgb.Hex("#D6E3F0"), Smooth(0.3f, 0.75f, noise.Mid[i]) * 0.8f);
                return Gradient(v / ground, ("#A9C8E8", 0f), ("#DCE9F6", 1f)).Shifted(wash * 0.04f);
            }
            case Backdrop.Desert:
            {
                if (v > ground) return Rgb.Lerp(Rgb.Hex("#F1CD83"), Rgb.Hex("#D9A55A"), Math.Clamp((v - ground) / (1 - ground) + ripple * 0.4f, 0, 1));
                return Gradient(v / ground, ("#7FB9E6", 0f), ("#F6E3B4", 1f)).Shifted(wash * 0.04f);
            }
            case Backdrop.Sea:
                if (v > waterLine) return Water(Rgb.Hex("#57A9D9"), Rgb.Hex("#2A679F"), Rgb.Hex("#D9F1FB"), u, v, waterLine, noise, i);
                return DaySky(v / waterLine, noise, i);
            case Backdrop.Meadow:
                if (v > ground) return Rgb.Lerp(Rgb.Hex("#9BD16E"), Rgb.Hex("#5E9E48"), (v - ground) / (1 - ground)).Shifted(ripple * 0.07f + wash * 0.04f);
                return DaySky(v / ground, noise, i);
            case Backdrop.Day:
                if (palette.Ground && v > ground) return Rgb.Lerp(Rgb.Hex("#A5D574"), Rgb.Hex("#6AA851"), (v - ground) / (1 - ground)).Shifted(ripple * 0.07f);
                if (palette.Water && v > waterLine) return Water(Rgb.Hex("#57A9D9"), Rgb.Hex("#2A679F"), Rgb.Hex("#D9F1FB"), u, v, waterLine, noise, i);
                return DaySky(v, noise, i);
            default:
            {
                // A plain wash in a soft, light tint across from the main colour, so the subject stands out.
                var (hue, _, _) = palette.Fills[0].ToHsl();
                var top = Rgb.FromHsl(hue + 180, 0.45f, 0.9f);
                var bottom = Rgb.FromHsl(hue + 150, 0.4f, 0.8f);
                var plain = Rgb.Lerp(top, bottom, v).Shifted(wash * 0.07f);
                var bloom = Smooth(0.5f, 0.8f, noise.Low[i]);
                return Rgb.Lerp(plain, palette.Fills[1 % palette.Fills.Count].Shifted(0.22f, -0.15f), bloom * 0.35f);
            }
        }
    }

    private static Rgb DaySky(float v, NoiseFields noise, int i)
    {
        var sky = Gradient(v, ("#74B6E8", 0f), ("#B4DAF3", 0.6f), ("#E8F4FA", 1f));
        var cloud = Smooth(0.56f, 0.74f, noise.Low[i] * 0.7f + noise.Mid[i] * 0.3f) * Math.Clamp(1.2f - v * 1.3f, 0, 1);
        return Rgb.Lerp(sky, Rgb.Hex("#FDFEFF"), cloud * 0.85f);
    }

    private static Rgb Water(Rgb near, Rgb deep, Rgb sparkle, float u, float v, float line, NoiseFields noise, int i)
    {
        var depth = (v - line) / (1 - line);
        var water = Rgb.Lerp(near, deep, depth);
        var wave = MathF.Sin(v * 140f / (0.4f + depth) + noise.Mid[i] * 9f + u * 3f);
        var crest = Smooth(0.82f, 0.97f, wave) * (1 - depth * 0.7f);
        return Rgb.Lerp(water, sparkle, crest * 0.55f);
    }

    private static void Stars(PictureCanvas canvas, NoiseFields noise, float density)
    {
        const int cell = 22;
        var size = canvas.Size;
        for (var cy = 0; cy < size / cell + 1; cy++)
        {
            for (var cx = 0; cx < size / cell + 1; cx++)
            {
                if (noise.Seeded.Hash(cx, cy * 7 + 3) > density) continue;
                var sx = cx * cell + noise.Seeded.Hash(cx + 91, cy) * cell;
                var sy = cy * cell + noise.Seeded.Hash(cx, cy + 57) * cell;
                var bright = 0.45f + 0.55f * noise.Seeded.Hash(cx + 13, cy + 29);
                var radius = 0.8f + 1.6f * bright * bright;
                Dot(canvas, sx, sy, radius, Rgb.Hex("#FFF6D8"), bright);
            }
        }
    }

    private static void Bubbles(PictureCanvas canvas, NoiseFields noise)
    {
        for (var k = 0; k < 26; k++)
        {
            var x = noise.Seeded.Hash(k, 401) * canvas.Size;
            var y = noise.Seeded.Hash(k, 877) * canvas.Size * 0.85f;
            var radius = 2f + noise.Seeded.Hash(k, 5) * 6f;
            Ring(canvas, x, y, radius, Rgb.Hex("#F2FCFF"), 0.55f);
        }
    }

    private static void Snowflakes(PictureCanvas canvas, NoiseFields noise)
    {
        for (var k = 0; k < 90; k++)
        {
            var x = noise.Seeded.Hash(k, 211) * canvas.Size;
            var y = noise.Seeded.Hash(k, 613) * canvas.Size * 0.72f;
            Dot(canvas, x, y, 1.2f + noise.Seeded.Hash(k, 9) * 2f, Rgb.Hex("#FFFFFF"), 0.85f);
        }
    }

    private static void Dot(PictureCanvas canvas, float cx, float cy, float radius, Rgb colour, float strength)
    {
        var reach = (int)MathF.Ceiling(radius * 3);
        for (var y = (int)cy - reach; y <= (int)cy + reach; y++)
        {
            if (y < 0 || y >= canvas.Size) continue;
            for (var x = (int)cx - reach; x <= (int)cx + reach; x++)
            {
                if (x < 0 || x >= canvas.Size) continue;
                var d2 = (Sq(x + 0.5f - cx) + Sq(y + 0.5f - cy)) / Sq(radius);
                var core = Math.Clamp(1.5f - d2, 0, 1);
                var glow = MathF.Exp(-d2 * 0.5f) * 0.35f;
                canvas.Blend(y * canvas.Size + x, colour, Math.Min(1, (core + glow) * strength));
            }
        }
    }

    private static void Ring(PictureCanvas canvas, float cx, float cy, float radius, Rgb colour, float strength)
    {
        var reach = (int)MathF.Ceiling(radius + 2);
        for (var y = (int)cy - reach; y <= (int)cy + reach; y++)
        {
            if (y < 0 || y >= canvas.Size) continue;
            for (var x = (int)cx - reach; x <= (int)cx + reach; x++)
            {
                if (x < 0 || x >= canvas.Size) continue;
                var d = MathF.Sqrt(Sq(x + 0.5f - cx) + Sq(y + 0.5f - cy));
                var edge = Math.Clamp(1.2f - MathF.Abs(d - radius), 0, 1);
                var fill = d < radius ? 0.12f : 0;
                canvas.Blend(y * canvas.Size + x, colour, Math.Min(1, edge + fill) * strength);
            }
        }
    }

    private static Rgb Gradient(float t, params (string Hex, float At)[] stops)
    {
        t = Math.Clamp(t, 0, 1);
        for (var k = 1; k < stops.Length; k++)
        {
            if (t <= stops[k].At)
            {
                var span = stops[k].At - stops[k - 1].At;
                return Rgb.Lerp(Rgb.Hex(stops[k - 1].Hex), Rgb.Hex(stops[k].Hex), span <= 0 ? 1 : (t - stops[k - 1].At) / span);
            }
        }
        return Rgb.Hex(stops[^1].Hex);
    }

    internal static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Sq(float x) => x * x;
}
