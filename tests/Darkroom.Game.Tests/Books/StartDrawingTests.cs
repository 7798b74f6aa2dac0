/*
 * Follows the way from a slot in an open book to the drawing screen, and what stops it. A test
 * opens the book, selects a slot and starts the drawing; the hub then swaps the book menu for the
 * drawing screen, which gets the prompt stored on the book. The last test works the debug panel,
 * which exists only if a static switch is set before the scene is built.
 */
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Darkroom.Game.Scenes;
using Xunit;

namespace Darkroom.Game.Tests.Books;

public class StartDrawingTests
{
    /// <summary>
    /// Taps the middle of the button on the screen, so the press goes through the pointer and fails
    /// if something else covers that point.
    /// </summary>
    private static void PressDraw(BookMenuScene scene) =>
        scene.Tap(scene.Hub.startDrawButton_GO!.GetComponent<RectTransform>()!.ScreenRect.Center);

    [Fact]
    public void Draw_hands_the_selected_order_slot_to_the_drawing_screen_with_its_prompt_and_the_save_target()
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        var slot = book.PagesViewManager!.pageViewDatas[0].PictureContainers[1];
        scene.Tap(scene.SlotOnScreen(slot));

        PressDraw(scene);

        var drawing = scene.Hub.drawing_Manager!;
        Assert.True(drawing.SceneObject.ActiveInHierarchy);
        Assert.False(scene.Hub.bookMenu_GO!.ActiveSelf);
        var prompt = book.BookData!.SelectedPromptData!;
        // The book and the drawing screen hold the same prompt object, not two equal ones.
        Assert.Same(prompt, drawing.promptData);
        Assert.False(drawing.isPlayerPrompt);
        Assert.Equal(book.BookData.GetShortPrompt(1), prompt.ShortPrompt);
        Assert.Equal(book.BookData.GetFullPrompt(1), prompt.FullPrompt);
        Assert.NotSame(book.BookData.GetTemplatePrefabs(1), prompt.TemplatePrefabs);
        Assert.Equal(book.BookData.GetTemplatePrefabs(1), prompt.TemplatePrefabs!);
        var started = Assert.Single(scene.Game.Events("level_started"));
        // Levels are counted from one: the slot with index 1 in the first book is reported as
        // level 2.
        Assert.Equal(2, started.GetProperty("level").GetInt32());

        // home from the drawing screen: the book menu is back with the book still open on its spread
        scene.Hub.OpenBookMenu();
        Assert.True(scene.Hub.bookMenu_GO.ActiveSelf);
        Assert.False(drawing.SceneObject.ActiveInHierarchy);
        Assert.True(book.IsOpen);
    }

    [Fact]
    public void A_free_slot_starts_a_typed_prompt_drawing_with_the_books_appendix()
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        var pages = book.PagesViewManager!;
        // Makes the slots available first, so that one beyond the book's orders can be selected
        // without drawing the ones before it.
        pages.OpenAllPictures();
        var free = pages.pageViewDatas[3].PictureContainers[0];
        Assert.False(book.BookData!.PromptAvailable(free.PictureIndex));
        pages.SelectPictureContainer(free);

        scene.Hub.StartDrawing();

        Assert.True(scene.Hub.drawing_Manager!.isPlayerPrompt);
        Assert.Equal(book.BookData.PlayerPromptAppendix, book.BookData.SelectedPromptData!.PlayerPromptAppendix);
        // With no order behind the slot there are no templates, and the prompt holds null for
        // them.
        Assert.Null(book.BookData.SelectedPromptData.TemplatePrefabs);
    }

    [Fact]
    public void Without_the_tokens_a_drawing_costs_the_popup_says_so_and_the_book_menu_stays()
    {
        // One token against a price of two is one short. Both are set before the scene starts,
        // through the save and the configuration.
        using var scene = new BookMenuScene(save: s => s.SetInt(Wallet.TokenCountKey, 1), config: [new("TokensRole", "1"), new("DrawingPrice", "2")]);
        Assert.True(scene.OpenByTap(scene.Book(0)));

        PressDraw(scene);

        Assert.True(scene.Hub.moreTokensPopup!.IsOpen);
        Assert.Equal(MoreTokensPopup.NotEnoughTokensMessage, scene.Hub.moreTokensPopup._messageText!.Text);
        Assert.True(scene.Hub.bookMenu_GO!.ActiveSelf);
        Assert.False(scene.Hub.drawing_Manager!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_debug_panel_opens_from_its_tab_unlocks_every_slot_and_adds_and_takes_a_hundred_coins()
    {
        // The switch is static and would outlast this test, so it is set before the scene is built
        // and cleared in the finally block even when an assertion fails.
        MainScene.DebugPanel = true;
        try
        {
            using var scene = new BookMenuScene(coins: 30);
            var root = scene.Host.Runtime.ActiveScene;
            // Finds a button by its path, so the name passed in has to match the scene object
            // letter for letter.
            Button Action(string name) => root.Find("Debug Panel/Panel/" + name)!.GetComponent<Button>()!;
            var panel = root.Find("Debug Panel/Panel")!;
            var tab = root.Find("Debug Panel/Toggle")!.GetComponent<Button>()!;

            // folded at first, so it covers no screen's controls; the tab opens and folds it
            Assert.False(panel.ActiveInHierarchy);
            scene.Tap(tab);
            scene.Host.RunFrames(1);
            Assert.True(panel.ActiveInHierarchy);
            // Tab and panel must not overlap, or the open panel could cover the only control used
            // here to fold it again.
            Assert.False(tab.GetComponent<RectTransform>()!.ScreenRect.Overlaps(panel.GetComponent<RectTransform>()!.ScreenRect));

            scene.Tap(Action("Add100Coins"));
            Assert.Equal(130, scene.Hub.CoinsCount);
            // Two presses take 130 to 30 and then to 0: the count stops at zero and does not go to
            // -70.
            scene.Tap(Action("Subract100Coins"));
            scene.Tap(Action("Subract100Coins"));
            Assert.Equal(0, scene.Hub.CoinsCount);
            scene.Tap(Action("UnlockContent"));
            Assert.All(scene.Book(0).PagesViewManager!.pageViewDatas.SelectMany(s => s.PictureContainers), s => Assert.True(s.IsAvailable));
            scene.Tap(tab);
            scene.Host.RunFrames(1);
            Assert.False(panel.ActiveInHierarchy);

            // folded, it leaves the prompt card's Back to the player
            Assert.True(scene.OpenByTap(scene.Book(0)));
            scene.Tap(scene.Hub.startDrawButton_GO!.GetComponentInChildren<Button>()!);
            scene.Host.RunFrames(2);
            var drawing = scene.Hub.drawing_Manager!;
            drawing.OpenPlayerPromptInput();
            scene.Host.RunFrames(2);
            var back = drawing.playerPromptCanvas_GO!.GetComponentsInChildren<Button>().Single(b => b.Name == "Back To Sketch");
            // Asks the UI which object a tap at the middle of Back would meet. A child of the
            // button counts as a hit, and the message names whatever was met instead.
            var hit = UiSystem.Of(scene.Host.Runtime).Raycast(back.GetComponent<RectTransform>()!.ScreenRect.Center);
            Assert.True(hit != null && hit.Transform.IsChildOf(back.Transform), $"the tap at Back meets {hit?.Name}");
        }
        finally
        {
            MainScene.DebugPanel = false;
        }
    }
}
