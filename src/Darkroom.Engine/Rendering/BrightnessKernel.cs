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
        var k = context.Material.GetFloat(BrightnessProperty, 1f);
        var region = context.Region;
        for (var y = region.Y; y < region.YMax; y++)
        {
            var row = context.RegionRow(y);
            for (var i = 0; i < row.Length; i++)
            {
                var c = context.Read(source, region.X + i, y);
                row[i] = new Color(c.R * k, c.G * k, c.B * k, c.A);
            }
        }
    }
}
