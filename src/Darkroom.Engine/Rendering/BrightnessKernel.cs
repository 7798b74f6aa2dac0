using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Shader <see cref="ShaderKernels.Brightness"/>: the source (or "_MainTex") with red, green and blue
/// multiplied by "_Brightness" (1 unless set; 1 leaves the picture unchanged, larger is brighter),
/// clamped to 1. Alpha is kept.
/// </summary>
public sealed class BrightnessKernel : IPassKernel
{
    public const string BrightnessProperty = "_Brightness";

    public void Run(in PassContext context)
    {
        var source = context.SourceOr(Material.MainTextureProperty);
        var k = MathF.Max(0f, context.Material.GetFloat(BrightnessProperty, 1f));
        var region = context.Region;
        var sameSize = source.Width == context.Destination.Width && source.Height == context.Destination.Height;
        // a factor in 1/256 steps keeps the per-pixel work to integer multiplies
        var fixedPoint = (int)MathF.Min(k * 256f + 0.5f, 256f * 255f);
        for (var y = region.Y; y < region.YMax; y++)
        {
            var row = context.RegionRow(y);
            if (sameSize)
            {
                var from = source.Pixels.Slice(y * source.Width + region.X, row.Length);
                for (var i = 0; i < row.Length; i++)
                {
                    var c = from[i];
                    row[i] = new Color32(Scale(c.R, fixedPoint), Scale(c.G, fixedPoint), Scale(c.B, fixedPoint), c.A);
                }
                continue;
            }
            for (var i = 0; i < row.Length; i++)
            {
                var c = context.Read(source, region.X + i, y);
                row[i] = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
        }
    }

    private static byte Scale(byte channel, int fixedPoint)
    {
        var v = (channel * fixedPoint + 128) >> 8;
        return v > 255 ? (byte)255 : (byte)v;
    }
}
