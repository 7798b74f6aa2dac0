using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// The brush pass: its input is the current mask (the source, or "_MainTex"). Where the stamp covers, the
/// mask moves towards "_BrushColor" (all four channels) by the brush weight; everywhere else it passes
/// through unchanged, so the pass may run over any region. The stamp is "_BrushTexture" scaled to a
/// square of side "_BrushScale" in texture coordinates, centred on "_PaintUV" (x, y), turned by
/// "_BrushAngle" degrees. The weight at a point is the brush's alpha times its brightest colour channel;
/// without a brush texture the whole square paints at full weight.
/// </summary>
public sealed class BrushKernel : IPassKernel
{
    public const string PaintUvProperty = "_PaintUV";
    public const string BrushTextureProperty = "_BrushTexture";
    public const string BrushScaleProperty = "_BrushScale";
    public const string BrushAngleProperty = "_BrushAngle";
    public const string BrushColorProperty = "_BrushColor";

    /// <summary>
    /// The texture-coordinate box around a stamp of side <paramref name="scale"/> turned by
    /// <paramref name="angleDegrees"/>: every point the stamp can change lies inside it.
    /// </summary>
    public static Rect Footprint(Vector2 centre, float scale, float angleDegrees) =>
        Footprint(centre, scale, angleDegrees, new Rect(0f, 0f, 1f, 1f));

    /// <summary>
    /// The texture-coordinate box around the part <paramref name="coverage"/> (in the brush's own 0 … 1
    /// coordinates, see <see cref="BrushCoverage"/>) of a stamp of side <paramref name="scale"/> turned by
    /// <paramref name="angleDegrees"/>.
    /// </summary>
    public static Rect Footprint(Vector2 centre, float scale, float angleDegrees, Rect coverage)
    {
        var (sin, cos) = MathF.SinCos(angleDegrees * (MathF.PI / 180f));
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var (bu, bv) in (ReadOnlySpan<(float, float)>)[(coverage.X, coverage.Y), (coverage.XMax, coverage.Y), (coverage.X, coverage.YMax), (coverage.XMax, coverage.YMax)])
        {
            // out of the brush's frame: the kernel's mapping run backwards
            var lu = (bu - 0.5f) * scale;
            var lv = (bv - 0.5f) * scale;
            var p = new Vector2(centre.X + lu * cos - lv * sin, centre.Y + lu * sin + lv * cos);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    public void Run(in PassContext context)
    {
        var material = context.Material;
        var mask = context.SourceOr(Material.MainTextureProperty);
        var brush = material.GetTexture(BrushTextureProperty);
        var centre = material.GetVector(PaintUvProperty);
        var scale = material.GetFloat(BrushScaleProperty);
        var radians = material.GetFloat(BrushAngleProperty) * (MathF.PI / 180f);
        var color = Color.FromVector4(material.GetVector(BrushColorProperty));
        var (sin, cos) = MathF.SinCos(radians);
        var paints = scale > 0f && float.IsFinite(scale) && float.IsFinite(centre.X) && float.IsFinite(centre.Y) && float.IsFinite(radians);
        var inverseScale = paints ? 1f / scale : 0f;
        var sameSize = mask.Width == context.Destination.Width && mask.Height == context.Destination.Height;
        var region = context.Region;
        // a clamped, filtered brush (every brush the game makes) is read straight from its pixels, as its own sampler would
        var fast = brush is { WrapMode: WrapMode.Clamp, FilterMode: FilterMode.Bilinear };
        ReadOnlySpan<Color32> brushPixels = fast ? brush!.Pixels : default;
        var brushWidth = brush?.Width ?? 0;
        var brushHeight = brush?.Height ?? 0;
        var maskPixels = mask.Pixels;

        for (var y = region.Y; y < region.YMax; y++)
        {
            var row = context.RegionRow(y);
            for (var i = 0; i < row.Length; i++)
            {
                var x = region.X + i;
                Color32 input = sameSize ? maskPixels[y * mask.Width + x] : (Color32)context.Read(mask, x, y);
                var weight = 0f;
                if (paints)
                {
                    var uv = context.UvAt(x, y);
                    var dx = uv.X - centre.X;
                    var dy = uv.Y - centre.Y;
                    // into the brush's own frame: undo the turn, then map the square onto 0 … 1
                    var bu = (dx * cos + dy * sin) * inverseScale + 0.5f;
                    var bv = (dy * cos - dx * sin) * inverseScale + 0.5f;
                    if (bu >= 0f && bu < 1f && bv >= 0f && bv < 1f) weight = fast ? ClampedBilinearWeight(brushPixels, brushWidth, brushHeight, bu, bv) : Weight(brush, bu, bv);
                }
                row[i] = weight <= 0f ? input : Color.Lerp(input, color, weight);
            }
        }
    }

    // the same arithmetic as the surface's bilinear sample with clamped edges, then the weight of that colour
    private static float ClampedBilinearWeight(ReadOnlySpan<Color32> pixels, int width, int height, float u, float v)
    {
        var x = u * width - 0.5f;
        var y = v * height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var xa = x0 < 0 ? 0 : x0 >= width ? width - 1 : x0;
        var xb = x0 + 1 < 0 ? 0 : x0 + 1 >= width ? width - 1 : x0 + 1;
        var rowA = (y0 < 0 ? 0 : y0 >= height ? height - 1 : y0) * width;
        var rowB = (y0 + 1 < 0 ? 0 : y0 + 1 >= height ? height - 1 : y0 + 1) * width;
        var a = pixels[rowA + xa];
        var b = pixels[rowA + xb];
        var c = pixels[rowB + xa];
        var d = pixels[rowB + xb];
        var wa = (1f - fx) * (1f - fy);
        var wb = fx * (1f - fy);
        var wc = (1f - fx) * fy;
        var wd = fx * fy;
        const float toUnit = 1f / 255f;
        var r = (a.R * wa + b.R * wb + c.R * wc + d.R * wd) * toUnit;
        var g = (a.G * wa + b.G * wb + c.G * wc + d.G * wd) * toUnit;
        var bl = (a.B * wa + b.B * wb + c.B * wc + d.B * wd) * toUnit;
        var al = (a.A * wa + b.A * wb + c.A * wc + d.A * wd) * toUnit;
        return MathUtil.Clamp01(al * MathF.Max(r, MathF.Max(g, bl)));
    }

    private static float Weight(TextureSurface? brush, float u, float v)
    {
        if (brush == null) return 1f;
        var c = brush.Sample(u, v);
        return MathUtil.Clamp01(c.A * MathF.Max(c.R, MathF.Max(c.G, c.B)));
    }
}
