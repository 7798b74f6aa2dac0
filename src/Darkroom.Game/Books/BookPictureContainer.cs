using Darkroom.Engine.Scene;

namespace Darkroom.Game.Books;

/// <summary>
/// One picture slot on a page. This file holds its numbering; the pages manager's file adds how the slot
/// shows captions and pictures.
/// </summary>
public sealed partial class BookPictureContainer : Component
{
    /// <summary>The slot's index in its book: order i belongs to slot i.</summary>
    public int PictureIndex;

    /// <summary>Game-wide slot number: 20 × the book's index in the menu + <see cref="PictureIndex"/>.</summary>
    public int PictureOverallIndex;
}
