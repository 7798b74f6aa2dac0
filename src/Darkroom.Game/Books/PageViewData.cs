using Darkroom.Engine.Scene;

namespace Darkroom.Game.Books;

/// <summary>One spread of an open book: the anchors of its two pages (authored) and what the pages manager builds there.</summary>
public sealed class PageViewData
{
    /// <summary>Anchor under which the left page is instantiated.</summary>
    public Transform? LeftPageViewPlace_Tr;

    /// <summary>Anchor under which the right page is instantiated.</summary>
    public Transform? RightPageViewPlace_Tr;

    /// <summary>State: the left page instance.</summary>
    public PageViewContainer? LeftPageView;

    /// <summary>State: the right page instance.</summary>
    public PageViewContainer? RightPageView;

    /// <summary>State: the left page's slots followed by the right page's slots.</summary>
    public BookPictureContainer[] PictureContainers = [];

    /// <summary>State: book-wide index of the spread's first slot.</summary>
    public int FirstPictureIndex;

    /// <summary>State: book-wide index one past the spread's last slot.</summary>
    public int LastPictureIndex;
}
