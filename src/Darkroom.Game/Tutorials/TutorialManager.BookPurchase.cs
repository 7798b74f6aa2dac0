using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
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
        yield return WaitForNextTutor2ID();

        SetFingerShown(false);
        books?.BookScrollActive(true);
        MarkDone(tutor2_Prefs);
        Tutor2_On = false;
    }
}
