using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Game.Books;
using Orvik;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// The book purchase: when a finished picture makes the next locked book affordable, the open book closes,
/// the menu moves on to that book and the finger points at its buy button until a book is bought.
/// </summary>
public partial class TutorialManager
{
    /// <summary>Where the finger points at the shop's buy button in the carousel (a world anchor on the shop canvas).</summary>
    public Transform? buyButtonTutorialPoint_Tr;

    /// <summary>Starts the purchase guide unless it was done (with NextBookAuto on it runs every time); true if it started.</summary>
    public bool TryToStartTutorial2()
    {
        if (OrvikKit.gameConfig.NextBookAuto <= 0 && IsDone(tutor2_Prefs)) return false;
        SceneObject.SetActive(true);
        StartRoutine(Tutorial2_Coroutine());
        return true;
    }

    /// <summary>Marks the purchase guide done.</summary>
    public void SetTutorial2_Completed()
    {
        MarkDone(tutor2_Prefs);
        Tutor2_On = false;
    }

    // the coin button the finger points at buys the book only while the coins reach its price
    private bool CanStillBeBought(BookScript? _book) =>
        _book is { BookUnlocked: false, BookData: { } data } && (Hub?.CoinsCount ?? 0) >= data.BookPrice;

    private IEnumerator Tutorial2_Coroutine()
    {
        activeCamera = bookMenuCamera;
        Tutor2_On = true;
        var book = bookShopScript?.GetNextLockedBook();
        var books = Books;
        if (books != null) yield return books.CloseBook_Coroutine();
        yield return Wait.Frame;

        if (books != null && book != null) yield return books.ScrollToNextBook(book.BookIndex);
        yield return Wait.Frame;

        books?.BookScrollActive(false);
        var anchor = OrvikKit.gameConfig.GridMenu <= 0 ? buyButtonTutorialPoint_Tr : book?.BuyButtonTutorPoint_Tr;
        if (anchor != null) PlaceFingerWorld(anchor);
        PlayFinger(FingerPoppingClip);
        SetFingerShown(true);
        // the menu is locked while the finger shows: it may only point at a purchase the player can make
        previousTutor2_ID = tutor2_ID;
        while (tutor2_ID == previousTutor2_ID && CanStillBeBought(book)) yield return Wait.Frame;

        SetFingerShown(false);
        books?.BookScrollActive(true);
        // a guide that ended without a purchase may come again with the next affordable book
        if (tutor2_ID != previousTutor2_ID) MarkDone(tutor2_Prefs);
        Tutor2_On = false;
    }
}
