using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Orvik;

namespace Darkroom.Game.Hub;

/// <summary>
/// The hub's side for popups: the token check before a drawing, and hiding and restoring the book menu and the
/// heads-up display behind a popup. A scene without a book menu counts as one whose books are not shown.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Opened when a drawing is refused for lack of tokens.</summary>
    public MoreTokensPopup? moreTokensPopup;

    /// <summary>The whole book menu (books, pages, menu canvas).</summary>
    public SceneObject? bookMenu_GO;

    /// <summary>The book menu's interface canvas.</summary>
    public SceneObject? bookMenuCanvas_GO;

    /// <summary>Viewport of the book grid; its enabled state tells whether the books are shown.</summary>
    public Image? gridViewport_Image;

    /// <summary>A second image of the book menu, enabled and disabled together with the viewport.</summary>
    public Image? contentScrollHotfix_Image;

    /// <summary>Whether a drawing may start: always while tokens are off, otherwise when the wallet holds the price of one.</summary>
    public bool IsPossibleToDraw()
    {
        var config = OrvikKit.gameConfig;
        return config.TokensRole == 0 || Wallet.TokenCount >= config.DrawingPrice;
    }

    /// <summary>Whether the book menu's books are shown (the grid viewport is enabled); false without a book menu.</summary>
    public bool IsBooksShowed() => gridViewport_Image is { IsDestroyed: false, Enabled: true };

    /// <summary>Hides the book menu behind a popup, and the heads-up display too when <paramref name="hideHUD"/> is set.</summary>
    public void HideBooksForPopup(bool hideHUD) => SetBooksShown(false, hideHUD);

    /// <summary>The exact reverse of <see cref="HideBooksForPopup"/>: the book menu back, and the heads-up display when <paramref name="showHUD"/> is set.</summary>
    public void ShowBooksForPopup(bool showHUD) => SetBooksShown(true, showHUD);

    /// <summary>Shows or hides the heads-up display.</summary>
    public void SetHUDCanvasActive(bool _active)
    {
        if (HUDCanvas_GO is { IsDestroyed: false } hud) hud.SetActive(_active);
    }

    /// <summary>Whether the heads-up display is shown.</summary>
    public bool IsHUDCanvasActive() => HUDCanvas_GO is { IsDestroyed: false, ActiveSelf: true };

    private void SetBooksShown(bool shown, bool alsoHUD)
    {
        if (gridViewport_Image is { IsDestroyed: false } viewport) viewport.Enabled = shown;
        if (contentScrollHotfix_Image is { IsDestroyed: false } hotfix) hotfix.Enabled = shown;
        if (bookMenuCanvas_GO is { IsDestroyed: false } canvas) canvas.SetActive(shown);
        if (pagesViewManager != null) pagesViewManager.IsEnabled = shown;
        if (alsoHUD) SetHUDCanvasActive(shown);
    }
}
