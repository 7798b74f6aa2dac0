namespace Darkroom.Game.Economy;

/// <summary>What a popup hides behind itself and restores: the book menu and the heads-up display.</summary>
public interface IPopupBackdrop
{
    /// <summary>Whether the book menu's books are shown.</summary>
    bool IsBooksShowed();

    /// <summary>Whether the heads-up display is shown.</summary>
    bool IsHUDCanvasActive();

    /// <summary>Hides the book menu, and the heads-up display too when <paramref name="hideHUD"/> is set.</summary>
    void HideBooksForPopup(bool hideHUD);

    /// <summary>Shows the book menu again, and the heads-up display when <paramref name="showHUD"/> is set.</summary>
    void ShowBooksForPopup(bool showHUD);

    /// <summary>Shows or hides the heads-up display.</summary>
    void SetHUDCanvasActive(bool _active);
}
