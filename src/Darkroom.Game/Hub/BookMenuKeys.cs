using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Orvik.Hosting;

namespace Darkroom.Game.Hub;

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
        if (hub.moreTokensPopup is { IsOpen: true } || OrvikKitHost.Overlays?.Current != null) return;
        if (UiSystem.Of(SceneObject.Runtime).Focused != null || SettingsScreen.Current is { IsOpen: true }) return;
        var keys = Keyboard;
        if (hub.IsViewingPictures)
        {
            // Escape skips a running replay first
            if (hub.viewPicturesCanvas_GO?.GetComponent<PictureViewer>() is { IsReplaying: true }) return;
            if (keys.IsPressed(Key.Escape)) hub.CloseViewPictures();
            return;
        }

        if (manager.BookSelected)
        {
            if (manager.OpenBookScript is not { IsOpen: true } open)
            {
                queuedTurns = 0;
                return;
            }

            // the guides block the page turn and hide the close button: the keys follow them
            var turning = !hub.BlockBookScrolling;
            if (!turning) queuedTurns = 0;
            RunQueuedTurn(open);
            if (keys.IsPressed(Key.Left) && turning) Turn(manager, forward: false);
            else if (keys.IsPressed(Key.Right) && turning) Turn(manager, forward: true);
            else if (keys.IsPressed(Key.Enter) && hub.IsStartDrawButtonActive) hub.StartDrawing();
            else if (keys.IsPressed(Key.Escape) && manager.IsCloseButtonShown) manager.CloseBook();
            return;
        }

        // the row moves under the keys only when it would move under a drag
        var scrolling = manager.IsScrollEnabled && !hub.BlockBookScrolling;
        if (keys.IsPressed(Key.Left) && scrolling) manager.StepCarousel(-1);
        else if (keys.IsPressed(Key.Right) && scrolling) manager.StepCarousel(1);
        else if (keys.IsPressed(Key.Enter) && !manager.IsScrolling && manager.ActiveBook is { BookUnlocked: true } book) manager.OpenBook(book);
    }

    /// <summary>At most this many presses wait for a running turn, so a held key does not run on for long.</summary>
    public const int MaxQueuedTurns = 3;

    // presses that came during a running turn: positive toward the next spread, negative toward the previous
    private int queuedTurns;

    /// <summary>
    /// Turns the open book one page on (or back), when the book has a spread there; a press during a running
    /// turn waits for it to end, so quick presses turn as many pages.
    /// </summary>
    public static void Turn(BooksManager manager, bool forward)
    {
        if (manager.OpenBookScript is not { } book) return;
        if (book.CanTurn(forward))
        {
            StartTurn(book, forward);
            return;
        }

        if (book.IsAutoturning && manager.GetComponent<BookMenuKeys>() is { } keys)
        {
            keys.queuedTurns = Math.Clamp(keys.queuedTurns + (forward ? 1 : -1), -MaxQueuedTurns, MaxQueuedTurns);
        }
    }

    private void RunQueuedTurn(BookScript book)
    {
        if (queuedTurns == 0 || book.IsAutoturning) return;
        var forward = queuedTurns > 0;
        queuedTurns -= forward ? 1 : -1;
        // past the book's first or last spread the waiting presses have nothing left to turn
        if (book.CanTurn(forward)) StartTurn(book, forward);
        else queuedTurns = 0;
    }

    private static void StartTurn(BookScript book, bool forward) =>
        book.StartRoutine(forward ? book.AutoTurnNextPageCoroutine() : book.AutoTurnPreviousPageCoroutine());
}
