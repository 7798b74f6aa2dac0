using System.Collections;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Game.Books;
using Darkroom.Game.Publisher;
using Darkroom.Game.Storage;
using Darkroom.Game.Tutorials;

namespace Darkroom.Game.Hub;

/// <summary>
/// The hub's book side: the book and pages manager of the last selected slot, the start-drawing button,
/// the hand-over to the drawing screen, the picture viewer, and what follows a stored picture.
/// </summary>
public sealed partial class GameManager
{
    public BooksManager? booksManager;
    public BookShopScript? bookShopScript;
    public PagesViewManager? pagesViewManager;
    public Book_SO? bookData;
    public SceneObject? startDrawButton_GO;
    public SceneObject? viewPicturesCanvas_GO;
    public Material? drawingMaterial;
    public MeshRenderer? render_MR;
    public SceneObject? newBookAvailableAnimation;

    /// <summary>How long the new-book notice stays when it has no clip of its own, in seconds.</summary>
    public float newBookNoticeSeconds = 2.2f;

    /// <summary>While true the books do not scroll or turn (set by the tutorials).</summary>
    public bool BlockBookScrolling;

    /// <summary>Raised when the viewer opens, with the slot's sketch and render.</summary>
    public event Action<Texture?, Texture?>? PicturesViewed;

    /// <summary>The viewer is open.</summary>
    public bool IsViewingPictures => viewPicturesCanvas_GO is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Records the pages manager and book of the slot just selected.</summary>
    public void MayStartDrawing(PagesViewManager _pagesViewManager, Book_SO _bookData)
    {
        pagesViewManager = _pagesViewManager;
        bookData = _bookData;
    }

    /// <summary>The same as <see cref="MayStartDrawing"/>.</summary>
    public void ShowPlayerPromptInput(PagesViewManager _pagesViewManager, Book_SO _bookData) => MayStartDrawing(_pagesViewManager, _bookData);

    public void SetStartDrawButtonActive(bool _active)
    {
        if (startDrawButton_GO is { IsDestroyed: false } button) button.SetActive(_active);
    }

    /// <summary>Whether the start-drawing button is shown.</summary>
    public bool IsStartDrawButtonActive => startDrawButton_GO is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Called by a book when it has closed.</summary>
    public void OnBookClose() => SetStartDrawButtonActive(false);

    /// <summary>The current book's save name and the order of its selected slot (null for a free slot).</summary>
    public (string _bookSaveName, Order_SO? _order_SO) GetPictureData()
    {
        if (bookData == null) return ("", null);
        return (bookData.BookSaveName, bookData.PromptAvailable() ? bookData.GetOrder() : null);
    }

    /// <summary>
    /// The start-drawing button: refuses without tokens, builds the drawing's prompt from the selected slot,
    /// tells the picture store where the result goes, and hands over to the drawing screen.
    /// </summary>
    public void StartDrawing()
    {
        TutorialManager.Tutorial_Manager?.NextStep_Tutor1();
        if (!IsPossibleToDraw())
        {
            moreTokensPopup?.Open(Economy.MoreTokensPopup.NotEnoughTokensMessage);
            return;
        }

        if (bookData == null || pagesViewManager?.SelectedPictureContainer is not { } slot) return;
        var isPlayerPrompt = !bookData.PromptAvailable();
        var prompt = isPlayerPrompt ? PromptData.ForPlayerPrompt(bookData) : PromptData.ForOrder(bookData.GetOrder());
        bookData.SelectedPromptData = prompt;
        PicturesSafeManager.PicturesSafe_Manager?.SetPictureData(bookData.BookSaveName, bookData.SelectedPictureIndex);
        var started = false;
        StartDrawingScreen(slot, prompt, isPlayerPrompt, ref started);
        if (!started) Darkroom.Engine.Diagnostics.Log.Warning("The drawing screen is not part of this build; the book menu stays");
    }

    // reports the level start, hides the book menu and starts the drawing screen on the slot; sets started when it did
    partial void StartDrawingScreen(BookPictureContainer slot, PromptData prompt, bool isPlayerPrompt, ref bool started);

    /// <summary>Opens the picture viewer on a done slot's sketch and render.</summary>
    public void ViewPictures(Material? _drawingMaterial, Texture? _drawingTex, Material? _renderMaterial)
    {
        HideBooksForPopup(false);
        if (viewPicturesCanvas_GO is { IsDestroyed: false } viewer) viewer.SetActive(true);
        drawingMaterial?.SetTexture(Material.MainTextureProperty, _drawingTex);
        if (render_MR != null && _renderMaterial != null) render_MR.SharedMaterial = _renderMaterial;
        PicturesViewed?.Invoke(_drawingTex, _renderMaterial?.MainTexture as Texture);
    }

    /// <summary>The viewer's close (button or Escape): the book menu returns with its free slot selected again.</summary>
    public void CloseViewPictures()
    {
        HideViewer();
        // the viewed slot stays selected only for "Draw again"; left as it is, "Draw" would redraw it unseen
        pagesViewManager?.SelectFreeSlotAfterViewing();
    }

    private void HideViewer()
    {
        ShowBooksForPopup(false);
        if (viewPicturesCanvas_GO is { IsDestroyed: false } viewer) viewer.SetActive(false);
    }

    /// <summary>The viewer's redraw: the slot shown is the selected one, so it is drawn again.</summary>
    public void OnRedrawPicturePressed()
    {
        if (!IsPossibleToDraw())
        {
            moreTokensPopup?.Open(Economy.MoreTokensPopup.NotEnoughTokensMessage);
            return;
        }

        HideViewer();
        StartDrawing();
    }

    /// <summary>Runs what follows a stored picture.</summary>
    public void DrawingFinished() => StartRoutine(DrawingFinished_Coroutine());

    /// <summary>Reports the level, refreshes the slot and the shop, then points to the next book or the next free slot.</summary>
    public IEnumerator DrawingFinished_Coroutine()
    {
        var facade = OrvikHelper_Script.OrvikHelperScript;
        if (pagesViewManager?.SelectedPictureContainer is { } slot) facade?.LevelCompleted(slot.PictureOverallIndex);
        facade?.ShowInterstitial("ad_interstitial_save");
        var tutorials = TutorialManager.Tutorial_Manager;
        tutorials?.Tutor1Finished();
        pagesViewManager?.OnPictureFinished();
        bookShopScript?.UpdateAvailableBooks(CoinsCount);
        if (bookShopScript != null && bookShopScript.NextBookIsAvailable())
        {
            // the purchase guide takes the player to the new book instead of the notice
            if (tutorials != null && tutorials.TryToStartTutorial2()) yield break;
            StartRoutine(NewBookAvailableCoroutine());
        }
        pagesViewManager?.SelectFirstPicture(pagesViewManager.pageNumber, true);
        yield break;
    }

    private IEnumerator NewBookAvailableCoroutine()
    {
        if (newBookAvailableAnimation is not { IsDestroyed: false } notice) yield break;
        notice.SetActive(true);
        yield return Wait.Frame;
        var player = notice.GetComponent<ClipPlayer>();
        if (player != null) yield return Wait.While(() => player.IsPlaying);
        else yield return Wait.Seconds(newBookNoticeSeconds);
        notice.SetActive(false);
    }
}
