/*
 * Drives the book menu's row and grid by pointer input on a test host and checks which book ends
 * up active. A press, drag and release leave the row's content with a position and a speed; the
 * menu picks a target book from both, glides there, and IsScrolling turns false at rest. So the
 * row tests release first, run frames until the glide ends, and only then read ActiveBookIndex.
 * Content X falls by one bookSpacing per book, so later books sit at more negative positions.
 */
using System.Numerics;
using Darkroom.Game.Books;
using Xunit;

namespace Darkroom.Game.Tests.Books;

public class CarouselTests
{
    // a drag of the row by a number of books, in world units on the desk, slow (many frames) or flung (few)
    private static void DragRow(BookMenuScene scene, float books, int frames, bool holdStill = false)
    {
        var y = scene.OnScreen(scene.Book(0).Transform.Position).Y;
        var from = new Vector2(scene.Host.Runtime.Screen.Width / 2f, y);
        var desk = scene.Menu.booksParentTr!.Parent!;
        // Projecting both ends of the move and subtracting gives the drag in screen units, so the
        // finger covers the same world distance at any screen size. The shift is negative because
        // dragging left brings up later books.
        var a = scene.OnScreen(desk.TransformPoint(new Vector3(0f, 0f, 0f)));
        var b = scene.OnScreen(desk.TransformPoint(new Vector3(-scene.Menu.bookSpacing * books, 0f, 0f)));
        scene.Host.Pointer.Press(from);
        scene.Host.Pointer.DragTo(from + (b - a), frames);
        // a finger held still before it lifts lets the measured speed die away
        if (holdStill) scene.Host.Pointer.DragTo(from + (b - a), 40);
        scene.Host.Pointer.Release();
    }

    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(0.6f, 1)]
    [InlineData(1.4f, 1)]
    [InlineData(2.6f, 3)]
    public void A_slow_release_glides_to_the_nearest_book_which_grows_and_a_locked_one_shows_the_shop(float books, int expected)
    {
        using var scene = new BookMenuScene();
        DragRow(scene, books, frames: 60, holdStill: true);
        Assert.True(scene.Host.RunUntil(() => !scene.Menu.IsScrolling, 300));

        Assert.Equal(expected, scene.Menu.ActiveBookIndex);
        Assert.Equal(-expected * scene.Menu.bookSpacing, scene.Menu.booksScroll!.Content!.AnchoredPosition.X, 3);
        var active = scene.Book(expected);
        Assert.Equal(active.ActiveBookScale, active.Transform.LocalScale.X, 3);
        // Reads as an implication: an unlocked book must have its selection collider on, while a
        // locked one passes either way.
        Assert.True(active.selectionCollider!.Enabled || !active.BookUnlocked);
        Assert.Equal(expected > 0, scene.Shop.shopCanvas_Tr!.SceneObject.ActiveSelf);
        // only an unlocked book becomes the stored active book
        Assert.Equal(0, scene.Game.Settings.GetInt(BooksManager.activeBookIndexPrefs, 0));
    }

    /// <summary>
    /// Positions are in book spacings. 2.5 and 3.5 go to their even neighbours, 2 and 4. From 2.3
    /// the nearest book is 2; a speed of -3 slowest glides adds three and gives 5, while -30 would
    /// give 32 and stops at the last book, 9, and +3 would give -1 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 0f, 2)]
    [InlineData(-3.5f, 0f, 4)]
    [InlineData(-2.3f, -3f, 5)]
    [InlineData(-2.3f, -30f, 9)]
    [InlineData(-2.3f, 3f, 0)]
    public void The_snap_target_rounds_halves_to_even_and_a_fling_goes_a_book_further_per_multiple_of_the_slowest_glide(float position, float speedInGlides, int expected)
    {
        using var scene = new BookMenuScene();
        var menu = scene.Menu;
        var content = menu.booksScroll!.Content!;
        content.AnchoredPosition = new Vector2(position * menu.bookSpacing, content.AnchoredPosition.Y);
        scene.Host.Pointer.Press(new Vector2(scene.Host.Runtime.Screen.Width / 2f, 200f));
        Assert.Equal(position, menu.BookIndexF, 3);
        // The speed is set after the press and just before the release, so the target is chosen
        // from this value and not from one measured during a drag.
        menu.booksScroll.Velocity = new Vector2(speedInGlides * menu.minScrollSpeed, 0f);
        scene.Host.Pointer.Release();
        Assert.True(scene.Host.RunUntil(() => !menu.IsScrolling, 600));

        Assert.Equal(expected, menu.ActiveBookIndex);
    }

    [Theory]
    [InlineData(0, "Pets")]
    [InlineData(1, "Ocean")]
    public void The_new_books_switch_picks_the_shelf_order(int newBooks, string second)
    {
        using var scene = new BookMenuScene(newBooks: newBooks);
        Assert.Equal("Tutorial", scene.Book(0).BookData!.BookSaveName);
        Assert.Equal(second, scene.Book(1).BookData!.BookSaveName);
        Assert.Equal(10, scene.Menu.Books.Count);
    }

    [Fact]
    public void A_stored_active_book_past_the_shelf_starts_the_menu_on_the_last_book()
    {
        // Ten books make 9 the last index, so the stored 40 is brought back to 9.
        using var scene = new BookMenuScene(save: s => s.SetInt(BooksManager.activeBookIndexPrefs, 40));
        Assert.Equal(9, scene.Menu.ActiveBookIndex);
        Assert.Equal(-9 * scene.Menu.bookSpacing, scene.Menu.booksScroll!.Content!.AnchoredPosition.X, 3);
        // a locked book in the centre at start shows the shop's buttons, as a snap onto it does
        Assert.True(scene.Shop.shopCanvas_Tr!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_fast_fling_of_the_row_carries_past_the_nearest_book()
    {
        using var scene = new BookMenuScene();
        // By distance alone 0.8 would round to book 1, so reaching 2 or more shows that the speed
        // counted.
        DragRow(scene, 0.8f, frames: 3);
        Assert.True(scene.Host.RunUntil(() => !scene.Menu.IsScrolling, 600));
        Assert.True(scene.Menu.ActiveBookIndex >= 2, $"a fling stopped at book {scene.Menu.ActiveBookIndex}");
    }

    [Fact]
    public void In_the_grid_any_unlocked_book_opens_by_a_tap_and_the_grid_widens_while_it_opens_and_narrows_back()
    {
        // Pets is unlocked through its stored key before the menu starts, since only the tutorial
        // book is unlocked by default.
        using var scene = new BookMenuScene(grid: 1, save: s => s.SetInt("Pets" + BookShopScript.bookUnlockedPrefs, 1));
        // the new shelf order puts the ocean book second and the pets third
        var book = scene.Book(1);
        Assert.Equal("Ocean", book.BookData!.BookSaveName);
        var pets = scene.Book(2);
        Assert.Equal("Pets", pets.BookData!.BookSaveName);
        Assert.True(pets.BookUnlocked);
        var spacing = scene.Menu.GridSpacing;

        Assert.True(scene.OpenByTap(pets));
        Assert.Equal(BooksManager.GridOpenSpacing, scene.Menu.GridSpacing, 3);
        Assert.Equal(2, scene.Game.Settings.GetInt(BooksManager.activeBookIndexPrefs, 0));

        scene.Menu.CloseBook();
        Assert.True(scene.Host.RunUntil(() => !scene.Menu.BookSelected, 120));
        Assert.Equal(spacing, scene.Menu.GridSpacing, 3);
        // a locked book in the grid keeps its collider off: a tap on it opens nothing
        scene.Tap(scene.BookOnScreen(book));
        scene.Host.RunFrames(3);
        Assert.False(scene.Menu.BookSelected);
    }
}
