using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Shader <see cref="ShaderKernels.Copy"/>: the source (or "_MainTex") copied, resampled with the
/// source's filter and wrap modes when the sizes differ. Also the plain blit without a material.
/// </summary>
public sealed class CopyKernel : IPassKernel
{
    public void Run(in PassContext context) =>
        Copy(context.SourceOr(Material.MainTextureProperty), context.Destination, context.Region);

    /// <summary>Copies the region of the destination from the source.</summary>
    internal static void Copy(TextureSurface source, RenderTarget destination, RectInt region)
    {
        var target = destination.Pixels;
        if (source.Width == destination.Width && source.Height == destination.Height)
        {
            var from = source.Pixels;
            for (var y = region.Y; y < region.YMax; y++)
            {
                var start = y * destination.Width + region.X;
                from.Slice(start, region.Width).CopyTo(target.Slice(start, region.Width));
            }
            return;
        }
        for (var y = region.Y; y < region.YMax; y++)
        {
            var v = (y + 0.5f) / destination.Height;
            var row = y * destination.Width;
            for (var x = region.X; x < region.XMax; x++)
                target[row + x] = source.Sample((x + 0.5f) / destination.Width, v);
        }
    }
}
