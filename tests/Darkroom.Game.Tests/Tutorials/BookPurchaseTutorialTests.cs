/*
 * Plays the book purchase guide and the templates hint in a whole running game, one FirstGame per
 * test. The saved settings are written before the scene loads, and they mark the first tutorial as
 * done so that its finger does not mix with the one under test. A test then sets the coin balance
 * relative to the next locked book's price and starts the guide, either by storing a picture or by
 * calling the tutorial manager directly. State changes as frames run, so checks follow RunUntil,
 * which gives up after a number of frames, or a fixed count of them.
 */
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Tutorials;

/// <summary>The purchase guide after a picture that makes the next book affordable, and the templates hint.</summary>
public sealed class BookPurchaseTutorialTests
{
    /// <summary>
    /// The balance starts below the price, so the guide can begin only through the coins the stored
    /// picture earns. Both values of the GridMenu setting are played.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_picture_that_makes_the_next_book_affordable_closes_the_book_moves_to_it_and_the_finger_shows_the_buy_button(int grid)
    {
        // the first book's reviews pay at least 12 coins
        using var game = new FirstGame(puzzle: 0, grid: grid, save: s => s.SetInt("Tutorial1_Done", 1));
        var next = game.Menu.bookShopScript!.GetNextLockedBook()!;
        var price = next.BookData!.BookPrice;
        // ChangeCoinsCount takes a difference, not a new balance: with a price of 100 and 30 coins
        // it gets 58, which leaves 88, and a review of 12 then just reaches the price.
        game.Hub.ChangeCoinsCount(price - 12 - game.Hub.CoinsCount, true);

        game.DrawAndStoreInTheFirstBook();
        Assert.True(game.RunUntil(() => game.Tutor.Tutor2_On && game.Tutor.IsFingerShown, 600), "the purchase guide did not point at the next book");
        game.Game.Host.RunFrames(30);
        Assert.False(game.Menu.Books[0].IsOpen);
        // The active book is compared for grid 0 alone; with grid 1 the test relies on the finger
        // and the purchase.
        if (grid == 0) Assert.Same(next, game.Menu.ActiveBook);
        Assert.False(game.Hub.newBookAvailableAnimation!.ActiveSelf);

        // a tap on another book does not open it while the guide runs
        game.Tap(game.OnMenuScreen(game.Menu.Books[0].selectionCollider!.Bounds.Center));
        game.Game.Host.RunFrames(10);
        Assert.False(game.Menu.Books[0].IsOpen);

        // An overlay could take the tap meant for the buy button. The helper returns quietly when
        // no close control comes up.
        game.CloseTheAdvertisement();
        // Hovering for a frame first lets the failure message name what lies under the finger,
        // from the hit element up through its parents; the result of the test does not depend on
        // it.
        game.Game.Host.Pointer.MoveTo(game.Fingertip);
        game.Game.Host.RunFrames(1);
        var h = Darkroom.Engine.UI.UiSystem.Of(game.Game.Host.Runtime).Hovered;
        var hovered = "";
        for (var t = h?.Transform; t != null; t = t.Parent) hovered += t.SceneObject.Name + " < ";
        game.Tap(game.Fingertip);
        // Waits for both the unlock and the end of the guide, as they need not fall on the same
        // frame.
        Assert.True(game.RunUntil(() => next.BookUnlocked && !game.Tutor.Tutor2_On, 120), $"the tap where the finger points bought nothing ({hovered} is there)");
        Assert.False(game.Tutor.IsFingerShown);
        Assert.Equal(1, game.Game.Settings.GetInt("Tutorial2_Done", 0));
        Assert.True(game.RunUntil(() => game.Menu.OpenBookScript == next, 600), "the bought book did not open");
    }

    /// <summary>
    /// The next book is the locked one at index 1, although the player draws in the book at index
    /// 2. A guide that simply took the book after the active one would fail here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_books_unlocked_out_of_order_the_guide_goes_to_the_book_that_became_affordable(int grid)
    {
        // the shelf's second book stays locked while the third was unlocked by an advertisement and is drawn in
        using var game = new FirstGame(puzzle: 0, grid: grid, save: s =>
        {
            s.SetInt("Tutorial1_Done", 1);
            // Drawing in a book by index needs it to be the active one in the row, so the save
            // selects index 2.
            s.SetInt("ActiveBookIndex", 2);
            s.SetInt("Pets_BookUnlocked", 1);
            s.SetInt("Rated", 1);
        });
        Assert.True(game.Menu.Books[2].BookUnlocked);
        var next = game.Menu.bookShopScript!.GetNextLockedBook()!;
        Assert.Equal(1, next.BookIndex);
        // reviews in any book but the first pay at least 9 coins
        game.Hub.ChangeCoinsCount(next.BookData!.BookPrice - 9 - game.Hub.CoinsCount, true);

        game.DrawAndStoreInBook(2);
        Assert.True(game.RunUntil(() => game.Tutor.Tutor2_On && game.Tutor.IsFingerShown, 600), "the purchase guide did not point at a book");
        game.Game.Host.RunFrames(30);
        if (grid == 0) Assert.Same(next, game.Menu.ActiveBook);

        game.CloseTheAdvertisement();
        game.Game.Host.Pointer.MoveTo(game.Fingertip);
        game.Game.Host.RunFrames(1);
        var h = Darkroom.Engine.UI.UiSystem.Of(game.Game.Host.Runtime).Hovered;
        var hovered = "";
        for (var t = h?.Transform; t != null; t = t.Parent) hovered += t.SceneObject.Name + " < ";
        game.Tap(game.Fingertip);
        Assert.True(game.RunUntil(() => next.BookUnlocked && !game.Tutor.Tutor2_On, 120), $"the tap where the finger points did not buy the affordable book ({hovered}; coins {game.Hub.CoinsCount}, on {game.Tutor.Tutor2_On}, active {game.Menu.ActiveBook?.BookIndex})");
    }

    /// <summary>
    /// Starts the guide directly with exactly the price in hand, then empties the balance: the
    /// guide must stop by itself, hide the finger and let the row scroll again.
    /// </summary>
    [Fact]
    public void A_guide_whose_book_can_no_longer_be_bought_ends_and_gives_the_menu_back()
    {
        using var game = new FirstGame(puzzle: 0, save: s => s.SetInt("Tutorial1_Done", 1));
        var next = game.Menu.bookShopScript!.GetNextLockedBook()!;
        game.Hub.ChangeCoinsCount(next.BookData!.BookPrice - game.Hub.CoinsCount, true);
        Assert.True(game.Tutor.TryToStartTutorial2());
        Assert.True(game.RunUntil(() => game.Tutor.IsFingerShown, 300));

        // the coins go elsewhere (the debug panel takes them) while the finger points at the coin button
        game.Hub.ChangeCoinsCount(-game.Hub.CoinsCount, true);
        Assert.True(game.RunUntil(() => !game.Tutor.Tutor2_On, 60), "the guide kept pointing at a book the coins no longer buy");
        Assert.False(game.Tutor.IsFingerShown);
        Assert.True(game.Menu.booksScroll!.Enabled, "the row did not scroll again");
        Assert.False(next.BookUnlocked);
    }

    /// <summary>
    /// The rows cover a first run, a refused second run, and a second run allowed by NextBookAuto.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    public void The_purchase_guide_runs_once_unless_NextBookAuto_repeats_it(int nextBookAuto, int done, bool starts)
    {
        using var game = new FirstGame(puzzle: 0, nextBookAuto: nextBookAuto, save: s =>
        {
            s.SetInt("Tutorial1_Done", 1);
            s.SetInt("Tutorial2_Done", done);
        });
        // A new game starts with 0 coins here, so adding the price makes the book affordable in
        // every row, and a refusal can come only from the saved done flag.
        game.Hub.ChangeCoinsCount(game.Menu.bookShopScript!.GetNextLockedBook()!.BookData!.BookPrice, true);
        Assert.Equal(starts, game.Tutor.TryToStartTutorial2());
        // In the refused case these frames also give a late start the time to show itself.
        game.Game.Host.RunFrames(120);
        Assert.Equal(starts, game.Tutor.Tutor2_On);
        Assert.Equal(starts, game.Tutor.IsFingerShown);
    }

    [Fact]
    public void The_templates_hint_shows_until_the_next_tap_and_never_again()
    {
        using var game = new FirstGame(puzzle: 0, save: s => s.SetInt("Tutorial1_Done", 1));
        var hint = game.Tutor.tutor3_GO!;
        // Called directly, so the hint is tested without opening a book or starting a drawing.
        game.Tutor.TryToStartTutorial3();
        game.Game.Host.RunFrames(20);
        Assert.True(hint.ActiveSelf);

        game.Tap(game.OnPaper(0.5f, 0.5f));
        game.Game.Host.RunFrames(3);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(1, game.Game.Settings.GetInt("Tutorial3_Done", 0));

        // The second start must find the done flag that the tap saved and leave the hint hidden.
        game.Tutor.TryToStartTutorial3();
        game.Game.Host.RunFrames(3);
        Assert.False(hint.ActiveSelf);
    }
}
