namespace Darkroom.RenderService.Pictures;

/// <summary>
/// Paints the enclosed shapes as soft watercolour washes lit from the upper left, the coloured bloom
/// around the strokes, and the player's lines on top as confident outlines.
/// </summary>
public static class ShapePainter
{
    private static readonly Rgb inkColour = Rgb.Hex("#2B2335");
    private static readonly Rgb windowColour = Rgb.Hex("#FFF1CC");
    private static readonly (float X, float Y, float Z) light = Normalise(-0.5f, -0.62f, 0.6f);

    /// <summary>
    /// The fill colour of each shape (index = label − 1). Things in the sky colour the highest shape, small
    /// things the smallest, the main things the rest by falling area; shapes left over take shades of the
    /// main colour when they are large parts joined to the main thing, and the palette's other colours
    /// otherwise; shapes inside others contrast with them; tiny ones are lit windows.
    /// </summary>
    public static Rgb[] ChooseFills(RegionMap map, PromptPalette palette)
    {
        var fills = new Rgb?[map.Regions.Length];
        var tiny = map.Size * map.Size * 0.006f;
        var open = map.Regions.ToList();
        var largest = open.Count > 0 ? open[0].Area : 0;

        foreach (var named in palette.Named.Where(n => n.Place == ThingPlace.Sky))
        {
            var highest = open.Where(r => r.CentreY < 0.45f).OrderBy(r => r.Top).Cast<Region?>().FirstOrDefault();
            if (highest is { } region) Assign(region, named.Colour);
        }
        foreach (var named in palette.Named.Where(n => n.Place == ThingPlace.Small))
        {
            var smallest = open.Where(r => r.Area >= tiny).Concat(open).OrderBy(r => r.Area < tiny ? 1 : 0).ThenBy(r => r.Area)
                .Cast<Region?>().FirstOrDefault();
            if (smallest is { } region) Assign(region, named.Colour);
        }
        var family = new HashSet<int>();
        foreach (var named in palette.Named.Where(n => n.Place == ThingPlace.Body))
        {
            if (open.Count == 0) break;
            if (named.Colour == palette.Fills[0]) family.Add(open[0].Label);
            Assign(open[0], named.Colour);
        }

        var main = palette.Fills[0];
        var shade = 0;
        // Large shapes joined to the main thing, directly or through each other, are parts of it (a head
        // on a body, the petals of a flower): they take shades of its colour.
        var parts = new Queue<int>(family);
        while (parts.Count > 0 && palette.Named.Count > 0)
        {
            var member = map.Regions[parts.Dequeue() - 1];
            foreach (var region in open.Where(r => member.Neighbours.Contains(r.Label) && !r.Inner && r.Area * 10 >= largest * 3).ToList())
            {
                Assign(region, main.Shifted(++shade % 2 == 1 ? 0.07f : -0.06f, -0.04f, shade % 2 == 1 ? 8 : -8));
                parts.Enqueue(region.Label);
            }
        }

        var extra = palette.Named.Count;
        var inner = 0;
        foreach (var region in open.ToList())
        {
            if (region.Area < tiny)
                fills[region.Label - 1] = windowColour.Shifted(0, 0, region.Label * 7 % 20 - 10);
            else if (region.Inner)
                // A shape inside others (the heart of a flower, a pupil) stands out from what surrounds it;
                // it draws from the far end of the palette, leaving the near colours to the shapes outside.
                fills[region.Label - 1] = Contrasting(palette.Fills[palette.Fills.Count - 1 - inner++ % (palette.Fills.Count - 1)],
                    region.Surrounding > 0 ? fills[region.Surrounding - 1] ?? main : main);
            else
                fills[region.Label - 1] = palette.Fills[Math.Max(1, extra++) % palette.Fills.Count];
        }
        return fills.Select(fill => fill ?? main).ToArray();

        void Assign(Region region, Rgb colour)
        {
            fills[region.Label - 1] = colour;
            open.Remove(region);
        }
    }

    private static Rgb Contrasting(Rgb colour, Rgb around)
    {
        var (hue, saturation, lightness) = colour.ToHsl();
        var (aroundHue, _, aroundLightness) = around.ToHsl();
        var hueGap = Math.Abs(((hue - aroundHue) % 360 + 540) % 360 - 180);
        if (hueGap < 40) hue = aroundHue + 120;
        var target = aroundLightness > 0.55f ? Math.Min(lightness, aroundLightness - 0.22f) : Math.Max(lightness, aroundLightness + 0.25f);
        return Rgb.FromHsl(hue, Math.Max(saturation, 0.55f), target);
    }

    /// <summary>Paints the washes of the shapes, with shading whose strength is <paramref name="refinement"/> (0 … 1).</summary>
    public static void PaintShapes(PictureCanvas canvas, RegionMap map, Rgb[] fills, NoiseFields noise, float refinement)
    {
        var size = map.Size;
        var height = new float[size * size];
        for (var i = 0; i < height.Length; i++)
        {
            var label = map.Labels[i];
            if (label == 0) continue;
            var depth = Math.Clamp(map.Regions[label - 1].Depth, 6f, 70f);
            height[i] = MathF.Sqrt(Math.Min(map.InkDistance[i] / depth, 1f)) * depth * 0.4f;
        }
        BoxBlur.Apply(height, size, 5, 3);

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = y * size + x;
                var label = map.Labels[i];
                if (label == 0) continue;
                var region = map.Regions[label - 1];
                var dx = (height[y * size + Math.Min(x + 1, size - 1)] - height[y * size + Math.Max(x - 1, 0)]) * 0.5f;
                var dy = (height[Math.Min(y + 1, size - 1) * size + x] - height[Math.Max(y - 1, 0) * size + x]) * 0.5f;
                var normal = Normalise(-dx, -dy, 1f);
                var diffuse = normal.X * light.X + normal.Y * light.Y + normal.Z * light.Z;

                var within = region.Depth > 0 ? Math.Clamp((y / (float)size - region.Top) / (2 * (region.CentreY - region.Top) + 1e-3f), 0, 1) : 0.5f;
                var colour = fills[label - 1].Lighter((noise.Low[i] - 0.5f) * 0.08f + (0.5f - within) * 0.06f * refinement);
                var lit = 0.97f + (diffuse - light.Z) * 0.55f * refinement;
                colour = colour.Scale(Math.Clamp(lit, 0.72f, 1.12f));
                var sheen = BackdropPainter.Smooth(0.9f, 1f, diffuse) * 0.3f * refinement;
                colour = Rgb.Lerp(colour, new Rgb(1, 1, 0.97f), sheen);

                // Pigment pools at the edge of a wet wash, and settles into the grain of the paper.
                var wetEdge = 1 - BackdropPainter.Smooth(1.5f, 5.5f, map.InkDistance[i]);
                colour = colour.Scale(1 - wetEdge * 0.12f - (noise.Grain[i] - 0.5f) * 0.06f);
                canvas[i] = colour;
            }
        }
    }

    /// <summary>A soft bloom of colour around the strokes over the background, so even open lines sit in colour.</summary>
    public static void PaintBloom(PictureCanvas canvas, SketchInk ink, RegionMap map, PromptPalette palette, NoiseFields noise)
    {
        var size = ink.Size;
        var bloom = (float[])ink.Coverage.Clone();
        BoxBlur.Apply(bloom, size, 9);
        var dark = palette.Scene is Backdrop.Night or Backdrop.Space;
        var a = palette.Fills[0].Shifted(dark ? 0.15f : 0.02f, 0.15f);
        var b = palette.Fills[1].Shifted(dark ? 0.15f : 0.02f, 0.15f);
        var c = palette.Fills[2].Shifted(dark ? 0.15f : 0.02f, 0.15f);
        // Strokes that enclose nothing carry the colour alone, so their bloom is stronger.
        var strength = (dark ? 0.6f : 0.4f) * (map.Regions.Length == 0 ? 1.5f : 1f);
        for (var i = 0; i < bloom.Length; i++)
        {
            if (map.Labels[i] != 0) continue;
            var amount = Math.Min(1f, bloom[i] * 2.4f) * strength;
            if (amount < 0.003f) continue;
            var pick = noise.Low[i] * 0.6f + noise.Mid[i] * 0.4f;
            var tint = pick < 0.5f ? Rgb.Lerp(a, b, BackdropPainter.Smooth(0.3f, 0.5f, pick)) : Rgb.Lerp(b, c, BackdropPainter.Smooth(0.5f, 0.7f, pick));
            canvas.Blend(i, tint, amount * (0.8f + noise.Mid[i] * 0.4f));
        }
    }

    /// <summary>Draws the player's lines over everything in a deep ink tinted by the colours beside them.</summary>
    public static void PaintOutlines(PictureCanvas canvas, SketchInk ink, RegionMap map, Rgb[] fills)
    {
        var size = ink.Size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = y * size + x;
                var coverage = ink.Coverage[i];
                // A faint shadow just outside the line gives it weight on the paper.
                var halo = BackdropPainter.Smooth(2.5f, 0.5f, map.InkDistance[i]) * 0.22f;
                var amount = Math.Max(coverage, halo);
                if (amount <= 0.002f) continue;
                var label = map.Labels[i];
                var beside = label == 0 ? canvas[i] : fills[label - 1];
                var lineColour = Rgb.Lerp(inkColour, beside.Scale(0.35f), 0.3f);
                canvas.Blend(i, lineColour, amount);
            }
        }
    }

    private static (float X, float Y, float Z) Normalise(float x, float y, float z)
    {
        var length = MathF.Sqrt(x * x + y * y + z * z);
        return (x / length, y / length, z / length);
    }
}
