using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Storage;

/// <summary>One slot's pictures made during this run, held in memory: the very textures the drawing produced.</summary>
public sealed class NewPicturesContainer
{
    /// <summary>The slot's index in its book.</summary>
    public int PictureIndex;

    public Texture? DrawingPicture;

    public Texture? RenderedPicture;
}
