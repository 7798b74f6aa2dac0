using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Noise;

/// <summary>Turns a generator's grid into the texture both generator families hand out.</summary>
internal static class NoiseTexture
{
    /// <summary>An RGBA texture of the given cells, each channel clamped to 0 … 1, clamped wrap, uploaded.</summary>
    public static Texture Build(int width, int height, FilterMode filterMode, Func<int, int, Color> cell)
    {
        var texture = new Texture(width, height, TextureFormat.RGBA32, mipmaps: false);
        var pixels = new Color[width * height];
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var c = cell(x, y);
                pixels[y * width + x] = new Color(MathUtil.Clamp01(c.R), MathUtil.Clamp01(c.G), MathUtil.Clamp01(c.B), MathUtil.Clamp01(c.A));
            }
        }
        texture.SetPixels(pixels);
        texture.FilterMode = filterMode;
        texture.WrapMode = WrapMode.Clamp;
        texture.Apply();
        return texture;
    }
}
