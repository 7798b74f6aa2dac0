namespace Darkroom.Game.Storage;

/// <summary>The saved pictures of one slot: two complete JPEG files, the sketch first, then the render.</summary>
public sealed class PicturesContainer
{
    /// <summary>A complete JPEG file of the sketch.</summary>
    public byte[]? DrawingPicture_Safe;

    /// <summary>A complete JPEG file of the render.</summary>
    public byte[]? RenderedPicture_Safe;
}
