using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Session;

/// <summary>The pictures made from a captured sketch before it is developed: its hard negative and its noise picture.</summary>
public static class SketchNegatives
{
    /// <summary>Below this red value a sketch pixel counts as ink.</summary>
    public const float InkRedThreshold = 0.1f;

    // round(1 − c / 255) with halves to even, for every byte value: 0 … 127 give 255, 128 … 255 give 0
    private static readonly byte[] HardNegative = BuildHardNegative();

    /// <summary>
    /// The hard negative: every colour channel inverted and rounded to 0 or 1 (a channel of exactly one half
    /// gives 0), alpha kept. A new RGBA texture with mip levels; blank when there is no source.
    /// </summary>
    public static Texture Invert(Texture? textureToInvert)
    {
        if (textureToInvert == null) return new Texture(1, 1, TextureFormat.RGBA32, mipmaps: true);
        var result = new Texture(textureToInvert.Width, textureToInvert.Height, TextureFormat.RGBA32, mipmaps: true) { Name = "Negative" };
        var source = textureToInvert.Pixels;
        var pixels = result.Pixels;
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            pixels[i] = new Color32(HardNegative[c.R], HardNegative[c.G], HardNegative[c.B], c.A);
        }
        result.Apply();
        return result;
    }

    /// <summary>
    /// The noise picture with the sketch's ink on it: where the sketch's red is below 0.1 the pixel is the
    /// sketch's hard negative, elsewhere <paramref name="noise"/> (scaled to the sketch), which is read, never changed.
    /// </summary>
    public static Texture WithNoise(Texture? textureToNoise, Texture? noise)
    {
        if (textureToNoise == null) return new Texture(1, 1, TextureFormat.RGBA32, mipmaps: true);
        var width = textureToNoise.Width;
        var height = textureToNoise.Height;
        var result = new Texture(width, height, TextureFormat.RGBA32, mipmaps: true) { Name = "Noise picture" };
        var pixels = result.Pixels;
        if (noise != null) CopyNoise(noise, pixels, width, height);
        var source = textureToNoise.Pixels;
        var inkBelow = Color.ToByte(InkRedThreshold);
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (!IsInk(c.R, inkBelow)) continue;
            pixels[i] = new Color32(HardNegative[c.R], HardNegative[c.G], HardNegative[c.B], c.A);
        }
        result.Apply();
        return result;
    }

    // the byte whose float value is below the threshold; the comparison is made on the float, as the pixels read
    private static bool IsInk(byte red, byte nearThreshold) =>
        red < nearThreshold || red == nearThreshold && red / 255f < InkRedThreshold;

    private static void CopyNoise(Texture noise, Span<Color32> into, int width, int height)
    {
        if (noise.Width == width && noise.Height == height)
        {
            noise.Pixels.CopyTo(into);
            return;
        }
        // a noise picture of another size is scaled to the sketch rather than read past its end
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++) into[y * width + x] = noise.Sample((x + 0.5f) / width, v);
        }
    }

    private static byte[] BuildHardNegative()
    {
        var table = new byte[256];
        for (var c = 0; c < 256; c++) table[c] = MathF.Round(1f - c / 255f, MidpointRounding.ToEven) >= 1f ? (byte)255 : (byte)0;
        return table;
    }
}
