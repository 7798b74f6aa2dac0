using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Paint;

/// <summary>The mask of a paintable renderer and the brush that paints it.</summary>
public sealed class MaskPaintInfo
{
    /// <summary>No brush texture; the mask starts white and the brush lays opaque black.</summary>
    public MaskPaintInfo(float brushScale)
        : this(brushScale, Color.White, Color.Black, null)
    {
    }

    public MaskPaintInfo(float brushScale, Color maskStartColor, Color maskTargetColor, TextureSurface? brushTexture)
    {
        BrushScale = brushScale;
        MaskStartColor = maskStartColor;
        MaskTargetColor = maskTargetColor;
        BrushTexture = brushTexture;
    }

    public TextureSurface? BrushTexture { get; set; }

    /// <summary>Brush footprint side in texture coordinates (1 = the whole texture width).</summary>
    public float BrushScale { get; set; }

    /// <summary>The colour of an unpainted mask.</summary>
    public Color MaskStartColor { get; set; }

    /// <summary>What the brush lays down.</summary>
    public Color MaskTargetColor { get; set; }
}
