/*
 * Tests page turning, slot selection, saved progress and the loading of stored pictures in an open
 * book. Most scenes start from a settings value or picture files written before the main scene
 * loads, then drag, tap or press keys and compare the book's PageNumber with the number its
 * PagesViewManager holds and the one in the settings. A forward turn lowers TurnRatio and raises
 * the page number. Finished pictures enter through the shared picture store, which must be told
 * the book and slot first. The last class builds a longer book by hand to reach the middle zone.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Storage;
using Darkroom.Game.Books;
using Darkroom.Game.Scenes;
using Darkroom.Game.Storage;
using Xunit;

namespace Darkroom.Game.Tests.Books;

public class BookPagesTests
{
    /// <summary>
    /// The scene runs this before it loads the main scene, so the book finds the page as if an
    /// earlier run had saved it.
    /// </summary>
    private static Action<SettingsStore> OpenOn(int page) => s => s.SetInt("Tutorial" + BookScript.bookOpenPagePrefs, page);

    [Theory]
    // from the first spread (turn 2) forward: the spread moves on each time the rounded turn changes
    [InlineData(-0.4f, 0, 1.6f)]
    [InlineData(-0.6f, 1, 1.4f)]
    [InlineData(-1.4f, 1, 0.6f)]
    [InlineData(-1.6f, 2, 0.4f)]
    public void Dragging_the_pages_of_the_first_spread_moves_the_spread_as_the_rounded_turn_changes(float drag, int page, float turn)
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        Assert.Equal(2f, book.TurnRatio);

        // The press is held, because a release would settle the turn on a whole page and hide the
        // fraction under test.
        scene.Turn(book, drag, release: false);

        // The turn starts at 2 and the page is 2 minus the rounded turn: a drag of −0.4 gives 1.6,
        // which rounds to 2 and stays on page 0, while −0.6 gives 1.4, which rounds to 1 and moves
        // to page 1.
        Assert.Equal(turn, book.TurnRatio, 3);
        Assert.Equal(page, book.PageNumber);
        // The page is saved while the finger is still down, not on release.
        Assert.Equal(page, scene.Game.Settings.GetInt("Tutorial" + BookScript.bookOpenPagePrefs, 0));
        Assert.Equal(page, book.PagesViewManager!.pageNumber);
    }

    [Theory]
    [InlineData(-0.6f, 3)]
    [InlineData(-0.45f, 2)]
    [InlineData(-0.4f, 2)]
    [InlineData(0.4f, 2)]
    [InlineData(0.6f, 1)]
    public void A_release_settles_the_turn_on_the_nearest_whole_page(float drag, int page)
    {
        using var scene = new BookMenuScene(save: OpenOn(2));
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        Assert.Equal(2, book.PageNumber);
        Assert.Equal(0f, book.TurnRatio);

        scene.Turn(book, drag);

        Assert.Equal(page, book.PageNumber);
        // Spread 2 rests at turn 0. A drag of −0.6 settles at −1 on page 3 and 0.6 at 1 on page 1,
        // while −0.45 falls back to 0.
        Assert.Equal(2 - page, book.TurnRatio);
        Assert.Equal(page, book.PagesViewManager!.pageNumber);
    }

    [Fact]
    public void The_saved_page_opens_the_book_there_and_an_out_of_range_one_opens_the_last_spread()
    {
        // The block disposes the first scene before the second is made. Both set the static
        // AppPaths, and Dispose resets them, so overlapping scenes would disturb each other.
        using (var scene = new BookMenuScene(save: OpenOn(3)))
        {
            Assert.True(scene.OpenByTap(scene.Book(0)));
            Assert.Equal(3, scene.Book(0).PageNumber);
            Assert.Equal(3, scene.Book(0).PagesViewManager!.pageNumber);
        }

        using var damaged = new BookMenuScene(save: OpenOn(40));
        Assert.True(damaged.OpenByTap(damaged.Book(0)));
        Assert.Equal(BookModels.Hardcover.SpreadCount - 1, damaged.Book(0).PageNumber);
    }

    [Fact]
    public void Tapping_an_open_slot_selects_it_a_locked_one_does_nothing_and_a_done_one_opens_the_viewer()
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        var pages = book.PagesViewManager!;
        var spread = pages.pageViewDatas[0].PictureContainers;

        scene.Tap(scene.SlotOnScreen(spread[2]));
        Assert.Same(spread[2], pages.SelectedPictureContainer);
        Assert.Equal(2, book.BookData!.SelectedPictureIndex);
        Assert.False(spread[0].pictureSelectionGO!.ActiveSelf);
        Assert.True(spread[2].pictureSelectionGO!.ActiveSelf);

        // Slot 3 is the first locked one in a fresh book, so the tap must leave slot 2 selected.
        scene.Tap(scene.SlotOnScreen(spread[3]));
        Assert.Same(spread[2], pages.SelectedPictureContainer);

        // While the books are hidden for a popup even an open slot ignores taps; slot 1 could be
        // selected otherwise.
        scene.Hub.HideBooksForPopup(false);
        scene.Tap(scene.SlotOnScreen(spread[1]));
        Assert.Same(spread[2], pages.SelectedPictureContainer);
        scene.Hub.ShowBooksForPopup(false);

        // a pair stored for slot 1 turns it into a done slot: a tap shows it and makes it the slot a redraw goes to
        var store = PicturesSafeManager.PicturesSafe_Manager!;
        // SetPictureData names the book and slot that the next AddPictureToContainer call fills,
        // since that call takes no slot itself. The order of the two must be kept.
        store.SetPictureData("Tutorial", 1);
        var sketch = Storage.DataFolder.SolidTexture(new Color32(10, 10, 10, 255));
        var render = Storage.DataFolder.SolidTexture(new Color32(200, 90, 40, 255));
        store.AddPictureToContainer(new PicturesContainer { DrawingPicture_Safe = sketch.EncodeToJpg(), RenderedPicture_Safe = render.EncodeToJpg() }, sketch, render);
        // The pages take over the new pair here; until this call the slot has not been told of it.
        pages.OnPictureFinished();
        Assert.True(spread[1].PictureIsDone);
        scene.Tap(scene.SlotOnScreen(spread[1]));
        Assert.True(scene.Hub.IsViewingPictures);
        Assert.Same(spread[1], pages.SelectedPictureContainer);
        Assert.Same(render, spread[1].RenderTexture);
    }

    [Fact]
    public void A_slots_picture_and_sketch_inset_stay_square_inside_the_slot_whatever_its_shape()
    {
        using var scene = new BookMenuScene();
        var slots = scene.Book(0).PagesViewManager!.pageViewDatas.SelectMany(p => p.PictureContainers).ToArray();
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            var area = slot.pictureColliderGO!.GetComponent<Darkroom.Engine.Physics.BoxCollider>()!.Size;
            var render = slot.render_MR!.GetComponent<Darkroom.Engine.Rendering.MeshFilter>()!.Mesh!.Bounds;
            var sketch = slot.drawing_MR!.GetComponent<Darkroom.Engine.Rendering.MeshFilter>()!.Mesh!.Bounds;
            var sketchAt = slot.drawing_MR.Transform.LocalPosition;
            Assert.Equal(render.Size.X, render.Size.Z, 5);
            Assert.Equal(sketch.Size.X, sketch.Size.Z, 5);
            // The picture's side must be at least 80% of the slot's shorter side and never more
            // than that side.
            Assert.InRange(render.Size.X, 0.8f * MathF.Min(area.X, area.Z), MathF.Min(area.X, area.Z));
            // the sketch sits in the picture's lower right corner, within it
            Assert.InRange(sketchAt.X + sketch.Size.X / 2f, 0f, render.Size.X / 2f + 1e-5f);
            // X and Z span the page, with negative Z toward its lower edge. The 1e-5 allows for
            // float rounding where the edges meet.
            Assert.InRange(sketchAt.Z - sketch.Size.Z / 2f, -render.Size.Z / 2f - 1e-5f, 0f);
            // The right edges of sketch and picture are flush.
            Assert.Equal(render.Size.X / 2f, sketchAt.X + sketch.Size.X / 2f, 4);
        }
    }

    [Theory]
    // quick presses during a running turn each turn one more page
    [InlineData(0, "RRR", 3)]
    // and stop at the last spread
    [InlineData(0, "RRRRRRR", 4)]
    [InlineData(3, "LL", 1)]
    // a press back cancels one waiting forward press
    [InlineData(0, "RRRL", 2)]
    // waiting presses stop at the first spread
    [InlineData(1, "LLL", 0)]
    public void Quick_arrow_presses_during_a_turn_each_turn_a_page(int openOn, string presses, int page)
    {
        using var scene = new BookMenuScene(save: OpenOn(openOn));
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        Assert.Equal(openOn, book.PageNumber);

        // each press takes two frames, far quicker than one turn
        foreach (var key in presses) scene.Host.Keyboard.Press(key == 'R' ? Darkroom.Engine.Input.Key.Right : Darkroom.Engine.Input.Key.Left);
        Assert.True(book.IsAutoturning);
        // Allows one turn time for each press, one to spare and half a second more. Presses
        // dropped at the first or last spread just leave the book idle for longer.
        scene.Host.RunSeconds(book.autoturnTime * (presses.Length + 1) + 0.5f);
        Assert.False(book.IsAutoturning);

        Assert.Equal(page, book.PageNumber);
        Assert.Equal(page, book.PagesViewManager!.pageNumber);
        Assert.Equal(page, scene.Game.Settings.GetInt("Tutorial" + BookScript.bookOpenPagePrefs, 0));
    }

    /// <summary>
    /// With slot 1 done, slot 0 is the first free one. With 0 to 2 done, the next three open and
    /// slot 3 is free. With all four done the spread has no free slot, given as −1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 0, 1, 2, 3 }, -1)]
    public void Closing_the_viewer_selects_the_first_free_slot_again_or_none_and_hides_draw(int[] done, int free)
    {
        // The callback ignores the settings and writes picture files instead. It runs after the
        // paths point to the scene's folder and before the books load, which is what makes the
        // pictures count as saved earlier.
        using var scene = new BookMenuScene(save: _ =>
        {
            foreach (var slot in done) BookMenuScene.StorePicture("Tutorial", slot, new Color32(200, 90, 40, 255));
        });
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        var pages = book.PagesViewManager!;
        var spread = pages.pageViewDatas[0].PictureContainers;
        var viewed = spread[done[^1]];

        scene.Tap(scene.SlotOnScreen(viewed));
        Assert.True(scene.Hub.IsViewingPictures);
        Assert.Same(viewed, pages.SelectedPictureContainer);
        scene.Host.Keyboard.Press(Darkroom.Engine.Input.Key.Escape);
        scene.Host.RunFrames(2);

        Assert.False(scene.Hub.IsViewingPictures);
        Assert.Equal(free >= 0, scene.Hub.IsStartDrawButtonActive);
        Assert.Same(free >= 0 ? spread[free] : null, pages.SelectedPictureContainer);
        // For free = −1 no index matches, so the loop then requires all selection marks to be off.
        for (var i = 0; i < spread.Length; i++) Assert.Equal(i == free, spread[i].pictureSelectionGO!.ActiveSelf);
        // the viewed slot takes taps again
        scene.Tap(scene.SlotOnScreen(viewed));
        Assert.True(scene.Hub.IsViewingPictures);
    }

    [Fact]
    public void A_finished_spread_turns_to_the_next_one_and_a_finished_last_spread_closes_the_book()
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        var pages = book.PagesViewManager!;
        var store = PicturesSafeManager.PicturesSafe_Manager!;
        // Stands in for one completed drawing: choose the slot, store the pair, then tell the hub,
        // which starts the selection or page turn that follows. The red value slot * 10 reaches
        // 190 at most, so it fits a byte.
        void Finish(int slot)
        {
            store.SetPictureData("Tutorial", slot);
            var t = Storage.DataFolder.SolidTexture(new Color32((byte)(slot * 10), 80, 80, 255));
            store.AddPictureToContainer(new PicturesContainer { DrawingPicture_Safe = t.EncodeToJpg(), RenderedPicture_Safe = t.EncodeToJpg() }, t, t);
            scene.Hub.DrawingFinished();
        }

        for (var slot = 0; slot < 3; slot++) Finish(slot);
        Assert.Same(pages.pageViewDatas[0].PictureContainers[3], pages.SelectedPictureContainer);
        // Three pictures of 12 give 0.25, although the book has 20 slots.
        Assert.Equal(0.25f, pages.bookProgressSlider!.Value, 3);

        // The fourth picture completes the spread, and the turn starts within the call itself.
        Finish(3);
        Assert.True(book.IsAutoturning);
        Assert.True(scene.Host.RunUntil(() => !book.IsAutoturning, 120));
        Assert.Equal(1, book.PageNumber);
        Assert.Same(pages.pageViewDatas[1].PictureContainers[0], pages.SelectedPictureContainer);
        Assert.True(scene.Hub.IsStartDrawButtonActive);

        // Slots 4 to 15 fill spreads 1 to 3. After a slot that leaves its spread unfinished no
        // turn is running and the wait ends; after slots 7, 11 and 15 it lets the turn finish
        // before the next picture.
        for (var slot = 4; slot < 16; slot++)
        {
            Finish(slot);
            scene.Host.RunUntil(() => !book.IsAutoturning, 120);
        }

        Assert.Equal(4, book.PageNumber);
        // Spread 4 is the last, so completing it has no page to turn to and closes the book
        // instead.
        for (var slot = 16; slot < 20; slot++) Finish(slot);
        Assert.True(scene.Host.RunUntil(() => !scene.Menu.BookSelected, 200));
        Assert.Equal(0f, book.CloseOpenRatio, 3);
        Assert.False(scene.Hub.IsStartDrawButtonActive);
    }
}

public class SavedPicturesTests
{
    [Fact]
    public void Pictures_saved_earlier_count_at_once_arrive_a_slot_a_frame_and_a_damaged_file_leaves_its_slot_empty()
    {
        // The fixture is made apart from the scene so that files can be put in its folder before
        // the services start. A scene that reuses a fixture neither starts its services nor
        // disposes it, so the test does both itself.
        var game = new Darkroom.Game.Tests.Shell.GameFixture();
        Darkroom.Engine.Storage.AppPaths.Configure(game.DataFolder, game.ConfigFolder);
        for (var slot = 0; slot < 6; slot++) BookMenuScene.StorePicture("Tutorial", slot, new Color32((byte)(40 * slot), 120, 200, 255));
        var damaged = SaveLoad.GetFilePath("Tutorial", "6");
        // Well-formed JSON, but these few numbers cannot decode to a JPEG.
        File.WriteAllText(damaged, "{ \"DrawingPicture_Safe\": [1, 2, 3], \"RenderedPicture_Safe\": [4] }");

        game.StartServices();
        using var scene = new BookMenuScene(reuse: game);
        try
        {
            var pages = scene.Book(0).PagesViewManager!;
            var slots = pages.pageViewDatas.SelectMany(s => s.PictureContainers).ToArray();
            // The scene has already run two frames, yet slots are still waiting, as one slot is
            // served per frame.
            Assert.True(pages.WaitingSlots > 0);
            Assert.True(scene.Host.RunUntil(() => pages.WaitingSlots == 0, 30));

            Assert.All(slots.Take(6), s => Assert.True(s.PictureIsDone && !s.AwaitsPictures));
            // Slot 2 was stored with red 40 * 2 = 80. JPEG is lossy, so the value may be off by up
            // to 8.
            Assert.Equal(new Color32(80, 120, 200, 255).R, slots[2].RenderTexture!.GetPixels32()[0].R, 8f);
            Assert.False(slots[6].PictureIsDone);
            Assert.True(slots[6].IsEmpty);
            // The damaged file was counted as waiting at first but must not count as done.
            Assert.Equal(6, pages.PicturesDoneCount);
            Assert.Equal(6f / 12f, pages.bookProgressSlider!.Value, 3);
            // the six done slots open the next three after them, the damaged one among them
            Assert.Equal(Enumerable.Range(0, slots.Length).Select(i => i < 9), slots.Select(s => s.IsAvailable));
        }
        finally
        {
            Darkroom.Engine.Storage.AppPaths.Configure();
            game.Dispose();
        }
    }
}

/// <summary>
/// Covers spreads between the end zones, where a finished turn returns TurnRatio to 0. In the
/// ordinary book the same −0.6 drag from spread 2 also leads to page 3 but leaves the turn at −1.
/// </summary>
public class MiddleZoneTests
{
    // a rig with spreads between its end zones: one turn each side of rest, the right end zone from spread 3
    private static readonly BookModel Long = new("Long", MiddlePage: 1, LastPage: 3, PageSheets: 6);

    [Theory]
    [InlineData(-0.6f, 3)]
    [InlineData(-0.4f, 2)]
    [InlineData(0.4f, 2)]
    [InlineData(0.6f, 1)]
    public void In_the_middle_a_completed_turn_folds_back_to_rest_and_only_the_page_number_moves(float drag, int page)
    {
        // The hand-built book uses the data of the first book, so it reads and writes the same
        // saved page and opens on 3.
        using var scene = new BookMenuScene(save: s => s.SetInt("Tutorial" + BookScript.bookOpenPagePrefs, 3));
        var menu = scene.Menu;
        var shared = new Darkroom.Game.Scenes.HardcoverModel.Shared
        {
            Camera = menu.camera!,
            Layers = new(MainScene.BookTunables.BooksLayer, MainScene.BookTunables.ScrollerLayer, MainScene.BookTunables.PictureButtonsLayer, MainScene.BookTunables.MenuLayer),
        };
        var data = scene.Book(0).BookData!;
        var book = Darkroom.Game.Scenes.HardcoverModel.Build(data, menu.booksParentTr!, shared, Long);
        // SetBook hands over the menu, data, camera and open point before OpenBook runs. The
        // opening is started directly instead of by a tap, so the wait checks IsOpen alone.
        book.SetBook(menu, 0, data, menu.camera, menu.bookOpenPointTr);
        book.StartRoutine(book.OpenBook());
        Assert.True(scene.Host.RunUntil(() => book.IsOpen, 120));
        scene.Host.RunFrames(1);
        Assert.Equal(3, book.PageNumber);

        // a turn back from the right end zone's first spread folds into the middle: spread 2, at rest
        scene.Turn(book, 1.2f);
        Assert.Equal(2, book.PageNumber);
        Assert.Equal(0f, book.TurnRatio);

        // From rest, −0.6 rounds to a whole turn and moves to page 3, while −0.4 rounds to none
        // and stays on 2; the turn ends at 0 in both cases.
        scene.Turn(book, drag);

        Assert.Equal(page, book.PageNumber);
        Assert.Equal(page, book.PagesViewManager!.pageNumber);
        Assert.Equal(page, scene.Game.Settings.GetInt("Tutorial" + BookScript.bookOpenPagePrefs, 0));
        Assert.Equal(0f, book.TurnRatio);
    }
}
