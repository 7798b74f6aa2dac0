/*
 * Computes a background colour for every pixel from its position, the palette's scene and two
 * noise fields, then draws small sprites over the result. Paint assigns each pixel through Sky,
 * which picks a formula per scene and leans on DaySky, Water and Gradient. Stars, bubbles and
 * flakes go through Dot and Ring, which blend with what is already on the canvas, so they must
 * come after the pixel loop. The noise arrays are read with the canvas's row-major index and have
 * to cover its size.
 */
namespace Darkroom.RenderService.Pictures;

/// <summary>Paints the scene behind the shapes: sky, water or ground, stars, light, as a soft wash.</summary>
public static class BackdropPainter
{
    // The scenes' paints, parsed once.
    private static readonly Rgb c0B0A24 = Rgb.Hex("#0B0A24");
    private static readonly Rgb c0D1636 = Rgb.Hex("#0D1636");
    private static readonly Rgb c0E1B3C = Rgb.Hex("#0E1B3C");
    private static readonly Rgb c10232A = Rgb.Hex("#10232A");
    private static readonly Rgb c1B5B8E = Rgb.Hex("#1B5B8E");
    private static readonly Rgb c1D3464 = Rgb.Hex("#1D3464");
    private static readonly Rgb c1E3B3E = Rgb.Hex("#1E3B3E");
    private static readonly Rgb c1F2F66 = Rgb.Hex("#1F2F66");
    private static readonly Rgb c2A1650 = Rgb.Hex("#2A1650");
    private static readonly Rgb c2A679F = Rgb.Hex("#2A679F");
    private static readonly Rgb c2C2E63 = Rgb.Hex("#2C2E63");
    private static readonly Rgb c2D8FA8 = Rgb.Hex("#2D8FA8");
    private static readonly Rgb c3A4C86 = Rgb.Hex("#3A4C86");
    private static readonly Rgb c3B3A7C = Rgb.Hex("#3B3A7C");
    private static readonly Rgb c3E3148 = Rgb.Hex("#3E3148");
    private static readonly Rgb c3FA6C4 = Rgb.Hex("#3FA6C4");
    private static readonly Rgb c57A9D9 = Rgb.Hex("#57A9D9");
    private static readonly Rgb c5E4A86 = Rgb.Hex("#5E4A86");
    private static readonly Rgb c5E9E48 = Rgb.Hex("#5E9E48");
    private static readonly Rgb c6AA851 = Rgb.Hex("#6AA851");
    private static readonly Rgb c6B4F62 = Rgb.Hex("#6B4F62");
    private static readonly Rgb c6F86C8 = Rgb.Hex("#6F86C8");
    private static readonly Rgb c74B6E8 = Rgb.Hex("#74B6E8");
    private static readonly Rgb c7A3FA8 = Rgb.Hex("#7A3FA8");
    private static readonly Rgb c7FB9E6 = Rgb.Hex("#7FB9E6");
    private static readonly Rgb c8FE0E6 = Rgb.Hex("#8FE0E6");
    private static readonly Rgb c9BD16E = Rgb.Hex("#9BD16E");
    private static readonly Rgb cA5D574 = Rgb.Hex("#A5D574");
    private static readonly Rgb cA6508A = Rgb.Hex("#A6508A");
    private static readonly Rgb cA9C8E8 = Rgb.Hex("#A9C8E8");
    private static readonly Rgb cB4DAF3 = Rgb.Hex("#B4DAF3");
    private static readonly Rgb cD6E3F0 = Rgb.Hex("#D6E3F0");
    private static readonly Rgb cD9A55A = Rgb.Hex("#D9A55A");
    private static readonly Rgb cD9F1FB = Rgb.Hex("#D9F1FB");
    private static readonly Rgb cDCE9F6 = Rgb.Hex("#DCE9F6");
    private static readonly Rgb cE6CF94 = Rgb.Hex("#E6CF94");
    private static readonly Rgb cE8F4FA = Rgb.Hex("#E8F4FA");
    private static readonly Rgb cE8FBFF = Rgb.Hex("#E8FBFF");
    private static readonly Rgb cF07F6A = Rgb.Hex("#F07F6A");
    private static readonly Rgb cF1CD83 = Rgb.Hex("#F1CD83");
    private static readonly Rgb cF2FCFF = Rgb.Hex("#F2FCFF");
    private static readonly Rgb cF5F8FC = Rgb.Hex("#F5F8FC");
    private static readonly Rgb cF6E3B4 = Rgb.Hex("#F6E3B4");
    private static readonly Rgb cF8A867 = Rgb.Hex("#F8A867");
    private static readonly Rgb cF9B474 = Rgb.Hex("#F9B474");
    private static readonly Rgb cFCC978 = Rgb.Hex("#FCC978");
    private static readonly Rgb cFDFEFF = Rgb.Hex("#FDFEFF");
    private static readonly Rgb cFFE7A8 = Rgb.Hex("#FFE7A8");
    private static readonly Rgb cFFF6D8 = Rgb.Hex("#FFF6D8");
    private static readonly Rgb cFFFFFF = Rgb.Hex("#FFFFFF");

    /// <summary>Fills the whole canvas with the prompt's scene.</summary>
    public static void Paint(PictureCanvas canvas, PromptPalette palette, NoiseFields noise)
    {
        var size = canvas.Size;
        // Turns the hash into a phase that shifts the ground line from prompt to prompt: 1000
        // leaves 372, hence 3.72. The remainder stays below 628, so the phase stays just short of
        // a full turn.
        var horizonPhase = palette.Hash % 628 / 100f;
        // A plain wash in a soft, light tint across from the main colour, so the subject stands out.
        var (hue, _, _) = palette.Fills[0].ToHsl();
        // Worked out once before the loop, whatever the scene, so the palette needs at least two
        // fills even when this wash goes unused.
        var plain = (Top: Rgb.FromHsl(hue + 185, 0.6f, 0.86f), Bottom: Rgb.FromHsl(hue + 150, 0.5f, 0.76f),
            Bloom: palette.Fills[1].Shifted(0.22f, -0.15f));
        for (var y = 0; y < size; y++)
        {
            // Samples at the pixel's centre, so v stays strictly between 0 and 1: for 512 rows it
            // runs from about 0.001 to 0.999, growing downwards.
            var v = (y + 0.5f) / size;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var i = y * size + x;
                canvas[i] = Sky(palette, u, v, noise, i, horizonPhase, plain);
            }
        }
        if (palette.Scene is Backdrop.Night or Backdrop.Space) Stars(canvas, noise, palette.Scene == Backdrop.Space ? 0.42f : 0.3f);
        if (palette.Scene is Backdrop.Underwater) Bubbles(canvas, noise);
        if (palette.Scene is Backdrop.Snow) Snowflakes(canvas, noise);
    }

    private static Rgb Sky(PromptPalette palette, float u, float v, NoiseFields noise, int i, float phase, (Rgb Top, Rgb Bottom, Rgb Bloom) plain)
    {
        // Centres the noise on zero, so that it lightens some pixels and darkens others instead of
        // shifting the whole scene.
        var wash = noise.Low[i] - 0.5f;
        var ripple = noise.Mid[i] - 0.5f;
        // Two sines and a little noise make a rolling line. With noise in 0 … 1 it stays between
        // about 0.63 and 0.77, which keeps the divisions by ground and 1 - ground below well away
        // from zero.
        var ground = 0.7f + 0.045f * MathF.Sin(u * 3.4f + phase) + 0.018f * MathF.Sin(u * 9.1f + phase * 2) + ripple * 0.012f;
        var waterLine = 0.63f;

        switch (palette.Scene)
        {
            case Backdrop.Space:
            {
                var deep = Rgb.Lerp(c0B0A24, c2A1650, v);
                // Noise up to 0.45 leaves the deep colour bare and 0.78 gives full cloud; 0.615
                // lies halfway, so the tint is mixed in at 0.5 * 0.45 = 0.225.
                var nebula = Smooth(0.45f, 0.78f, noise.Low[i]);
                var tint = Rgb.Lerp(c7A3FA8, c2D8FA8, noise.Mid[i]);
                return Rgb.Lerp(deep, tint, nebula * 0.45f);
            }
            case Backdrop.Night:
            {
                var sky = Gradient(v, (c0D1636, 0f), (c1F2F66, 0.6f), (c3A4C86, 1f)).Lighter(wash * 0.06f);
                // Ground is tested before water, so with both flags set a strip of water shows
                // above the land: with the ground line at 0.7, v = 0.66 is water and v = 0.8 is
                // ground.
                if (palette.Ground && v > ground) return Rgb.Lerp(c1E3B3E, c10232A, (v - ground) / (1 - ground)).Lighter(ripple * 0.05f);
                if (palette.Water && v > waterLine) return Water(c1D3464, c0E1B3C, c6F86C8, u, v, waterLine, noise, i);
                return sky;
            }
            case Backdrop.Sunset:
            {
                // Here water wins over ground, unlike at night. Dividing v by the horizon squeezes
                // the whole gradient into the visible sky, so its brightest stop lands on the
                // horizon.
                var horizon = palette.Water ? waterLine : palette.Ground ? ground : 0.78f;
                var sky = Gradient(v / horizon, (c3B3A7C, 0f), (cA6508A, 0.42f), (cF07F6A, 0.72f), (cFCC978, 1f)).Lighter(wash * 0.05f);
                // The glow is centred on the horizon at u = 0.62 and falls off faster vertically
                // than sideways; 0.2 above the horizon it is down to exp(-1), about 0.37.
                var glow = MathF.Exp(-(Sq((u - 0.62f) * 2.6f) + Sq((v - horizon) * 5f)));
                sky = Rgb.Lerp(sky, cFFE7A8, glow * 0.7f);
                if (v <= horizon) return sky;
                if (palette.Water)
                {
                    var water = Water(c5E4A86, c2C2E63, cF9B474, u, v, horizon, noise, i);
                    // The reflection uses the same 0.62 as the glow, so move both together. Ripple
                    // breaks up its brightness.
                    var column = MathF.Exp(-Sq((u - 0.62f) * 6f)) * (0.6f + ripple);
                    return Rgb.Lerp(water, cF8A867, Math.Clamp(column, 0, 1) * 0.55f);
                }
                return Rgb.Lerp(c6B4F62, c3E3148, (v - horizon) / (1 - horizon));
            }
            case Backdrop.Underwater:
            {
                var water = Gradient(v, (c8FE0E6, 0f), (c3FA6C4, 0.45f), (c1B5B8E, 1f)).Lighter(wash * 0.06f);
                // Cutting off the negative half of the sine leaves gaps between the rays; noise
                // bends them and 1 - v fades them out towards the floor.
                var ray = MathF.Max(0, MathF.Sin((u * 1.1f + v * 0.35f) * 19f + noise.Low[i] * 6f)) * (1 - v) * 0.22f;
                water = Rgb.Lerp(water, cE8FBFF, ray);
                var floor = 0.9f + 0.025f * MathF.Sin(u * 7f + phase);
                return v > floor ? cE6CF94.Lighter(ripple * 0.08f) : water;
            }
            case Backdrop.Snow:
            {
                if (v > ground) return Rgb.Lerp(cF5F8FC, cD6E3F0, Smooth(0.3f, 0.75f, noise.Mid[i]) * 0.8f);
                return Gradient(v / ground, (cA9C8E8, 0f), (cDCE9F6, 1f)).Lighter(wash * 0.04f);
            }
            case Backdrop.Desert:
            {
                // Ripple can push the mix out of range near the line, hence the clamp: a depth of
                // 0.01 with ripple -0.2 gives -0.07, which becomes 0.
                if (v > ground) return Rgb.Lerp(cF1CD83, cD9A55A, Math.Clamp((v - ground) / (1 - ground) + ripple * 0.4f, 0, 1));
                return Gradient(v / ground, (c7FB9E6, 0f), (cF6E3B4, 1f)).Lighter(wash * 0.04f);
            }
            case Backdrop.Sea:
                if (v > waterLine) return Water(c57A9D9, c2A679F, cD9F1FB, u, v, waterLine, noise, i);
                return DaySky(v / waterLine, noise, i);
            case Backdrop.Meadow:
                if (v > ground) return Rgb.Lerp(c9BD16E, c5E9E48, (v - ground) / (1 - ground)).Lighter(ripple * 0.07f + wash * 0.04f);
                return DaySky(v / ground, noise, i);
            case Backdrop.Day:
                if (palette.Ground && v > ground) return Rgb.Lerp(cA5D574, c6AA851, (v - ground) / (1 - ground)).Lighter(ripple * 0.07f);
                if (palette.Water && v > waterLine) return Water(c57A9D9, c2A679F, cD9F1FB, u, v, waterLine, noise, i);
                // Takes v unscaled, so land or water covers the palest part of the sky rather than
                // meeting it, as it does in the sea and meadow scenes.
                return DaySky(v, noise, i);
            default:
            {
                var tint = Rgb.Lerp(plain.Top, plain.Bottom, v).Lighter(wash * 0.07f);
                return Rgb.Lerp(tint, plain.Bloom, Smooth(0.5f, 0.8f, noise.Low[i]) * 0.35f);
            }
        }
    }

    private static Rgb DaySky(float v, NoiseFields noise, int i)
    {
        var sky = Gradient(v, (c74B6E8, 0f), (cB4DAF3, 0.6f), (cE8F4FA, 1f));
        // Coarse noise gives the clouds their shape and finer noise roughens it. The last factor
        // is 1 down to v = 0.15, 0.55 at v = 0.5 and 0 from about 0.92, so clouds thin out towards
        // the horizon.
        var cloud = Smooth(0.56f, 0.74f, noise.Low[i] * 0.7f + noise.Mid[i] * 0.3f) * Math.Clamp(1.2f - v * 1.3f, 0, 1);
        return Rgb.Lerp(sky, cFDFEFF, cloud * 0.85f);
    }

    private static Rgb Water(Rgb near, Rgb deep, Rgb sparkle, float u, float v, float line, NoiseFields noise, int i)
    {
        var depth = (v - line) / (1 - line);
        var water = Rgb.Lerp(near, deep, depth);
        // Dividing by depth packs the waves tightly at the water line and widens them towards the
        // viewer. For a line at 0.63 the phase goes from 220.5 there to 100 at the bottom, about
        // 19 waves.
        var wave = MathF.Sin(v * 140f / (0.4f + depth) + noise.Mid[i] * 9f + u * 3f);
        var crest = Smooth(0.82f, 0.97f, wave) * (1 - depth * 0.7f);
        return Rgb.Lerp(water, sparkle, crest * 0.55f);
    }

    private static void Stars(PictureCanvas canvas, NoiseFields noise, float density)
    {
        const int cell = 22;
        var size = canvas.Size;
        // The extra cell covers the remainder at the edge: 512 pixels give 23 + 1 cells, reaching
        // 528. A star placed past the edge is clipped by Dot.
        for (var cy = 0; cy < size / cell + 1; cy++)
        {
            for (var cx = 0; cx < size / cell + 1; cx++)
            {
                if (noise.Seeded.Hash(cx, cy * 7 + 3) > density) continue;
                var sx = cx * cell + noise.Seeded.Hash(cx + 91, cy) * cell;
                var sy = cy * cell + noise.Seeded.Hash(cx, cy + 57) * cell;
                var bright = 0.45f + 0.55f * noise.Seeded.Hash(cx + 13, cy + 29);
                // Squaring makes bright stars clearly larger: brightness 0.45 gives a radius of
                // 1.12, brightness 1 gives 2.4.
                var radius = 0.8f + 1.6f * bright * bright;
                Dot(canvas, sx, sy, radius, cFFF6D8, bright);
            }
        }
    }

    private static void Bubbles(PictureCanvas canvas, NoiseFields noise)
    {
        for (var k = 0; k < 26; k++)
        {
            var x = noise.Seeded.Hash(k, 401) * canvas.Size;
            // With hashes in 0 … 1, the 0.85 keeps the centres above the sea floor, whose highest
            // point is 0.875.
            var y = noise.Seeded.Hash(k, 877) * canvas.Size * 0.85f;
            var radius = 2f + noise.Seeded.Hash(k, 5) * 6f;
            Ring(canvas, x, y, radius, cF2FCFF, 0.55f);
        }
    }

    private static void Snowflakes(PictureCanvas canvas, NoiseFields noise)
    {
        for (var k = 0; k < 90; k++)
        {
            var x = noise.Seeded.Hash(k, 211) * canvas.Size;
            var y = noise.Seeded.Hash(k, 613) * canvas.Size * 0.72f;
            Dot(canvas, x, y, 1.2f + noise.Seeded.Hash(k, 9) * 2f, cFFFFFF, 0.85f);
        }
    }

    private static void Dot(PictureCanvas canvas, float cx, float cy, float radius, Rgb colour, float strength)
    {
        // At three radii the glow has dropped to about 0.004, so the cut-off does not show as a
        // square.
        var reach = (int)MathF.Ceiling(radius * 3);
        for (var y = (int)cy - reach; y <= (int)cy + reach; y++)
        {
            if (y < 0 || y >= canvas.Size) continue;
            for (var x = (int)cx - reach; x <= (int)cx + reach; x++)
            {
                // Needed per column, since the index is flat: x = -1 would land on the last pixel
                // of the row above.
                if (x < 0 || x >= canvas.Size) continue;
                var d2 = (Sq(x + 0.5f - cx) + Sq(y + 0.5f - cy)) / Sq(radius);
                // Solid up to d2 = 0.5 and gone at 1.5, about 0.71 and 1.22 radii, which softens
                // the edge.
                var core = Math.Clamp(1.5f - d2, 0, 1);
                var glow = MathF.Exp(-d2 * 0.5f) * 0.35f;
                canvas.Blend(y * canvas.Size + x, colour, Math.Min(1, (core + glow) * strength));
            }
        }
    }

    private static void Ring(PictureCanvas canvas, float cx, float cy, float radius, Rgb colour, float strength)
    {
        // The outline fades out 1.2 pixels beyond the radius; the rest of the margin makes up for
        // truncating the centre to whole pixels.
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
                // The cap comes before strength, so the outline never exceeds strength; the inside
                // gets a faint 0.12 of it.
                canvas.Blend(y * canvas.Size + x, colour, Math.Min(1, edge + fill) * strength);
            }
        }
    }

    /// <summary>
    /// Stops must be non-empty and in ascending order of At. With stops at 0 and 0.6, t = 0.3 mixes
    /// the two colours equally.
    /// </summary>
    private static Rgb Gradient(float t, params ReadOnlySpan<(Rgb Colour, float At)> stops)
    {
        t = Math.Clamp(t, 0, 1);
        for (var k = 1; k < stops.Length; k++)
        {
            if (t <= stops[k].At)
            {
                var span = stops[k].At - stops[k - 1].At;
                // Two stops at the same position would divide by zero; the later colour is taken
                // instead.
                return Rgb.Lerp(stops[k - 1].Colour, stops[k].Colour, span <= 0 ? 1 : (t - stops[k - 1].At) / span);
            }
        }
        return stops[^1].Colour;
    }

    /// <summary>
    /// Eases from 0 at edge0 to 1 at edge1, flat at both ends; a quarter of the way gives 0.156.
    /// The edges must differ.
    /// </summary>
    internal static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Sq(float x) => x * x;
}
