/*
 * Paints a square test texture pixel by pixel: a colour gradient, a warm disc and a dark ring on
 * its edge. The other rendering benchmarks use it as their source picture.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Bench.Rendering;

/// <summary>Pictures shaped like the game's: soft colour fields with dark strokes and a little grain.</summary>
internal static class BenchPictures
{
    public static Texture Render(int size, TextureFormat format = TextureFormat.RGB24)
    {
        var texture = new Texture(size, size, format);
        // The fixed seed gives the same grain, and so the same picture, on every run.
        var random = new Random(11);
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float u = x / (float)size, v = y / (float)size;
            var inCircle = (u - 0.5f) * (u - 0.5f) + (v - 0.45f) * (v - 0.45f) < 0.08f;
            // Compares squared distances: 0.076 to 0.084 means a radius of about 0.276 to 0.290 of
            // the side, a line roughly 7 pixels wide at 512.
            var ring = MathF.Abs((u - 0.5f) * (u - 0.5f) + (v - 0.45f) * (v - 0.45f) - 0.08f) < 0.004f;
            // From -6 to 6, as the upper bound is exclusive; one value for all three channels
            // changes brightness rather than hue.
            var grain = random.Next(-6, 7);
            var colour = ring ? new Color(0.1f, 0.08f, 0.1f)
                : inCircle ? new Color(0.95f, 0.55f + 0.2f * v, 0.2f)
                : new Color(0.3f + 0.4f * v, 0.6f, 0.9f - 0.3f * u);
            Color32 c = colour;
            pixels[y * size + x] = new Color32(Clamp(c.R + grain), Clamp(c.G + grain), Clamp(c.B + grain));
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}
