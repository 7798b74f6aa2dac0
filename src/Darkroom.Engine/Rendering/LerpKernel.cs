using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Shader <see cref="ShaderKernels.Lerp"/>: "_FromTexture" (or the source when unset) blended towards
/// "_ToTexture" by "_Value", clamped to 0 … 1 (0 = from, 1 = to), all four channels.
/// </summary>
public sealed class LerpKernel : IPassKernel
{
    public const string FromProperty = "_FromTexture";
    public const string ToProperty = "_ToTexture";
    public const string ValueProperty = "_Value";

    public void Run(in PassContext context)
    {
        var from = context.Material.GetTexture(FromProperty) ?? context.SourceOr(FromProperty);
        var to = context.RequireTexture(ToProperty);
        var t = MathUtil.Clamp01(context.Material.GetFloat(ValueProperty));
        var region = context.Region;
        for (var y = region.Y; y < region.YMax; y++)
        {
            var row = context.RegionRow(y);
            for (var i = 0; i < row.Length; i++)
            {
                var a = context.Read(from, region.X + i, y);
                var b = context.Read(to, region.X + i, y);
                row[i] = new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
            }
        }
    }
}
