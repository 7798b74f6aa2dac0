using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Game.Services;
using Orvik;

namespace Darkroom.Game.Books;

/// <summary>Opening and closing a book from the menu.</summary>
public sealed partial class BooksManager
{
    /// <summary>Opens a book: the menu stops scrolling and the book runs its opening.</summary>
    public void OpenBook(BookScript _selectedBookScript)
    {
        if (bookSelected) return;
        selectedBookScript = _selectedBookScript;
        StartRoutine(OpenBook_Coroutine());
    }

    private IEnumerator OpenBook_Coroutine()
    {
        yield return Wait.Frame;
        // the purchase guide keeps the menu on the book it points at
        if (SceneServices.Find<IBookTutorial>() is { Tutor2_On: true }) yield break;
        if (selectedBookScript == null || bookSelected) yield break;
        bookSelected = true;
        StopSnap();
        BookScrollActive(false);
        if (OrvikKit.gameConfig.GridMenu > 0)
        {
            activeBookIndex = selectedBookScript.BookIndex;
            SaveActiveBook();
        }

        bookShopScript?.SetShopCanvasInactive();
        yield return StartRoutine(selectedBookScript.OpenBook());
    }

    /// <summary>Called by the book when it is fully open: the open book's interface appears.</summary>
    public void OnBookOpen() => bookMenuCanvasGO?.SetActive(true);

    /// <summary>Closes the open book, if there is one.</summary>
    public void CloseBook()
    {
        if (!bookSelected || selectedBookScript == null || closing) return;
        StartRoutine(CloseBook_Coroutine());
    }

    private bool closing;

    /// <summary>Closes the open book and gives the menu back its scrolling one frame later.</summary>
    public IEnumerator CloseBook_Coroutine()
    {
        if (selectedBookScript == null) yield break;
        closing = true;
        bookMenuCanvasGO?.SetActive(false);
        yield return StartRoutine(selectedBookScript.CloseBook());
        yield return Wait.Frame;
        selectedBookScript = null;
        bookSelected = false;
        closing = false;
        BookScrollActive(true);
    }
}
