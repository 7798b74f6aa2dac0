using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Scenes;

/// <summary>
/// The pictures of the main scene's desk, drawn in code when the scene is built: warm wooden planks with
/// their grain, photo paper with a faint fibre, and the soft shadow the sheet casts on the wood.
/// </summary>
public static class DeskArt
{
    /// <summary>Planks running up the screen, each its own shade, with grain lines and a dark seam between them.</summary>
    public static Texture Wood(int width = 256, int height = 512, int planks = 4)
    {
        var texture = new Texture(width, height) { Name = "Desk wood", WrapMode = WrapMode.Clamp };
        var pixels = texture.Pixels;
        var baseColor = Theme.Current.Palette.Desk;
        var plankWidth = width / (float)planks;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var plank = (int)(x / plankWidth);
            var inPlank = x / plankWidth - plank;
            var shade = 0.9f + 0.1f * Hash(plank);
            // long stretched noise makes grain that runs along the plank
            var grain = Perlin.Noise(x * 0.09f + plank * 17f, y * 0.006f + plank * 5f);
            var fine = Perlin.Noise(x * 0.6f, y * 0.02f + plank * 3f);
            var light = shade * (0.86f + 0.16f * grain + 0.05f * fine);
            // the seam between two planks, and a touch of light on each plank's edge
            if (inPlank < 0.018f || inPlank > 0.982f) light *= 0.55f;
            else if (inPlank < 0.05f) light *= 1.06f;
            pixels[y * width + x] = (Color)(baseColor * light) with { A = 1f };
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Cream photo paper with a faint, even fibre.</summary>
    public static Texture Paper(int size = 256)
    {
        var texture = new Texture(size, size) { Name = "Paper", WrapMode = WrapMode.Clamp };
        var pixels = texture.Pixels;
        var paper = Theme.Current.Palette.Paper;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var fibre = Perlin.Noise(x * 0.35f, y * 0.35f) * 0.5f + Perlin.Noise(x * 1.3f + 40f, y * 1.3f) * 0.5f;
            var light = 0.985f + 0.03f * (fibre - 0.5f);
            pixels[y * size + x] = (Color)(paper * light) with { A = 1f };
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The average colour of a texture: what a flat fill must be to pass unseen over its grain.</summary>
    public static Color MeanColor(Texture texture)
    {
        double r = 0, g = 0, b = 0;
        var pixels = texture.GetPixels32();
        foreach (var p in pixels)
        {
            r += p.R;
            g += p.G;
            b += p.B;
        }
        var n = Math.Max(pixels.Length, 1) * 255.0;
        return new Color((float)(r / n), (float)(g / n), (float)(b / n), 1f);
    }

    /// <summary>
    /// A soft shadow for a sheet: black, opaque in the middle and fading out towards the edges, for a quad
    /// <paramref name="margin"/> of its side larger than the sheet on every side.
    /// </summary>
    public static Texture SoftShadow(int size = 128, float margin = 0.12f, float opacity = 0.55f)
    {
        var texture = new Texture(size, size) { Name = "Paper shadow", WrapMode = WrapMode.Clamp };
        var pixels = texture.Pixels;
        var half = new Vector2(size * (0.5f - margin));
        var blur = size * margin * 0.9f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - size * 0.5f, y + 0.5f - size * 0.5f);
            var a = RoundedRectShape.Coverage(p, half, size * 0.02f, blur) * opacity;
            pixels[y * size + x] = new Color32(20, 10, 6, Color.ToByte(a));
        }
        texture.Apply();
        return texture;
    }

    private static float Hash(int n)
    {
        var h = (uint)n * 2654435761u;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
