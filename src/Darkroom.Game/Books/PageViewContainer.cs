using Darkroom.Engine.Scene;

namespace Darkroom.Game.Books;

/// <summary>The component on a page template: its picture slots in reading order.</summary>
public sealed class PageViewContainer : Component
{
    public BookPictureContainer[] PictureContainers = [];
}
