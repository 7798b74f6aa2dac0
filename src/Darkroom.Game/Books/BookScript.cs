using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Economy;
using Darkroom.Game.Services;
using Orvik;

namespace Darkroom.Game.Books;

/// <summary>
/// One 3D book of the book menu. This file holds its menu side: its label, its lock with price and buy
/// buttons, and its part in the carousel (growing when centred, sliding aside while a neighbour opens).
/// Opening and closing, and turning pages, are in the other files of this class.
/// </summary>
public sealed partial class BookScript : Component
{
    public BooksManager? booksManager;
    public int BookIndex;
    public BookScript? LeftNeighborBook;
    public BookScript? RightNeighborBook;
    public float neighborSideDrag = 1.2f;
    private float startLocalX;
    private float leftLocalDragX;
    private float rightLocalDragX;

    public SceneObject? coinBuyButton_GO;
    public SceneObject? adsBuyButton_GO;
    public Transform? BuyButtonTutorPoint_Tr;
    public bool BookUnlocked;
    public bool BookAvailable;
    public SceneObject? bookLockedParent_GO;
    public SceneObject? bookLock_GO;
    public MeshRenderer? bookLockCover_MR;
    public Material? bookUnavailable_Mat;
    public Material? bookAvailable_Mat;
    public Label? bookPriceText;
    public Transform? bookScaler;
    private float defaultBookScale = 1f;

    /// <summary>Authored as a factor of the resting scale; <see cref="SetBook"/> turns it into the absolute active scale.</summary>
    public float activeBookScale = 1.25f;

    public Curve bookCanvasDissolve_Curve = Curve.Linear(0f, 0f, 1f, 1f);
    public CanvasGroup? bookCanvasGroup;
    public RectTransform? bookCanvas_RectTr;
    private float defaultCanvasHeight;
    public float minCanvasHeight = 120f;
    public Transform? bookCanvasParentTr;
    public Label? bookNameText;
    public Label? bookDescription_Text;

    /// <summary>The label's height under the row's active book, in canvas units; 0 keeps the authored height.</summary>
    public float carouselLabelHeight;
    public Collider? selectionCollider;
    public SkinnedMeshRenderer? bookCover_SMR;

    /// <summary>The book's title printed on its front cover.</summary>
    public Label? coverTitleText;

    /// <summary>The label's description and progress, faded out with the label's height on books that are not centred.</summary>
    public CanvasGroup? bookDetailsGroup;

    /// <summary>The book's own buy buttons, shown in the grid; the carousel offers the shop's floating buttons instead.</summary>
    public SceneObject? gridBuyButtons_GO;

    /// <summary>The book's data.</summary>
    public Book_SO? BookData => bookData;

    /// <summary>The scale the book rests at when it is not centred.</summary>
    public float DefaultBookScale => defaultBookScale;

    /// <summary>The absolute scale of the centred book.</summary>
    public float ActiveBookScale => activeBookScale;

    private static bool GridMode => OrvikKit.gameConfig.GridMenu > 0;

    /// <summary>Sets the book up for the carousel: its data, its label, cover, lock and, when unlocked, its pages.</summary>
    public void SetBook(BooksManager _booksManager, int _bookIndex, Book_SO _bookData, Camera? _camera, Transform? _bookOpenPointTr)
    {
        booksManager = _booksManager;
        BookIndex = _bookIndex;
        if (bookScaler != null)
        {
            defaultBookScale = bookScaler.LocalScale.X;
            activeBookScale = defaultBookScale * activeBookScale;
        }

        camera = _camera;
        bookOpenPointTr = _bookOpenPointTr;
        bookData = _bookData;
        if (bookNameText != null) bookNameText.Text = _bookData.BookName;
        if (coverTitleText != null) coverTitleText.Text = _bookData.BookName;
        bookSaveName = _bookData.BookSaveName;
        if (bookDescription_Text != null) bookDescription_Text.Text = _bookData.BookDescription;
        if (bookCover_SMR != null)
        {
            bookCover_SMR.SharedMaterials = [CoverMaterials.Make(_bookData.BookCoverMaterial_1), CoverMaterials.Make(_bookData.BookCoverMaterial_2), CoverMaterials.Make(_bookData.BookCoverMaterial_2)];
        }

        turnRatioMinClamp = -middlePage - 0.49f;
        turnRatioMaxClamp = middlePage + 0.49f;
        BookUnlocked = _bookData.BookUnlocked;
        if (BookUnlocked) PagesViewManager?.ExternalInitialization(_bookData);
        SetBookLock();
        // the row's active book has room under it for the whole description; the grid's rows do not
        if (bookCanvas_RectTr != null && !GridMode && carouselLabelHeight > 0f)
            bookCanvas_RectTr.SizeDelta = new Vector2(bookCanvas_RectTr.SizeDelta.X, carouselLabelHeight);
        bookDescription_Text?.SceneObject.SetActive(!GridMode);
        if (bookCanvas_RectTr != null) defaultCanvasHeight = bookCanvas_RectTr.SizeDelta.Y;
        gridBuyButtons_GO?.SetActive(GridMode);
        if (!GridMode) SetCanvasHeight(minCanvasHeight);
        else SetSelectionColliderActive(true);
    }

    /// <summary>Records the resting place in the row, and the places slid aside to the left and the right.</summary>
    public void SetBookPoses()
    {
        startLocalX = Transform.LocalPosition.X;
        leftLocalDragX = startLocalX - neighborSideDrag;
        rightLocalDragX = startLocalX + neighborSideDrag;
    }

    public void MoveLeft(float _ratio) => Transform.LocalPosition = new Vector3(startLocalX + Math.Clamp(_ratio, 0f, 1f) * (leftLocalDragX - startLocalX), 0f, 0f);

    public void MoveRight(float _ratio) => Transform.LocalPosition = new Vector3(startLocalX + Math.Clamp(_ratio, 0f, 1f) * (rightLocalDragX - startLocalX), 0f, 0f);

    /// <summary>Carousel only: 0 rests the book at its normal size, 1 shows it at its active size with its full label.</summary>
    public void SetBookScale(float _scaleRatio)
    {
        if (GridMode) return;
        var r = Math.Clamp(_scaleRatio, 0f, 1f);
        var scale = defaultBookScale + r * (activeBookScale - defaultBookScale);
        if (bookScaler != null) bookScaler.LocalScale = new Vector3(scale, scale, scale);
        SetCanvasHeight(minCanvasHeight + r * (defaultCanvasHeight - minCanvasHeight));
    }

    private void SetCanvasHeight(float height)
    {
        if (bookCanvas_RectTr == null) return;
        bookCanvas_RectTr.SizeDelta = new Vector2(bookCanvas_RectTr.SizeDelta.X, height);
        if (bookDetailsGroup != null)
            bookDetailsGroup.Alpha = defaultCanvasHeight > minCanvasHeight ? Math.Clamp((height - minCanvasHeight) / (defaultCanvasHeight - minCanvasHeight), 0f, 1f) : 1f;
    }

    /// <summary>Shows the lock group exactly on a locked book, with its price.</summary>
    public void SetBookLock()
    {
        bookLockedParent_GO?.SetActive(!BookUnlocked);
        if (BookUnlocked)
        {
            coinBuyButton_GO?.SetActive(false);
            adsBuyButton_GO?.SetActive(false);
        }
        else if (bookPriceText != null && bookData != null)
        {
            bookPriceText.Text = CounterText.LetterizeZeros(bookData.BookPrice);
        }
    }

    /// <summary>On a locked book: the coin offer when the player can pay, otherwise the padlock and the advertisement offer.</summary>
    public void SetBookAvailability(bool _available)
    {
        BookAvailable = _available;
        if (BookUnlocked) return;
        bookLock_GO?.SetActive(!_available);
        if (bookLockCover_MR != null) bookLockCover_MR.SharedMaterial = _available ? bookAvailable_Mat : bookUnavailable_Mat;
        coinBuyButton_GO?.SetActive(_available);
        adsBuyButton_GO?.SetActive(!_available);
        // the first drawing's guide keeps the player on the free book
        if (SceneServices.Find<IBookTutorial>() is not { Tutor1_On: true }) return;
        coinBuyButton_GO?.SetActive(false);
        adsBuyButton_GO?.SetActive(false);
    }

    public void OnCoinBuyButtonPressed()
    {
        var shop = booksManager?.bookShopScript;
        if (shop == null) return;
        shop.SetBookAsActive(this);
        shop.OnCoinBuyButtonPressed();
    }

    public void OnRVBuyButtonPressed()
    {
        var shop = booksManager?.bookShopScript;
        if (shop == null) return;
        shop.SetBookAsActive(this);
        shop.OnRVBuyButtonPressed();
    }

    /// <summary>Unlocks the book after a purchase and builds its pages.</summary>
    public void BuyBook()
    {
        BookUnlocked = true;
        SetBookLock();
        if (bookData != null) PagesViewManager?.ExternalInitialization(bookData);
    }

    /// <summary>Switches the tap target on or off; a locked book's stays as it is.</summary>
    public void SetSelectionColliderActive(bool _enabled)
    {
        if (!BookUnlocked || selectionCollider == null) return;
        selectionCollider.Enabled = _enabled;
    }
}
