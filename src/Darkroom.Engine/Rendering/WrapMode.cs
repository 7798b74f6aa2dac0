namespace Darkroom.Engine.Rendering;

/// <summary>How texture coordinates outside 0 … 1 are read.</summary>
public enum WrapMode
{
    /// <summary>The edge texels continue outwards.</summary>
    Clamp,

    /// <summary>The texture tiles.</summary>
    Repeat,
}
