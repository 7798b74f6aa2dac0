using System.Collections;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Services;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Books;

/// <summary>
/// The pages of one 3D book: builds its spreads once, numbers the slots, fills them from the picture store,
/// decides which empty slots may be drawn (the first three empty ones of the book), keeps the progress
/// slider, selects the slot the next drawing goes to, and turns the page or closes the book when the
/// current spread has nothing left to draw.
/// </summary>
public sealed class PagesViewManager : Component
{
    /// <summary>How many empty slots past the done ones are open for drawing.</summary>
    public const int OpenEmptySlots = 3;

    /// <summary>Caption of an empty free slot.</summary>
    public const string FreeSlotCaption = "Your Try";

    /// <summary>Slots per book in the game-wide numbering reported to analytics.</summary>
    public const int OverallSlotsPerBook = 20;

    public string bookSaveName = "";
    public BookScript? bookScript;
    public Slider? bookProgressSlider;
    public Book_SO? bookData;
    public int pageNumber;

    /// <summary>The book's spreads in order (their page anchors are authored).</summary>
    public List<PageViewData> pageViewDatas = new();

    /// <summary>Builds one page of slots under an anchor; set by the scene builder from the book's page layout.</summary>
    public Func<Book_SO, Transform, PageViewContainer>? pageTemplate;

    /// <summary>
    /// Whether pictures saved in earlier runs are decoded after start-up, a slot a frame, instead of all while
    /// the pages are built: a book's slots are counted and laid out at once, and show a blank sheet until their
    /// pictures arrive (the spread a book opens on, first).
    /// </summary>
    public bool decodeLater;

    /// <summary>What a slot shows while its saved pictures wait to be decoded.</summary>
    public Texture? waitingTexture;

    private readonly List<(BookPictureContainer Slot, int Spread)> waiting = new();
    private Routine? decoding;
    private PageViewData? thisPageViewDatas;
    private int picturesDoneCount;
    private int picturesTargetCount;
    private bool initialized;

    /// <summary>The slot selected for the next drawing or view.</summary>
    public BookPictureContainer? SelectedPictureContainer { get; private set; }

    /// <summary>While false, taps on slots are ignored (a popup covers the book menu).</summary>
    public bool IsEnabled { get; set; } = true;

    /// <summary>The number of done slots counted so far.</summary>
    public int PicturesDoneCount => picturesDoneCount;

    /// <summary>Slots whose saved pictures are still to be decoded.</summary>
    public int WaitingSlots => waiting.Count;

    /// <summary>The book's pages have been built.</summary>
    public bool IsInitialized => initialized;

    /// <summary>The spread shown now.</summary>
    public PageViewData? CurrentSpread => thisPageViewDatas;

    /// <summary>Builds the book's pages under the authored anchors, numbers the slots and fills them from the picture store.</summary>
    public void ExternalInitialization(Book_SO _bookData)
    {
        if (initialized) return;
        bookData = _bookData;
        bookSaveName = _bookData.BookSaveName;
        var a = 0;
        var o = OverallSlotsPerBook * (bookScript?.BookIndex ?? 0);
        foreach (var spread in pageViewDatas)
        {
            spread.FirstPictureIndex = a;
            var slots = new List<BookPictureContainer>();
            spread.LeftPageView = BuildPage(_bookData, spread.LeftPageViewPlace_Tr, a, o, slots);
            spread.RightPageView = BuildPage(_bookData, spread.RightPageViewPlace_Tr, a, o, slots);
            spread.PictureContainers = slots.ToArray();
            spread.LastPictureIndex = a + slots.Count;
            a += slots.Count;
            o += slots.Count;
            foreach (var slot in slots) slot.SetColliderParentActive(false);
        }

        picturesTargetCount = _bookData.PromptsCount();
        initialized = true;
        deferring = decodeLater;
        UpdateAllPages();
        deferring = false;
        if (waiting.Count > 0 && SceneObject.ActiveInHierarchy) decoding = StartRoutine(DecodeWaiting());
    }

    private bool deferring;

    // one waiting slot a frame, the current spread's first; a slot whose file does not decode goes back to empty
    private IEnumerator DecodeWaiting()
    {
        while (waiting.Count > 0)
        {
            yield return Wait.Frame;
            DecodeNext();
        }

        decoding = null;
    }

    private void DecodeNext()
    {
        var next = 0;
        for (var i = 0; i < waiting.Count; i++)
        {
            if (Math.Abs(waiting[i].Spread - pageNumber) < Math.Abs(waiting[next].Spread - pageNumber)) next = i;
        }

        var (slot, spread) = waiting[next];
        waiting.RemoveAt(next);
        var store = PicturesSafeManager.PicturesSafe_Manager;
        if (store != null && store.GetPicturesContainer(bookSaveName, slot.PictureIndex, out var drawing, out var render))
        {
            slot.SetPicturesContainer(drawing!, render!, true);
            return;
        }

        // counted as done from its file's presence, but the file holds no pictures: the slot is empty after all
        slot.ResetToEmpty();
        picturesDoneCount--;
        UpdatePage(spread, false);
        for (var p = 0; p < pageViewDatas.Count; p++) UpdatePicturesAvailability(p);
        UpdateSlider();
    }

    /// <summary>Decodes at once the waiting pictures of spread <paramref name="p"/> (a spread coming into view).</summary>
    public void DecodeSpreadNow(int p)
    {
        while (true)
        {
            var index = waiting.FindIndex(w => w.Spread == p);
            if (index < 0) return;
            var (slot, _) = waiting[index];
            waiting.RemoveAt(index);
            waiting.Insert(0, (slot, p));
            var before = pageNumber;
            pageNumber = p;
            DecodeNext();
            pageNumber = before;
        }
    }

    private PageViewContainer? BuildPage(Book_SO book, Transform? anchor, int first, int overallFirst, List<BookPictureContainer> slots)
    {
        if (anchor == null || pageTemplate == null) return null;
        var page = pageTemplate(book, anchor);
        foreach (var slot in page.PictureContainers)
        {
            slot.PictureIndex = first + slots.Count;
            slot.PictureOverallIndex = overallFirst + slots.Count;
            slots.Add(slot);
        }

        return page;
    }

    /// <summary>Refreshes every spread from the picture store, then their availability and the slider.</summary>
    public void UpdateAllPages()
    {
        for (var p = 0; p < pageViewDatas.Count; p++) UpdatePage(p, false);
        for (var p = 0; p < pageViewDatas.Count; p++) UpdatePicturesAvailability(p);
        UpdateSlider();
    }

    /// <summary>Fills the slots of spread <paramref name="p"/> from the picture store; done slots are refreshed only when forced.</summary>
    public void UpdatePage(int p, bool force)
    {
        if (p < 0 || p >= pageViewDatas.Count || bookData == null) return;
        var spread = pageViewDatas[p];
        var store = PicturesSafeManager.PicturesSafe_Manager;
        for (var i = 0; i < spread.PictureContainers.Length; i++)
        {
            var s = spread.FirstPictureIndex + i;
            if (s >= spread.LastPictureIndex) break;
            var slot = spread.PictureContainers[i];
            if (!force && slot.PictureIsDone) continue;
            if (deferring && store != null && store.FindThisNewPicturesContainer(bookSaveName, s) == null && store.HasPicturesContainer(bookSaveName, s))
            {
                var blank = waitingTexture ?? new Texture(2, 2);
                slot.SetPicturesContainer(blank, blank, false);
                slot.AwaitsPictures = true;
                picturesDoneCount++;
                waiting.Add((slot, p));
                continue;
            }

            if (store != null && store.GetPicturesContainer(bookSaveName, s, out var drawing, out var render))
            {
                var wasDone = slot.PictureIsDone;
                slot.SetPicturesContainer(drawing!, render!, force);
                if (!wasDone) picturesDoneCount++;
            }
            else
            {
                slot.SetEmptyContainer(bookData.PromptAvailable(s) ? bookData.GetShortPrompt(s) : FreeSlotCaption);
            }
        }
    }

    /// <summary>Opens the first <see cref="OpenEmptySlots"/> empty slots past the done count on spread <paramref name="p"/> and locks the rest.</summary>
    public void UpdatePicturesAvailability(int p)
    {
        if (p < 0 || p >= pageViewDatas.Count) return;
        var spread = pageViewDatas[p];
        for (var i = 0; i < spread.PictureContainers.Length; i++)
        {
            var slot = spread.PictureContainers[i];
            if (slot.PictureIsDone) continue;
            slot.SetContainerAvailable(spread.FirstPictureIndex + i < picturesDoneCount + OpenEmptySlots);
        }
    }

    /// <summary>Switches the tap colliders' parents of spread <paramref name="p"/> on or off.</summary>
    public void SetPicturesCollidersActive(int p, bool _active)
    {
        if (p < 0 || p >= pageViewDatas.Count) return;
        foreach (var slot in pageViewDatas[p].PictureContainers) slot.SetColliderParentActive(_active);
    }

    /// <summary>The book now shows spread <paramref name="_pageNumber"/>: its slots take taps and its first free slot is selected.</summary>
    public void NewPageOpened(int _pageNumber)
    {
        SceneServices.Find<IBookMenuHub>()?.SetStartDrawButtonActive(false);
        if (thisPageViewDatas != null)
        {
            foreach (var slot in thisPageViewDatas.PictureContainers) slot.SetColliderParentActive(false);
        }

        pageNumber = _pageNumber;
        // the spreads in view, and the ones a turn shows next, get their saved pictures now
        for (var p = _pageNumber - 1; p <= _pageNumber + 1; p++) DecodeSpreadNow(p);
        thisPageViewDatas = _pageNumber >= 0 && _pageNumber < pageViewDatas.Count ? pageViewDatas[_pageNumber] : null;
        if (thisPageViewDatas != null)
        {
            foreach (var slot in thisPageViewDatas.PictureContainers) slot.SetColliderParentActive(true);
        }

        SelectFirstPicture(_pageNumber, false);
    }

    /// <summary>Selects a tapped slot: an empty one is highlighted for drawing, a done one opens the picture viewer.</summary>
    public void SelectPictureContainer(BookPictureContainer _selectedPictureContainer)
    {
        if (!_selectedPictureContainer.IsAvailable || !IsEnabled || bookData == null) return;
        if (_selectedPictureContainer.AwaitsPictures)
        {
            var index = waiting.FindIndex(w => w.Slot == _selectedPictureContainer);
            if (index >= 0) DecodeSpreadNow(waiting[index].Spread);
            if (!_selectedPictureContainer.IsAvailable) return;
        }

        SelectedPictureContainer?.UnselectPicture();
        SelectedPictureContainer = _selectedPictureContainer;
        bookData.SelectedPictureIndex = _selectedPictureContainer.PictureIndex;
        SceneServices.Find<IBookMenuHub>()?.MayStartDrawing(this, bookData);
        if (_selectedPictureContainer.IsEmpty) _selectedPictureContainer.SelectPicture();
        else ShowFullPictures(_selectedPictureContainer);
    }

    // a retry may have written a slot's file at any moment (a new drawing, a store): the marks follow the store
    protected override void LateUpdate()
    {
        if (Clock.FrameCount % 30 != 0 || PicturesSafeManager.PicturesSafe_Manager is not { } store) return;
        var anyUnsaved = store.UnsavedCount > 0;
        foreach (var spread in pageViewDatas)
        {
            foreach (var slot in spread.PictureContainers)
            {
                slot.SetUnsavedMark(anyUnsaved && slot.PictureIsDone && store.IsUnsaved(bookSaveName, slot.PictureIndex));
            }
        }
    }

    // the slot shows small copies; the viewer and its export get the full pictures, decoded for this view only
    private void ShowFullPictures(BookPictureContainer slot)
    {
        Texture? drawing = null, render = null;
        PicturesSafeManager.PicturesSafe_Manager?.GetFullPictures(bookSaveName, slot.PictureIndex, out drawing, out render);
        slot.ShowPictures(drawing, render);
    }

    /// <summary>Selects the first free slot of the current spread.</summary>
    public void SelectFirstPicture(bool _autoTurnIfNothingSelected) => SelectFirstPicture(pageNumber, _autoTurnIfNothingSelected);

    /// <summary>
    /// Selects the first free, available slot of spread <paramref name="page"/> and shows the start-drawing
    /// button; when there is none and <paramref name="_autoTurnIfNothingSelected"/> is set, turns to the next
    /// spread, or closes the book on the last one.
    /// </summary>
    public void SelectFirstPicture(int page, bool _autoTurnIfNothingSelected)
    {
        if (page >= 0 && page < pageViewDatas.Count)
        {
            foreach (var slot in pageViewDatas[page].PictureContainers)
            {
                if (slot.PictureIsDone || !slot.IsAvailable) continue;
                SelectPictureContainer(slot);
                SceneServices.Find<IBookMenuHub>()?.SetStartDrawButtonActive(true);
                return;
            }
        }

        if (!_autoTurnIfNothingSelected) return;
        SceneServices.Find<IBookMenuHub>()?.SetStartDrawButtonActive(false);
        if (page >= pageViewDatas.Count - 1) BooksManager.Books_Manager?.CloseBook();
        else bookScript?.AutoTurnNextPage();
    }

    /// <summary>
    /// After the viewer closed on a done slot: the first free slot of the spread is selected again, or, when the
    /// spread has none, nothing is and the start-drawing button hides.
    /// </summary>
    public void SelectFreeSlotAfterViewing()
    {
        if (SelectedPictureContainer is not { IsEmpty: false } viewed) return;
        SelectFirstPicture(pageNumber, false);
        if (SelectedPictureContainer != viewed) return;
        viewed.UnselectPicture();
        SelectedPictureContainer = null;
        SceneServices.Find<IBookMenuHub>()?.SetStartDrawButtonActive(false);
    }

    /// <summary>After a drawing was stored: the slot shows its new pair, the progress and the availability follow.</summary>
    public void OnPictureFinished()
    {
        UpdatePage(pageNumber, true);
        UpdateSlider();
        UpdatePicturesAvailability(pageNumber);
        UpdatePicturesAvailability(pageNumber + 1);
    }

    /// <summary>Opens every slot of the book for drawing.</summary>
    public void OpenAllPictures()
    {
        foreach (var spread in pageViewDatas)
        {
            foreach (var slot in spread.PictureContainers) slot.SetContainerAvailable(true);
        }

        SelectFirstPicture(pageNumber, false);
    }

    private void UpdateSlider()
    {
        if (bookProgressSlider == null) return;
        // done free slots count too, so the ratio can pass 1; the slider clamps it
        bookProgressSlider.SetValueWithoutNotify(picturesTargetCount == 0 ? 1f : (float)picturesDoneCount / picturesTargetCount);
    }
}
