using System.Collections;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Services;
using Orvik;

namespace Darkroom.Game.Books;

/// <summary>
/// The book menu: creates the 3D books from the book data, scrolls them as a carousel (a row that snaps to
/// the nearest book, or further after a fling) or as a two-column grid, remembers the active book, and opens
/// and closes books by running their animations. The mode is read from the remote configuration at every
/// decision. This file holds start-up, input and snapping; the grid and opening are in the other files.
/// </summary>
public sealed partial class BooksManager : Component
{
    /// <summary>Key of the book shown in the menu.</summary>
    public const string activeBookIndexPrefs = "ActiveBookIndex";

    /// <summary>Key of the grid's scroll position × 100 (written only).</summary>
    public const string gridPosPrefs = "GridPosPrefs";

    /// <summary>A press lifted sooner than this, in seconds, may open the book under it.</summary>
    public const float TapSeconds = 0.15f;

    /// <summary>The instance, set when it wakes.</summary>
    public static BooksManager? Books_Manager => SceneServices.Find<BooksManager>();

    public BookShopScript? bookShopScript;
    public Book_SO[] oldBooksData = [];
    public Book_SO[] newBooksData = [];
    private Book_SO[] booksData = [];

    /// <summary>Makes the 3D book of a book under a parent; set by the scene builder from the book's model name.</summary>
    public Func<Book_SO, Transform, BookScript>? bookTemplate;

    public Transform? booksParentTr;
    private BookScript[] books = [];
    public BookScript? ActiveBook;
    private int booksCount;
    public LayerMask bookLayer;
    public Camera? camera;
    public Transform? bookOpenPointTr;
    public SceneObject? bookMenuCanvasGO;
    public SceneObject? closeButton_GO;
    private bool bookSelected;
    private BookScript? selectedBookScript;
    public ScrollRect? booksScroll;
    public ScrollRect? gridScroll;
    private float snappedContentX;
    private float interBookWidth = 1f;

    /// <summary>Distance between the resting places of two neighbouring books in the row, in world units.</summary>
    public float bookSpacing = 1.3f;

    /// <summary>Slowest glide of a snap, in content units per second.</summary>
    public float minScrollSpeed = 3f;

    private bool isScrolling;
    private float tapTime;
    private float bookIndexF;
    private int activeBookIndex;
    private int negativeActiveBookIndex;
    private int activeBookIndexLowerClamp;
    private Routine? snapRoutine;

    /// <summary>The books, in list order; a book's index here is its <see cref="BookScript.BookIndex"/>.</summary>
    public IReadOnlyList<BookScript> Books => books;

    /// <summary>The book lists in use.</summary>
    public IReadOnlyList<Book_SO> BooksData => booksData;

    /// <summary>Index of the active book.</summary>
    public int ActiveBookIndex => activeBookIndex;

    /// <summary>A book is open or opening; the menu ignores input.</summary>
    public bool BookSelected => bookSelected;

    /// <summary>The book being opened or open.</summary>
    public BookScript? OpenBookScript => selectedBookScript;

    /// <summary>A snap is running.</summary>
    public bool IsScrolling => isScrolling;

    /// <summary>The carousel's continuous position (content x ÷ book spacing), the negated book index.</summary>
    public float BookIndexF => bookIndexF;

    private static bool GridMode => OrvikKit.gameConfig.GridMenu > 0;

    protected override void Awake() => SceneServices.For(SceneObject.Runtime).Set(this);

    protected override void OnDestroy()
    {
        SceneServices.For(SceneObject.Runtime).Remove(this);
    }

    /// <summary>Creates every book of the list in use and places the menu on the stored active book.</summary>
    public void Initialization()
    {
        bookMenuCanvasGO?.SetActive(false);
        closeButton_GO?.SetActive(true);
        booksData = OrvikKit.gameConfig.NewBooks > 0 ? newBooksData : oldBooksData;
        bookShopScript?.InitializeShop(booksData);

        var created = new List<BookScript>(booksData.Length);
        for (var i = 0; i < booksData.Length; i++)
        {
            var asset = booksData[i];
            if (bookTemplate == null || booksParentTr == null) break;
            var book = bookTemplate(asset, booksParentTr);
            book.SetBook(this, i, asset, camera, bookOpenPointTr);
            book.SceneObject.Name = book.SceneObject.Name.Replace("(Clone)", "_" + asset.BookSaveName, StringComparison.Ordinal);
            asset.BookOnScene = book;
            created.Add(book);
        }

        books = created.ToArray();
        booksCount = books.Length;
        activeBookIndexLowerClamp = 1 - booksCount;
        LayOutBooks();
        for (var i = 0; i < booksCount; i++)
        {
            books[i].SetBookPoses();
            if (i + 1 < booksCount)
            {
                books[i].RightNeighborBook = books[i + 1];
                books[i + 1].LeftNeighborBook = books[i];
            }
        }

        interBookWidth = booksCount > 1 ? books[1].Transform.Position.X - books[0].Transform.Position.X : bookSpacing;
        if (GridMode || MathF.Abs(interBookWidth) < 1e-4f) interBookWidth = bookSpacing;

        // a stored index from a longer book list (or a damaged file) would point at no book
        activeBookIndex = booksCount == 0 ? 0 : Math.Clamp(SettingsStore.Current.GetInt(activeBookIndexPrefs, 0), 0, booksCount - 1);
        negativeActiveBookIndex = -activeBookIndex;
        ActiveBook = booksCount > 0 ? books[activeBookIndex] : null;

        if (!GridMode)
        {
            booksScroll?.SceneObject.SetActive(true);
            gridScroll?.SceneObject.SetActive(false);
            if (booksScroll?.Content is { } content)
            {
                content.AnchoredPosition = new Vector2(interBookWidth * negativeActiveBookIndex, content.AnchoredPosition.Y);
                content.SizeDelta = booksCount >= 9 ? new Vector2(10.7f, 2f) : new Vector2(7f, 2f);
            }

            snappedContentX = interBookWidth * negativeActiveBookIndex;
            bookIndexF = negativeActiveBookIndex;
            ActiveBook?.SetSelectionColliderActive(true);
            ActiveBook?.SetBookScale(1f);
            FollowScroll();
        }
        else
        {
            booksScroll?.SceneObject.SetActive(false);
            gridScroll?.SceneObject.SetActive(true);
            InitializeGrid();
        }

        bookShopScript?.UpdateAvailableBooks(SceneServices.Find<IBookMenuHub>()?.CoinsCount ?? 0);
        if (!GridMode && ActiveBook is { BookUnlocked: false }) bookShopScript?.SetShopCanvasActive(ActiveBook);
    }

    protected override void Update()
    {
        if (bookSelected) return;
        var pointer = Pointer;
        if (pointer.Pressed)
        {
            tapTime = Clock.Time;
            // a new drag takes over from a glide still running
            if (snapRoutine is { IsRunning: true }) StopSnap();
        }

        if (pointer.Held && !GridMode) UpdateBooksScale();
        if (!pointer.Released) return;
        if (!GridMode)
        {
            StopSnap();
            isScrolling = true;
            snapRoutine = StartRoutine(EndScrollCoroutine());
        }

        if (isScrolling) return;
        if (Clock.Time - tapTime < TapSeconds && !IsUnderPopup(pointer.Position) && TryTapBook(pointer.Position, out var book)) OpenBook(book);
    }

    // the pointer is read raw, so a tap on a card lying over the menu (settings, offers) would also land on the book under it
    private bool IsUnderPopup(Vector2 screenPoint) =>
        UiSystem.Of(SceneObject.Runtime).Raycast(screenPoint) is { } hit && hit.SceneObject.GetComponentInParent<Popup>() != null;

    protected override void LateUpdate()
    {
        FollowScroll();
        // the open book's interface belongs over an open book; a popup closing over the shelf must not leave it up
        if (!bookSelected && bookMenuCanvasGO is { ActiveSelf: true } canvas) canvas.SetActive(false);
    }

    private void StopSnap()
    {
        StopRoutine(snapRoutine);
        snapRoutine = null;
        isScrolling = false;
    }

    private bool TryTapBook(Vector2 screenPoint, out BookScript book)
    {
        book = null!;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray, out var hit, BookScript.RayLength, bookLayer)) return false;
        if (hit.Collider.SceneObject.GetComponentInParent<BookScript>() is not { } found) return false;
        book = found;
        return true;
    }

    /// <summary>Carousel: the book nearest the centre grows toward its active size while the row moves.</summary>
    public void UpdateBooksScale()
    {
        if (booksScroll?.Content is not { } content || booksCount == 0) return;
        var x = content.AnchoredPosition.X;
        bookIndexF = x / interBookWidth;
        var f = -bookIndexF;
        var hi = Math.Clamp((int)MathF.Ceiling(f), 0, booksCount - 1);
        var lo = Math.Clamp((int)MathF.Floor(f), 0, booksCount - 1);
        var r = hi == lo ? 0f : MathUtil.Clamp01((f - lo) / (hi - lo));
        books[hi].SetBookScale(r);
        books[lo].SetBookScale(1f - r);
        if (MathF.Abs(snappedContentX - x) > 0.5f) bookShopScript?.SetShopCanvasInactive();
    }

    /// <summary>Glides the row to the nearest book, or after a fling a few books further, and makes it the active book.</summary>
    public IEnumerator EndScrollCoroutine()
    {
        if (booksScroll?.Content is not { } content || booksCount == 0)
        {
            isScrolling = false;
            yield break;
        }

        var v = booksScroll.Velocity.X;
        var speed = MathF.Max(minScrollSpeed, MathF.Abs(v));
        int c;
        if (MathF.Abs(v) < 0.1f)
        {
            c = MathUtil.RoundToInt(bookIndexF);
        }
        else
        {
            var n = (int)MathF.Floor(speed / minScrollSpeed) - 1;
            c = v < 0f ? (int)MathF.Floor(bookIndexF) - n : (int)MathF.Ceiling(bookIndexF) + n;
        }

        negativeActiveBookIndex = Math.Clamp(c, activeBookIndexLowerClamp, 0);
        var target = interBookWidth * negativeActiveBookIndex;
        booksScroll.StopMovement();
        while (content.AnchoredPosition.X != target)
        {
            var x = MathUtil.MoveTowards(content.AnchoredPosition.X, target, speed * Clock.DeltaTime);
            content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
            UpdateBooksScale();
            FollowScroll();
            yield return Wait.Frame;
        }

        snappedContentX = target;
        isScrolling = false;
        ActiveBook?.SetSelectionColliderActive(false);
        activeBookIndex = -negativeActiveBookIndex;
        ActiveBook = books[activeBookIndex];
        ActiveBook.SetSelectionColliderActive(true);
        if (ActiveBook.BookUnlocked) SaveActiveBook();
        else bookShopScript?.SetShopCanvasActive(ActiveBook);
    }

    /// <summary>Moves the row (carousel) or the grid to a book, for the purchase guide.</summary>
    public IEnumerator ScrollToNextBook(int _nextBookIndex)
    {
        if (!GridMode)
        {
            if (booksScroll?.Content is null || booksCount == 0) yield break;
            // the guide's book, not the one after the open book: books bought out of order lie anywhere on the shelf
            StopSnap();
            bookIndexF = -Math.Clamp(_nextBookIndex, 0, booksCount - 1);
            booksScroll.Velocity = Vector2.Zero;
            yield return StartRoutine(EndScrollCoroutine());
            yield break;
        }

        if (gridScroll?.Content is not { } grid) yield break;
        var target = MathF.Floor(_nextBookIndex / 2f) * 1.35f;
        while (grid.AnchoredPosition.Y != target)
        {
            var y = MathUtil.MoveTowards(grid.AnchoredPosition.Y, target, gridAutoscrollSpeed * Clock.DeltaTime);
            grid.AnchoredPosition = new Vector2(0f, y);
            FollowScroll();
            yield return Wait.Frame;
        }
    }

    /// <summary>Carousel: glides one book to the right (<paramref name="delta"/> 1) or left (−1), as the arrow keys do.</summary>
    public void StepCarousel(int delta)
    {
        if (bookSelected || GridMode || booksScroll == null || booksCount == 0) return;
        StopSnap();
        bookIndexF = negativeActiveBookIndex - delta;
        booksScroll.Velocity = Vector2.Zero;
        isScrolling = true;
        snapRoutine = StartRoutine(EndScrollCoroutine());
    }

    /// <summary>Stores the active book's index.</summary>
    public void SaveActiveBook()
    {
        var store = SettingsStore.Current;
        store.SetInt(activeBookIndexPrefs, activeBookIndex);
        store.FlushIfDirty();
    }

    /// <summary>Enables or disables both scroll views.</summary>
    public void BookScrollActive(bool _active)
    {
        if (booksScroll != null) booksScroll.Enabled = _active;
        if (gridScroll != null) gridScroll.Enabled = _active;
    }

    public void SetCloseButtonActive(bool _active) => closeButton_GO?.SetActive(_active);

    /// <summary>Whether the close button is on screen and can be pressed.</summary>
    public bool IsCloseButtonShown =>
        closeButton_GO is { IsDestroyed: false, ActiveInHierarchy: true } close
        && (close.GetComponent<Button>() is not { } button || button.IsInteractable);

    /// <summary>Whether the scroll view of the current mode takes drags.</summary>
    public bool IsScrollEnabled => (GridMode ? gridScroll : booksScroll) is not { } scroll || scroll.Enabled;

    public void SetBookMenuCanvasActive(bool _active) => bookMenuCanvasGO?.SetActive(_active);

    /// <summary>Makes every slot of every book available (the debug panel's unlock).</summary>
    public void UnlockFullContent()
    {
        foreach (var book in books) book.PagesViewManager?.OpenAllPictures();
    }

    // the books hang under a plain transform that follows the scroll content: x in the row, z in the grid
    private void FollowScroll()
    {
        if (booksParentTr == null) return;
        var p = booksParentTr.LocalPosition;
        if (!GridMode && booksScroll?.Content is { } row) p.X = row.AnchoredPosition.X;
        else if (GridMode && gridScroll?.Content is { } grid) p.Z = grid.AnchoredPosition.Y;
        booksParentTr.LocalPosition = p;
    }
}
