using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Storage;

/// <summary>
/// One slot's pictures made during this run, held in memory: the copies its slot shows and the two JPEG files,
/// which hold the full pictures and are what a retry writes when the slot's file could not be written.
/// </summary>
public sealed class NewPicturesContainer
{
    /// <summary>The slot's index in its book.</summary>
    public int PictureIndex;

    /// <summary>The sketch as the slot shows it (see <see cref="SlotPicture"/>).</summary>
    public Texture? DrawingPicture;

    /// <summary>The render as the slot shows it.</summary>
    public Texture? RenderedPicture;

    /// <summary>The slot's two JPEG files.</summary>
    public PicturesContainer? Files;

    /// <summary>False while the slot's file has not been written; <see cref="SaveProblem"/> says why.</summary>
    public bool IsSaved;

    /// <summary>Why the last write of the slot's file failed, or null.</summary>
    public string? SaveProblem;
}
