namespace Darkroom.Engine.Rendering;

/// <summary>The pixel format a texture is uploaded in. Both are held on the CPU as RGBA8 pixels.</summary>
public enum TextureFormat
{
    /// <summary>8 bits each of red, green, blue and alpha.</summary>
    RGBA32,

    /// <summary>8 bits each of red, green and blue; alpha always reads as 255.</summary>
    RGB24,
}
