using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// A rectangle with rounded corners, an optional outline and an optional soft drop shadow, drawn crisp at
/// any size (the backend computes each pixel's coverage). Its colour is the fill; the pointer hits it only
/// inside the rounded outline. Sizes are canvas units.
/// </summary>
public sealed class RoundedBox : Graphic
{
    /// <summary>The most quads one box draws: shadow, outline and fill.</summary>
    public const int MaxQuads = 3;

    /// <summary>Corner radius; limited to half the shorter side when drawn.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Width of the outline inside the edge; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Colour of the drop shadow, fading with the fill's opacity; fully transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow sits relative to the box (canvas units, +y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -8f);

    /// <summary>How far the shadow's edge blurs to each side.</summary>
    public float ShadowBlur { get; set; } = 16f;

    /// <summary>True when any part would show at the given opacity of the canvas groups above.</summary>
    internal bool ShowsAnything(Color fill, float opacity) =>
        opacity > 0f && (fill.A > 0f || (OutlineWidth > 0f && OutlineColor.A > 0f) || ShadowColor.A > 0f);

    /// <summary>
    /// The quads to draw in order (shadow, outline, fill) for the box over <paramref name="rect"/> with the
    /// tinted <paramref name="fill"/> and the canvas groups' <paramref name="opacity"/>; returns how many.
    /// </summary>
    public int BuildQuads(Rect rect, Color fill, float opacity, Span<ShapeQuad> quads)
    {
        var count = 0;
        var half = new Vector2(rect.Width, rect.Height) * 0.5f;
        if (half.X <= 0f || half.Y <= 0f) return 0;
        var centre = new Vector2(rect.X, rect.Y) + half;
        var radius = RoundedRectShape.ClampRadius(half, CornerRadius);

        if (ShadowColor.A > 0f)
        {
            var blur = MathF.Max(0f, ShadowBlur);
            var shadowCentre = centre + ShadowOffset;
            // the blur reaches blur past the edge; one more unit holds the edge's smoothing when blur is small
            var reach = blur + 1f;
            var bounds = new Rect(shadowCentre.X - half.X - reach, shadowCentre.Y - half.Y - reach, 2f * (half.X + reach), 2f * (half.Y + reach));
            quads[count++] = new ShapeQuad(bounds, shadowCentre, half, radius, blur, ShadowColor with { A = ShadowColor.A * fill.A });
        }

        var outline = MathF.Min(MathF.Max(0f, OutlineWidth), MathF.Min(half.X, half.Y));
        var outer = new Rect(rect.X - 1f, rect.Y - 1f, rect.Width + 2f, rect.Height + 2f);
        if (outline > 0f && OutlineColor.A > 0f)
        {
            quads[count++] = new ShapeQuad(outer, centre, half, radius, 0f, OutlineColor with { A = OutlineColor.A * opacity });
            var innerHalf = half - new Vector2(outline);
            if (fill.A > 0f && innerHalf.X > 0f && innerHalf.Y > 0f)
            {
                quads[count++] = new ShapeQuad(outer, centre, innerHalf, MathF.Max(0f, radius - outline), 0f, fill);
            }
            return count;
        }

        if (fill.A > 0f) quads[count++] = new ShapeQuad(outer, centre, half, radius, 0f, fill);
        return count;
    }

    public override bool HitsLocalPoint(Vector2 local)
    {
        var rect = RectTransform.Rect;
        var half = new Vector2(rect.Width, rect.Height) * 0.5f;
        var centre = new Vector2(rect.X, rect.Y) + half;
        return RoundedRectShape.Contains(local - centre, half, CornerRadius);
    }
}
