using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Paint;

/// <summary>Brush stamps drawn from code, for scenes that need a brush texture without an image file.</summary>
public static class BrushTextures
{
    /// <summary>
    /// A white disc on transparent, <paramref name="size"/> pixels square, fully opaque out to
    /// <paramref name="hardness"/> of its radius and fading smoothly to nothing at the edge.
    /// </summary>
    public static Texture SoftRound(int size = 64, float hardness = 0.6f)
    {
        if (size < 2) throw new ArgumentOutOfRangeException(nameof(size), $"A brush needs at least 2 pixels a side, not {size}");
        hardness = MathUtil.Clamp01(hardness);
        var texture = new Texture(size, size) { Name = "Soft round brush", WrapMode = WrapMode.Clamp };
        var pixels = texture.Pixels;
        var radius = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - radius) / radius;
                var dy = (y + 0.5f - radius) / radius;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var t = hardness >= 1f ? (d <= 1f ? 0f : 1f) : MathUtil.Clamp01((d - hardness) / (1f - hardness));
                var alpha = 1f - t * t * (3f - 2f * t);
                pixels[y * size + x] = new Color32(255, 255, 255, Color.ToByte(alpha));
            }
        }
        texture.Apply();
        return texture;
    }
}
