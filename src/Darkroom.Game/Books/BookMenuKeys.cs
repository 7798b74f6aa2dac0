using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Game.Shell;

namespace Darkroom.Game.Books;

/// <summary>
/// The book menu's keys: Left and Right turn the open book's pages or move the carousel, Enter opens the
/// centred book or starts drawing on the selected slot, Escape closes the picture viewer or the open book.
/// </summary>
public sealed class BookMenuKeys : Component
{
    protected override void Update()
    {
        var hub = GameManager.Game_Manager;
        var manager = BooksManager.Books_Manager;
        if (hub == null || manager == null) return;
        if (hub.moreTokensPopup is { IsOpen: true }) return;
        var keys = Keyboard;
        if (hub.IsViewingPictures)
        {
            if (keys.IsPressed(Key.Escape)) hub.CloseViewPictures();
            return;
        }

        if (manager.BookSelected)
        {
            if (manager.OpenBookScript is not { IsOpen: true }) return;
            if (keys.IsPressed(Key.Left)) Turn(manager, forward: false);
            else if (keys.IsPressed(Key.Right)) Turn(manager, forward: true);
            else if (keys.IsPressed(Key.Enter) && hub.IsStartDrawButtonActive) hub.StartDrawing();
            else if (keys.IsPressed(Key.Escape)) manager.CloseBook();
            return;
        }

        if (keys.IsPressed(Key.Left)) manager.StepCarousel(-1);
        else if (keys.IsPressed(Key.Right)) manager.StepCarousel(1);
        else if (keys.IsPressed(Key.Enter) && !manager.IsScrolling && manager.ActiveBook is { BookUnlocked: true } book) manager.OpenBook(book);
    }

    /// <summary>Turns the open book one page on (or back), when the book has a spread there.</summary>
    public static void Turn(BooksManager manager, bool forward)
    {
        if (manager.OpenBookScript is not { } book || !book.CanTurn(forward)) return;
        book.StartRoutine(forward ? book.AutoTurnNextPageCoroutine() : book.AutoTurnPreviousPageCoroutine());
    }
}
