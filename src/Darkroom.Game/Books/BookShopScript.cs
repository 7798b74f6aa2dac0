using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Game.Audio;
using Darkroom.Game.Publisher;
using Darkroom.Game.Services;

namespace Darkroom.Game.Books;

/// <summary>
/// The book shop: which books are locked (all but the one saved as "Tutorial", until bought), each locked
/// book's offer as the coins change, the floating buy canvas over a centred locked book, and the purchase
/// with coins or a rewarded advertisement. Unlocked books are remembered in the settings.
/// </summary>
public sealed class BookShopScript : Component
{
    /// <summary>Suffix of the settings key that marks a bought book.</summary>
    public const string bookUnlockedPrefs = "_BookUnlocked";

    /// <summary>The save name of the book that is always unlocked.</summary>
    public const string TutorialSaveName = "Tutorial";

    public const string BuyBookPlace = "ad_rewarded_buybook";
    public const string HintsPlace = "ad_rewarded_hints";

    private readonly List<Book_SO> lockedBooksDatas = new();
    public BooksManager? booksManager;
    public Transform? shopCanvas_Tr;
    private BookScript? activeBook;
    public SceneObject? coinBuyButtonGO;
    public SceneObject? rvBuyButtonGO;
    public SceneObject? noAdsAvailableAnimation;

    /// <summary>How long the no-advertisement notice stays when it has no clip of its own, in seconds.</summary>
    public float noAdsNoticeSeconds = 1.6f;

    /// <summary>The locked books in shelf order.</summary>
    public IReadOnlyList<Book_SO> LockedBooks => lockedBooksDatas;

    /// <summary>The book the next purchase applies to.</summary>
    public BookScript? ActiveBook => activeBook;

    /// <summary>Decides which books are locked from the settings; the "Tutorial" book is unlocked on every start.</summary>
    public void InitializeShop(Book_SO[] _booksData)
    {
        var store = SettingsStore.Current;
        store.SetInt(TutorialSaveName + bookUnlockedPrefs, 1);
        store.FlushIfDirty();
        lockedBooksDatas.Clear();
        foreach (var book in _booksData)
        {
            book.BookUnlocked = store.GetInt(book.BookSaveName + bookUnlockedPrefs, 0) != 0;
            if (!book.BookUnlocked) lockedBooksDatas.Add(book);
        }
    }

    /// <summary>Every locked book offers coins when they reach its price, an advertisement otherwise.</summary>
    public void UpdateAvailableBooks(int _coinsCount)
    {
        foreach (var book in lockedBooksDatas) book.BookOnScene?.SetBookAvailability(_coinsCount >= book.BookPrice);
    }

    /// <summary>Whether a locked book exists and the coins reach the first one's price.</summary>
    public bool NextBookIsAvailable() =>
        lockedBooksDatas.Count > 0 && (SceneServices.Find<IBookMenuHub>()?.CoinsCount ?? 0) >= lockedBooksDatas[0].BookPrice;

    /// <summary>The 3D book of the first locked book; the caller makes sure there is one.</summary>
    public BookScript? GetNextLockedBook() => lockedBooksDatas.Count > 0 ? lockedBooksDatas[0].BookOnScene : null;

    /// <summary>Shows the buy canvas on a centred locked book with the offer the coins allow.</summary>
    public void SetShopCanvasActive(BookScript _activeBook)
    {
        activeBook = _activeBook;
        var price = _activeBook.BookData?.BookPrice ?? 0;
        if ((SceneServices.Find<IBookMenuHub>()?.CoinsCount ?? 0) < price)
        {
            coinBuyButtonGO?.SetActive(false);
            rvBuyButtonGO?.SetActive(true);
            OrvikHelper_Script.OrvikHelperScript?.CheckRewardedAvailability(BuyBookPlace, true);
        }
        else
        {
            coinBuyButtonGO?.SetActive(true);
            rvBuyButtonGO?.SetActive(false);
        }

        if (shopCanvas_Tr == null) return;
        shopCanvas_Tr.SceneObject.SetActive(true);
        shopCanvas_Tr.SetParent(_activeBook.Transform, keepWorldPose: false);
        shopCanvas_Tr.LocalPosition = Vector3.Zero;
    }

    public void SetShopCanvasInactive() => shopCanvas_Tr?.SceneObject.SetActive(false);

    public void SetBookAsActive(BookScript _activeBook) => activeBook = _activeBook;

    /// <summary>Buys the active book with coins: it is unlocked and opened, then its price is taken.</summary>
    public void OnCoinBuyButtonPressed()
    {
        if (activeBook?.BookData is not { } book || activeBook.BookUnlocked) return;
        var hub = SceneServices.Find<IBookMenuHub>();
        // the button is offered only when the coins suffice; a press that races a coin change must not give the book away
        if (hub == null || hub.CoinsCount < book.BookPrice) return;
        BuyActiveBook();
        hub.ChangeCoinsCount(-book.BookPrice, true);
    }

    /// <summary>Buys the active book by watching a rewarded advertisement, or shows that none is available.</summary>
    public void OnRVBuyButtonPressed()
    {
        if (activeBook == null || activeBook.BookUnlocked) return;
        var facade = OrvikHelper_Script.OrvikHelperScript;
        if (facade == null || !facade.CheckRewardedAvailability(HintsPlace, false))
        {
            StartRoutine(NoAdsAvailableCoroutine());
            return;
        }

        var book = activeBook;
        facade.ShowRewarded(BuyBookPlace, () =>
        {
            if (!book.BookUnlocked)
            {
                activeBook = book;
                BuyActiveBook();
            }
        });
    }

    private IEnumerator NoAdsAvailableCoroutine()
    {
        GameAudio.Play(GameSound.Error);
        if (noAdsAvailableAnimation == null) yield break;
        noAdsAvailableAnimation.SetActive(true);
        yield return Wait.Frame;
        var player = noAdsAvailableAnimation.GetComponent<ClipPlayer>();
        if (player != null) yield return Wait.While(() => player.IsPlaying);
        else yield return Wait.Seconds(noAdsNoticeSeconds);
        yield return Wait.Frame;
        noAdsAvailableAnimation.SetActive(false);
    }

    private void BuyActiveBook()
    {
        if (activeBook?.BookData is not { } book) return;
        activeBook.BuyBook();
        GameAudio.Play(GameSound.Purchase);
        lockedBooksDatas.Remove(book);
        var store = SettingsStore.Current;
        if (booksManager != null) store.SetInt(BooksManager.activeBookIndexPrefs, booksManager.ActiveBookIndex);
        store.SetInt(book.BookSaveName + bookUnlockedPrefs, 1);
        store.FlushIfDirty();
        SetShopCanvasInactive();
        if (SceneServices.Find<IBookTutorial>() is { } tutorials)
        {
            tutorials.NextStep_Tutor2();
            tutorials.SetTutorial2_Completed();
        }
        booksManager?.OpenBook(activeBook);
    }
}
