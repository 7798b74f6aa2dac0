/*
 * Checks the hub's answers about starting a drawing and about hiding the books behind a popup.
 * Each test builds a TokensScene, which loads the main scene with a chosen tokens role and gives
 * the hub a small book menu, or none. The hub is then called directly and its state read back.
 */
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Tests.Economy;
using Xunit;

namespace Darkroom.Game.Tests.Hub;

public class GameManagerPopupTests
{
    /// <summary>
    /// Role 0 switches tokens off, so an empty wallet may draw even at price 5. With roles 1 and 2
    /// the count must reach the price: 1 for 1 is enough, 1 for 2 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(2, 1, 2, false)]
    [InlineData(2, 3, 2, true)]
    [InlineData(0, 0, 5, true)]
    public void A_drawing_may_start_while_tokens_are_off_or_the_wallet_holds_the_price(int tokensRole, int tokens, int price, bool possible)
    {
        using var scene = new TokensScene(tokensRole, storedTokens: tokens, drawingPrice: price);

        Assert.Equal(possible, scene.Hub.IsPossibleToDraw());
    }

    [Fact]
    public void Hiding_the_books_for_a_popup_hides_the_hud_only_when_asked_and_showing_them_is_the_exact_reverse()
    {
        using var scene = new TokensScene(tokensRole: 1);
        var hub = scene.Hub;

        hub.HideBooksForPopup(true);
        Assert.False(hub.IsBooksShowed());
        Assert.False(hub.bookMenuCanvas_GO!.ActiveSelf);
        Assert.False(hub.IsHUDCanvasActive());

        // The flag concerns the HUD alone: false leaves it as it is, so the HUD hidden above stays
        // hidden until a show with true.
        hub.ShowBooksForPopup(false);
        Assert.True(hub.IsBooksShowed());
        Assert.True(hub.contentScrollHotfix_Image!.Enabled);
        Assert.True(hub.bookMenuCanvas_GO.ActiveSelf);
        Assert.False(hub.IsHUDCanvasActive());

        hub.HideBooksForPopup(false);
        Assert.False(hub.IsHUDCanvasActive());
        hub.ShowBooksForPopup(true);
        Assert.True(hub.IsBooksShowed());
        Assert.True(hub.IsHUDCanvasActive());
    }

    [Fact]
    public void A_scene_without_a_book_menu_counts_as_one_whose_books_are_hidden()
    {
        using var scene = new TokensScene(tokensRole: 1, withBookMenu: false);

        Assert.False(scene.Hub.IsBooksShowed());
        scene.Hub.ShowBooksForPopup(false);
        Assert.False(scene.Hub.IsBooksShowed());

        scene.Hub.gridViewport_Image = Ui.Image(Ui.ScreenCanvas("Books"), "Viewport");
        Assert.True(scene.Hub.IsBooksShowed());
        // The hub's field still refers to the destroyed image, and that must count as no book menu
        // too.
        SceneObject.DestroyImmediate(scene.Hub.gridViewport_Image.SceneObject);
        Assert.False(scene.Hub.IsBooksShowed());
    }
}
