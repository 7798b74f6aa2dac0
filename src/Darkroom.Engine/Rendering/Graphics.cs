using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>Passes into render targets, computed on the CPU at the moment of the call.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws into <paramref name="destination"/> (or just <paramref name="region"/> of it, in pixels): with no
    /// material a copy of <paramref name="source"/>, resampled if sizes differ; with a material the kernel of
    /// its shader name (<see cref="ShaderKernels"/>), which reads the material's properties and may take no
    /// source. Only the region is written and marked dirty. A source that is the destination itself is read
    /// from a snapshot. An unknown shader name throws <see cref="InvalidOperationException"/> naming it.
    /// </summary>
    public static void Blit(TextureSurface? source, RenderTarget destination, Material? material = null, RectInt? region = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var area = (region ?? destination.Bounds).Intersect(destination.Bounds);

        if (material == null)
        {
            if (source == null) throw new ArgumentNullException(nameof(source), "A blit without a material copies a source");
            if (area.IsEmpty || ReferenceEquals(source, destination)) return;
            CopyKernel.Copy(source, destination, area);
            destination.MarkDirty(area);
            return;
        }

        var kernel = ShaderKernels.Get(material.ShaderName);
        if (area.IsEmpty) return;
        RenderTarget? snapshot = null;
        try
        {
            var input = source;
            if (source != null && ReferenceEquals(source, destination))
            {
                snapshot = RenderTarget.GetTemporary(source.Width, source.Height);
                source.Pixels.CopyTo(snapshot.Pixels);
                snapshot.FilterMode = source.FilterMode;
                snapshot.WrapMode = source.WrapMode;
                input = snapshot;
            }
            kernel.Run(new PassContext(input, destination, material, area));
        }
        finally
        {
            if (snapshot != null) RenderTarget.ReleaseTemporary(snapshot);
            // marked even when the kernel failed part way, so the backend never shows stale pixels
            destination.MarkDirty(area);
        }
    }
}
