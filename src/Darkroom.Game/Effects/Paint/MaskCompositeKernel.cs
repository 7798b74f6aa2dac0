using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// The mask-composite pass, drawn without a source image. The painted amount at a pixel is one minus the
/// red channel of "_Mask0": a white mask is untouched, a black one fully painted. Untouched, the output is
/// "_MaskableTexture0" tinted by "_MaskableColor0", at opacity "_MaskAlphaValue" (times the tinted
/// layer's alpha) over "_SourceTex"; fully painted it is "_SourceTex"; in between a proportional blend.
/// Without a mask (its object's painting switched off before a mask was made) everything is untouched.
/// </summary>
public sealed class MaskCompositeKernel : IPassKernel
{
    public const string SourceProperty = "_SourceTex";
    public const string MaskableTextureProperty = "_MaskableTexture0";
    public const string MaskableColorProperty = "_MaskableColor0";
    public const string MaskProperty = "_Mask0";
    public const string MaskAlphaProperty = "_MaskAlphaValue";

    public void Run(in PassContext context)
    {
        var material = context.Material;
        var source = context.RequireTexture(SourceProperty);
        var maskable = context.RequireTexture(MaskableTextureProperty);
        var mask = material.GetTexture(MaskProperty);
        var tint = material.GetColor(MaskableColorProperty);
        var opacity = MathUtil.Clamp01(material.GetFloat(MaskAlphaProperty));
        var region = context.Region;

        for (var y = region.Y; y < region.YMax; y++)
        {
            var row = context.RegionRow(y);
            for (var i = 0; i < row.Length; i++)
            {
                var x = region.X + i;
                var under = context.Read(source, x, y);
                var layer = context.Read(maskable, x, y) * tint;
                var painted = mask == null ? 0f : 1f - MathUtil.Clamp01(context.Read(mask, x, y).R);
                var a = MathUtil.Clamp01(opacity * layer.A) * (1f - painted);
                row[i] = new Color(
                    under.R + (layer.R - under.R) * a,
                    under.G + (layer.G - under.G) * a,
                    under.B + (layer.B - under.B) * a,
                    a + under.A * (1f - a));
            }
        }
    }
}
