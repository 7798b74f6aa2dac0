using System.Numerics;

namespace Darkroom.Engine.Rendering.Raster;

/// <summary>
/// A triangle corner for the rasterizer: its clip-space position (x, y in −w … w, depth z in 0 … w), its
/// texture coordinate and its colour as four floats in 0 … 1.
/// </summary>
internal struct RasterVertex
{
    public Vector4 Position;
    public Vector2 Uv;
    public Vector4 Color;

    public RasterVertex(Vector4 position, Vector2 uv, Vector4 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }

    public static RasterVertex Lerp(in RasterVertex from, in RasterVertex to, float t) => new(
        Vector4.Lerp(from.Position, to.Position, t),
        Vector2.Lerp(from.Uv, to.Uv, t),
        Vector4.Lerp(from.Color, to.Color, t));
}
