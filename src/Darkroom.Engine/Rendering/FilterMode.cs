namespace Darkroom.Engine.Rendering;

/// <summary>How a texture is read between texel centres.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel.</summary>
    Point,

    /// <summary>A weighted blend of the four nearest texels.</summary>
    Bilinear,
}
