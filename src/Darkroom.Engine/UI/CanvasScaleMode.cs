namespace Darkroom.Engine.UI;

/// <summary>How a screen-space canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends between matching the width (0) and the height (1), by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area fits inside the window; the canvas grows along the longer side.</summary>
    ShrinkToFit,

    /// <summary>The reference area covers the window; the canvas is cut along the longer side.</summary>
    Expand,

    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}
