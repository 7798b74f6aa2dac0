using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Books;

/// <summary>What the book menu asks of the hub that holds the coins and moves the player between the menu and the drawing screen.</summary>
public interface IBookMenuHub
{
    /// <summary>The player's coins.</summary>
    int CoinsCount { get; }

    /// <summary>True while a tutorial keeps the books from scrolling.</summary>
    bool BlockBookScrolling { get; }

    /// <summary>Changes the coins by <paramref name="_delta"/> and stores them; with <paramref name="_updateText"/> the label shows them.</summary>
    void ChangeCoinsCount(int _delta, bool _updateText);

    /// <summary>Shows or hides the start-drawing button.</summary>
    void SetStartDrawButtonActive(bool _active);

    /// <summary>A slot of <paramref name="_bookData"/> was selected in <paramref name="_pagesViewManager"/>.</summary>
    void MayStartDrawing(PagesViewManager _pagesViewManager, Book_SO _bookData);

    /// <summary>Shows a stored slot's sketch and render.</summary>
    void ViewPictures(Material? _drawingMaterial, Texture? _drawingTex, Material? _renderMaterial);

    /// <summary>The open book was closed.</summary>
    void OnBookClose();
}
