/*
 * Follows a book in the menu through being tapped open, fitted to a changed window, laid out fresh
 * and closed again. Each test drives the real main scene through a BookMenuScene, whose
 * constructor loads the scene and runs its first frames. OpenByTap waits until the book is open
 * and the menu shows its interface, and returns false if that does not happen within its limit, so
 * its result is asserted before anything else is read.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Game.Books;
using Xunit;

namespace Darkroom.Game.Tests.Books;

public class BookOpeningTests
{
    /// <summary>
    /// Runs once in the carousel and once in the grid; the tap aims at the cover's projected
    /// position, so the same steps suit both layouts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Tapping_the_free_book_opens_it_on_its_first_spread_with_the_first_free_slot_selected_and_the_draw_button_shown(int grid)
    {
        using var scene = new BookMenuScene(grid);
        var book = scene.Book(0);
        Assert.Equal("Tutorial", book.BookData!.BookSaveName);
        // Checked before the tap as well, so that the later true can only come from opening the
        // book.
        Assert.False(scene.Hub.IsStartDrawButtonActive);

        Assert.True(scene.OpenByTap(book));

        var pages = book.PagesViewManager!;
        Assert.Equal(0, book.PageNumber);
        // The game folder is fresh and no slot is filled, so the first free slot is the very first
        // one.
        Assert.Same(pages.pageViewDatas[0].PictureContainers[0], pages.SelectedPictureContainer);
        Assert.True(pages.SelectedPictureContainer!.pictureSelectionGO!.ActiveSelf);
        Assert.True(scene.Hub.IsStartDrawButtonActive);
        Assert.Same(pages, scene.Hub.pagesViewManager);
        Assert.True(scene.Menu.bookMenuCanvasGO!.ActiveSelf);
        // the body has left the row for the open point
        Assert.True(Vector3Distance(book.bookTr!.Position, scene.Menu.bookOpenPointTr!.Position) < 1e-3f);
    }

    [Fact]
    public void An_open_book_is_fitted_again_when_the_window_changed_shape_while_the_menu_was_hidden()
    {
        using var scene = new BookMenuScene(grid: 0);
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        scene.Host.RunFrames(5);
        var point = scene.Menu.bookOpenPointTr!;
        // Position is a struct, so this keeps the portrait value after the point itself moves.
        var portrait = point.Position;

        // a drawing hides the menu; the window turns landscape meanwhile
        scene.Hub.bookMenu_GO!.SetActive(false);
        scene.Host.Runtime.Screen.Resize(1280, 720);
        // These frames pass while the menu is inactive, so the book can only be fitted once the
        // menu is shown again.
        scene.Host.RunFrames(2);
        scene.Hub.bookMenu_GO.SetActive(true);
        scene.Host.RunFrames(3);

        // Guards the next check: if the open point had not moved, a book that was never refitted
        // would match it too.
        Assert.True(System.Numerics.Vector3.Distance(portrait, point.Position) > 0.01f, "the framing did not move the open point");
        Assert.True(System.Numerics.Vector3.Distance(point.Position, book.bookTr!.Position) < 1e-4f, $"the open book stayed at {book.bookTr.Position}, the open point is at {point.Position}");
    }

    [Fact]
    public void A_fresh_book_numbers_its_slots_opens_the_first_three_and_shows_order_captions_then_your_try()
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        var pages = book.PagesViewManager!;
        var slots = pages.pageViewDatas.SelectMany(s => s.PictureContainers).ToArray();

        Assert.Equal(BookModels.Hardcover.SlotCount(2), slots.Length);
        Assert.Equal(Enumerable.Range(0, slots.Length), slots.Select(s => s.PictureIndex));
        // For the first book both numberings start at 0 and coincide, since no other book's slots
        // come before it.
        Assert.Equal(Enumerable.Range(0, slots.Length), slots.Select(s => s.PictureOverallIndex));
        Assert.Equal(Enumerable.Range(0, slots.Length).Select(i => i < 3), slots.Select(s => s.IsAvailable));
        // Slots below this count carry the book's short prompts, checked at the first and last;
        // the slots after them read Your Try.
        var orders = book.BookData!.PromptsCount();
        Assert.Equal(book.BookData.GetShortPrompt(0), slots[0].pictureNameText!.Text);
        Assert.Equal(book.BookData.GetShortPrompt(orders - 1), slots[orders - 1].pictureNameText!.Text);
        Assert.All(slots.Skip(orders), s => Assert.Equal("Your Try", s.pictureNameText!.Text));
        // the second book's slots are numbered from 20 on, once it is bought
        Assert.False(scene.Book(1).PagesViewManager!.IsInitialized);
    }

    [Fact]
    public void Closing_runs_the_opening_backwards_puts_the_book_back_in_its_row_and_hides_the_draw_button()
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        // Taken before the tap, because opening moves the body away from its row.
        var restingPlace = book.bookTr!.Position;
        Assert.True(scene.OpenByTap(book));

        scene.Tap(scene.Menu.closeButton_GO!.GetComponent<Darkroom.Engine.UI.RectTransform>()!.ScreenRect.Center);
        // Waits for the menu to let go of the book, since closing plays over several frames.
        Assert.True(scene.Host.RunUntil(() => !scene.Menu.BookSelected, 120));

        Assert.Equal(0f, book.CloseOpenRatio, 3);
        // The body must hang under its own book again, or it would not follow the book in the row.
        Assert.Same(book.Transform, book.bookTr.Parent);
        Assert.True(Vector3Distance(restingPlace, book.bookTr.Position) < 1e-3f);
        Assert.False(scene.Hub.IsStartDrawButtonActive);
        Assert.False(scene.Menu.bookMenuCanvasGO!.ActiveSelf);
        // The collider has to be on again for the book to be tapped open another time.
        Assert.True(book.selectionCollider!.Enabled);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
