using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// What a pass kernel works on: the source image (null for passes without one), the destination, the
/// material and the region of the destination to compute, already clipped to it and never empty.
/// </summary>
public readonly struct PassContext
{
    public PassContext(TextureSurface? source, RenderTarget destination, Material material, RectInt region)
    {
        Source = source;
        Destination = destination;
        Material = material;
        Region = region;
    }

    public TextureSurface? Source { get; }
    public RenderTarget Destination { get; }
    public Material Material { get; }
    public RectInt Region { get; }

    /// <summary>The texture coordinate of the centre of destination pixel (x, y).</summary>
    public Vector2 UvAt(int x, int y) => new((x + 0.5f) / Destination.Width, (y + 0.5f) / Destination.Height);

    /// <summary>The destination pixels of row y inside the region.</summary>
    public Span<Color32> RegionRow(int y) => Destination.Pixels.Slice(y * Destination.Width + Region.X, Region.Width);

    /// <summary>
    /// Reads a texture at the centre of destination pixel (x, y): the texel itself when the texture has the
    /// destination's size, else a filtered sample.
    /// </summary>
    public Color Read(TextureSurface texture, int x, int y)
    {
        if (texture.Width == Destination.Width && texture.Height == Destination.Height)
            return texture.Pixels[y * texture.Width + x];
        var uv = UvAt(x, y);
        return texture.Sample(uv.X, uv.Y);
    }

    /// <summary>The source if there is one, else the material's texture of that name; an error naming both when neither is set.</summary>
    public TextureSurface SourceOr(string property) =>
        Source ?? Material.GetTexture(property)
        ?? throw new InvalidOperationException($"Shader '{Material.ShaderName}' needs a source image or the texture '{property}'");

    /// <summary>The material's texture of that name; an error naming it when unset.</summary>
    public TextureSurface RequireTexture(string property) =>
        Material.GetTexture(property)
        ?? throw new InvalidOperationException($"Shader '{Material.ShaderName}' needs the texture '{property}' on material '{Material.Name}'");
}
