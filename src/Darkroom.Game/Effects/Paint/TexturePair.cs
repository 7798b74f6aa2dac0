using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Paint;

/// <summary>One composite on a paintable renderer: the picture shown where the mask is untouched, and where it is painted.</summary>
public sealed class TexturePair
{
    /// <summary>All zero or empty.</summary>
    public TexturePair()
    {
    }

    public TexturePair(TextureSurface? fromTexture, TextureSurface? toTexture, Color toColor, string textureName, int materialIndex, float fromMaskAlpha)
    {
        FromTexture = fromTexture;
        ToTexture = toTexture;
        ToColor = toColor;
        TextureName = textureName;
        MaterialIndex = materialIndex;
        FromMaskAlpha = fromMaskAlpha;
    }

    /// <summary>Opacity of the from-layer where the mask is untouched.</summary>
    public float FromMaskAlpha { get; set; }

    /// <summary>The renderer's material slot that receives the result.</summary>
    public int MaterialIndex { get; set; }

    /// <summary>Shown where the mask is untouched.</summary>
    public TextureSurface? FromTexture { get; set; }

    /// <summary>Shown where the mask is painted; fixes the result's size, and the first pair's fixes the mask's.</summary>
    public TextureSurface? ToTexture { get; set; }

    /// <summary>Tint of the from-layer (white leaves it unchanged).</summary>
    public Color ToColor { get; set; }

    /// <summary>The texture property of that material slot that receives the result.</summary>
    public string TextureName { get; set; } = "";
}
