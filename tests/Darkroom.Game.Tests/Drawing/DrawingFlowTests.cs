/*
 * Plays whole drawings through the main scene's own buttons and pointer, from the open book to a
 * stored, redrawn or abandoned picture, while a render service answers from a temporary folder.
 * xUnit awaits InitializeAsync before each test case and DisposeAsync after it, so a case has a
 * service and folder to itself. Start comes first in a test: it points a new game at that service
 * and builds the scene, and only then is Drawing_Manager.DrawingManager read. SketchAndFinish
 * draws one diagonal line and taps Done, after which the tests run frames until the expected
 * screen is up and check coins, tokens, files and visible objects.
 */
using System.Globalization;
using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Drawing;
using Darkroom.Game.Economy;
using Darkroom.Game.RenderClient;
using Darkroom.Game.Scenes;
using Darkroom.Game.Storage;
using Darkroom.Game.Tests.Books;
using Darkroom.Game.Tests.Shell;
using Darkroom.Game.Tests.Storage;
using Darkroom.RenderService;
using Orvik;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

/// <summary>
/// A whole drawing as a player makes it in the main scene, against the real render service on a loopback port:
/// open the first book, start drawing its first slot, sketch, done, watch the development and the reviews, then
/// store the picture or draw the slot again.
/// </summary>
public sealed class DrawingFlowTests : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each test instance a folder name of its own, so cases running side by side or
    /// left over from an aborted run cannot meet in one folder.
    /// </summary>
    private readonly string serviceFolder = Path.Combine(Path.GetTempPath(), "darkroom-render-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Start adds every game here so that DisposeAsync can dispose of them after the test body has
    /// ended.
    /// </summary>
    private readonly List<GameFixture> games = new();
    /// <summary>
    /// A constructor cannot await, so the field stays null until InitializeAsync has run, which
    /// xUnit guarantees before the test body.
    /// </summary>
    private EmbeddedRenderService service = null!;

    public async Task InitializeAsync() =>
        service = await EmbeddedRenderService.StartAsync(serviceFolder, new RenderServiceOptions(), _ => { });

    /// <summary>
    /// The order matters: the games are clients of the service and go first, then the service stops
    /// using its folder, and only then is the folder deleted. The delete is recursive because
    /// Directory.Delete throws on a folder that still has content.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var game in games) game.Dispose();
        await service.DisposeAsync();
        Directory.Delete(serviceFolder, recursive: true);
    }

    /// <summary>
    /// Both settings of NoiseDevelopment must lead to the same result, so one body checks the two.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_stored_picture_shows_in_its_slot_on_disk_and_the_next_free_slot_is_selected(int noiseDevelopment)
    {
        using var scene = Start(("NoiseDevelopment", noiseDevelopment));
        var drawing = Drawing_Manager.DrawingManager!;
        // Read before sketching, because the reward has already been paid when the final screen
        // comes up.
        var coins = scene.Hub.CoinsCount;
        SketchAndFinish(scene, drawing);
        // The wait also ends on the bad connection screen, so a failed request does not use up the
        // whole limit; the next assertion then tells the two endings apart.
        Assert.True(scene.Game.RunUntil(() => drawing.finalCanvas_GO!.ActiveSelf || drawing.IsBadConnectionShown, 20000), "the final screen came");
        Assert.False(drawing.IsBadConnectionShown);
        // Both bounds are allowed: a player with 100 coins must now have 112 to 115.
        Assert.InRange(scene.Hub.CoinsCount - coins, 12, 15);

        scene.Tap(drawing.finalCanvas_GO!.Transform.Find("Store Button")!.SceneObject.GetComponent<Button>()!);
        Assert.True(scene.Game.RunUntil(() => !drawing.SceneObject.ActiveSelf, 2000), "home after storing");
        Assert.True(scene.Hub.bookMenu_GO!.ActiveSelf);
        Assert.True(scene.Hub.IsHUDCanvasActive());
        // A slot's file is named after its index inside a folder named after its book, so the
        // first slot of this book is 0.txt.
        var saved = Path.Combine(scene.Game.DataFolder, "data", "Tutorial", "0.txt");
        Assert.True(File.Exists(saved), "the slot's file");
        Assert.True(PicturesSafeManager.PicturesSafe_Manager!.GetFullPictures("Tutorial", 0, out var sketch, out var render));
        // Reading the pair back through the safe shows that the slot has both pictures, not merely
        // that a file exists.
        Assert.Equal((512, 512), (render!.Width, render.Height));
        // One dark pixel is enough: a blank white sheet has no red value under 40 on the 0 to 255
        // scale.
        Assert.True(sketch!.GetPixels32().Any(p => p.R < 40), "the stored sketch has the ink");
        // Slot 0 has just been filled, so the selection must have moved on to index 1.
        Assert.Equal(1, scene.Hub.pagesViewManager!.SelectedPictureContainer!.PictureIndex);
    }

    /// <summary>
    /// The two ways a write can fail: a 24 KB disk has too little room for the slot file, while the
    /// 4096 KB one is refused only because it is made read-only. Each must show its own reason on
    /// the card.
    /// </summary>
    [Theory]
    [InlineData("full", "The disk is full")]
    [InlineData("read-only", "cannot be written to")]
    public void A_store_that_cannot_write_says_why_keeps_the_picture_in_its_slot_and_try_again_writes_it(string disk, string reason)
    {
        // Puzzle is 0 so that the Store button writes at once instead of opening the puzzle. The
        // scene is started before the disk because the disk's path lies under the game's data
        // folder; being declared later, the disk is also disposed of before the scene.
        using var scene = Start(("Puzzle", 0), ("NoiseDevelopment", 0));
        // the book folders live on a disk of their own: too small for a slot file, or not writable at all
        using var small = new SmallDisk(kilobytes: disk == "full" ? 24 : 4096, Path.Combine(scene.Game.DataFolder, "data"));
        if (!small.Mounted) return; // mounting a small disk needs root; the store's own tests cover the rest
        if (disk == "read-only") small.MakeReadOnly();
        var drawing = Drawing_Manager.DrawingManager!;
        SketchAndFinish(scene, drawing);
        Assert.True(scene.Game.RunUntil(() => drawing.finalCanvas_GO!.ActiveSelf || drawing.IsBadConnectionShown, 20000), "the final screen came");
        // Read after the reward was paid, so the comparison at the end shows that neither the
        // failed attempts nor the successful one pays again.
        var coins = scene.Hub.CoinsCount;

        // The capture covers only the first failing store, so the warning it finds belongs to that
        // attempt.
        using (var log = Darkroom.Engine.Diagnostics.Log.Capture())
        {
            scene.Tap(drawing.finalCanvas_GO!.Transform.Find("Store Button")!.SceneObject.GetComponent<Button>()!);
            Assert.True(scene.Game.RunUntil(() => drawing.IsSaveFailedShown, 120), "no card said the picture was not saved");
            Assert.Contains(log.Lines, l => l.Level == Darkroom.Engine.Diagnostics.LogLevel.Warning && l.Message.Contains("Failed to save data to"));
        }

        Assert.Contains(reason, drawing.saveFailedText!.Text);
        var card = drawing.saveFailedCanvas_GO!;
        // still no room: the card stays, with its reason
        scene.Tap(card.Transform.Find("Card/Try Again Button")!.SceneObject.GetComponent<Button>()!);
        // The frames let the tap be handled, so the card seen next is the one left after the
        // second attempt.
        scene.Host.RunFrames(3);
        Assert.True(drawing.IsSaveFailedShown);

        // Only the cause of the failure is removed; the picture is not drawn or stored anew, so
        // the next tap has to write the one that was kept.
        if (disk == "full") small.Grow(8192);
        else small.MakeWritable();
        scene.Tap(card.Transform.Find("Card/Try Again Button")!.SceneObject.GetComponent<Button>()!);
        Assert.True(scene.Game.RunUntil(() => !drawing.SceneObject.ActiveSelf, 2000), "home after the picture was written");
        Assert.True(File.Exists(Path.Combine(scene.Game.DataFolder, "data", "Tutorial", "0.txt")));
        Assert.Equal(coins, scene.Hub.CoinsCount);
        // A successful retry must also take the picture off the list of unsaved ones, or it would
        // still count as waiting.
        Assert.Equal(0, PicturesSafeManager.PicturesSafe_Manager!.UnsavedCount);
    }

    /// <summary>
    /// Follows the other way out of the failed save: the player goes home with the picture held in
    /// memory, and starting another drawing gives the write its next chance.
    /// </summary>
    [Fact]
    public void Keep_playing_leaves_the_unsaved_picture_in_its_marked_slot_and_the_next_drawing_writes_it()
    {
        using var scene = Start(("Puzzle", 0), ("NoiseDevelopment", 0));
        using var small = new SmallDisk(kilobytes: 24, Path.Combine(scene.Game.DataFolder, "data"));
        if (!small.Mounted) return;
        var drawing = Drawing_Manager.DrawingManager!;
        SketchAndFinish(scene, drawing);
        Assert.True(scene.Game.RunUntil(() => drawing.finalCanvas_GO!.ActiveSelf || drawing.IsBadConnectionShown, 20000), "the final screen came");
        scene.Tap(drawing.finalCanvas_GO!.Transform.Find("Store Button")!.SceneObject.GetComponent<Button>()!);
        Assert.True(scene.Game.RunUntil(() => drawing.IsSaveFailedShown, 120));
        scene.Tap(drawing.saveFailedCanvas_GO!.Transform.Find("Card/Keep Playing Button")!.SceneObject.GetComponent<Button>()!);
        Assert.True(scene.Game.RunUntil(() => !drawing.SceneObject.ActiveSelf, 2000), "home after keep playing");

        var slot = scene.Book(0).PagesViewManager!.pageViewDatas[0].PictureContainers[0];
        // The slot counts as done although its file could not be written; the unsaved mark may
        // take some frames to appear, hence the wait.
        Assert.True(slot.PictureIsDone);
        Assert.True(scene.Game.RunUntil(() => slot.IsMarkedUnsaved, 60), "the slot does not say its picture is not saved");

        // Room has to be made before StartDrawing, since the write it triggers would otherwise
        // fail like the first one.
        small.Grow(8192);
        // what "Draw" does on the next free slot (the advertisement after a stored picture still covers the button)
        scene.Hub.StartDrawing();
        scene.Host.RunFrames(2);
        Assert.True(File.Exists(Path.Combine(scene.Game.DataFolder, "data", "Tutorial", "0.txt")), "starting the next drawing did not write the waiting picture");
        // The file alone is not enough: the safe must also have dropped its unsaved note for this
        // slot.
        Assert.False(PicturesSafeManager.PicturesSafe_Manager!.IsUnsaved("Tutorial", 0));
    }

    /// <summary>
    /// The price is taken at Done, not when a sheet opens. With 5 tokens and a price of 1, the
    /// first Done leaves 4, Redraw still leaves 4, and the second Done leaves 3.
    /// </summary>
    [Fact]
    public void Drawing_again_from_the_final_screen_takes_the_price_again_only_when_the_new_sketch_is_finished()
    {
        using var scene = Start(("TokensRole", 1), ("DrawingPrice", 1), ("Puzzle", 0));
        var drawing = Drawing_Manager.DrawingManager!;
        var tokens = Wallet.TokenCount;
        SketchAndFinish(scene, drawing);
        // Taken while the camera still has the framing of the sheet. The final screen must change
        // this pair and Redraw must bring back exactly the same values, or the new sheet would be
        // shown at the wrong size or place.
        var sheetFraming = (drawing.mainCamera!.OrthographicSize, drawing.mainCamera.Transform.LocalPosition);
        Assert.Equal(tokens - 1, Wallet.TokenCount);
        Assert.True(scene.Game.RunUntil(() => drawing.finalCanvas_GO!.ActiveSelf || drawing.IsBadConnectionShown, 20000));
        Assert.NotEqual(sheetFraming, (drawing.mainCamera.OrthographicSize, drawing.mainCamera.Transform.LocalPosition));

        scene.Tap(drawing.finalCanvas_GO!.Transform.Find("Redraw Button")!.SceneObject.GetComponentInChildren<Button>()!);
        Assert.True(scene.Game.RunUntil(() => drawing.drawingPlaneGO!.ActiveSelf, 2000), "a fresh sheet");
        // No stroke of the first sketch may remain, or it would be captured again with the second.
        Assert.Empty(drawing.strokesSplines);
        Assert.Equal(sheetFraming, (drawing.mainCamera.OrthographicSize, drawing.mainCamera.Transform.LocalPosition));
        Assert.Equal(tokens - 1, Wallet.TokenCount);
        // The slot's prompt has to survive the redraw.
        Assert.Equal("Draw Sunny Sun", drawing.prompt_Text!.Text);

        // The sheet is already up after Redraw, so the steps through the book are skipped.
        SketchAndFinish(scene, drawing, opened: true);
        Assert.Equal(tokens - 2, Wallet.TokenCount);
    }

    /// <summary>
    /// With Puzzle at 1 the order changes: final screen, Store, puzzle, reviews, claim. The coins
    /// and the stored picture therefore come later than in the flow without it.
    /// </summary>
    [Fact]
    public void With_the_puzzle_on_the_final_screen_comes_first_storing_starts_the_puzzle_and_the_claim_after_the_reviews_stores()
    {
        using var scene = Start(("Puzzle", 1), ("NoiseDevelopment", 0));
        var drawing = Drawing_Manager.DrawingManager!;
        var coins = scene.Hub.CoinsCount;
        SketchAndFinish(scene, drawing);
        Assert.True(scene.Game.RunUntil(() => drawing.finalCanvas_GO!.ActiveSelf || drawing.IsBadConnectionShown, 20000));
        // Nothing is paid yet, because the reviews that come with the reward have not been shown.
        Assert.Equal(coins, scene.Hub.CoinsCount);
        Assert.False(drawing.IsReviewsShowed);

        scene.Tap(drawing.finalCanvas_GO!.Transform.Find("Store Button")!.SceneObject.GetComponent<Button>()!);
        scene.Host.RunFrames(2);
        Assert.True(drawing.puzzleScript!.SceneObject.ActiveInHierarchy, "the puzzle is up");
        // The development view has to give way once the puzzle is up.
        Assert.False(drawing.picureDevGO!.ActiveSelf);

        // what the puzzle calls once its last piece is in place
        drawing.PuzzleSolved();
        Assert.True(scene.Game.RunUntil(() => drawing.claimCanvas_GO!.ActiveSelf, 20000), "the claim screen");
        // The reward has the same range as without the puzzle, and is there before Claim is
        // tapped.
        Assert.InRange(scene.Hub.CoinsCount - coins, 12, 15);
        scene.Tap(drawing.claimCanvas_GO!.Transform.Find("Claim Button")!.SceneObject.GetComponent<Button>()!);
        Assert.True(scene.Game.RunUntil(() => !drawing.SceneObject.ActiveSelf, 2000), "home after claiming");
        // The claim, not the earlier tap on Store, is what must have put the picture in slot 0.
        Assert.True(PicturesSafeManager.PicturesSafe_Manager!.GetPicturesContainer("Tutorial", 0, out _, out _));
        Assert.False(drawing.puzzleScript.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Home is tapped while the request is still running, so the client must be stopped and no
    /// picture may end up in the slot.
    /// </summary>
    [Fact]
    public void Home_during_the_development_cleans_up_stops_the_client_and_brings_the_open_book_back()
    {
        using var scene = Start(("NoiseDevelopment", 0));
        var drawing = Drawing_Manager.DrawingManager!;
        SketchAndFinish(scene, drawing);
        Assert.True(drawing.magicScript!.SceneObject.ActiveSelf, "the request is under way");
        Assert.True(drawing.developmentCanvas_GO!.ActiveSelf);

        scene.Tap(drawing.developmentCanvas_GO.Transform.Find("Home Button")!.SceneObject.GetComponent<Button>()!);
        Assert.True(scene.Game.RunUntil(() => !drawing.SceneObject.ActiveSelf, 60));
        Assert.False(drawing.magicScript.SceneObject.ActiveSelf);
        // ActiveInHierarchy is also false when only a parent is switched off, which is enough for
        // the view to be out of sight.
        Assert.False(drawing.picureDevGO!.ActiveInHierarchy);
        Assert.True(scene.Book(0).IsOpen);
        Assert.True(scene.Hub.IsHUDCanvasActive());
        // The abandoned drawing leaves slot 0 without a picture.
        Assert.False(PicturesSafeManager.PicturesSafe_Manager!.GetPicturesContainer("Tutorial", 0, out _, out _));
    }

    [Fact]
    public void Escape_on_the_sheet_goes_back_to_the_open_book_and_no_further()
    {
        using var scene = Start();
        var drawing = Drawing_Manager.DrawingManager!;
        Assert.True(scene.OpenByTap(scene.Book(0)));
        scene.Tap(scene.Hub.startDrawButton_GO!.GetComponentInChildren<Button>()!);
        scene.Host.RunFrames(2);
        Assert.True(drawing.SceneObject.ActiveSelf);

        scene.Host.Keyboard.Press(Darkroom.Engine.Input.Key.Escape);
        // Five frames for a single key press, so that an Escape also passed on to the book would
        // have closed it by the time it is checked.
        scene.Host.RunFrames(5);
        Assert.False(drawing.SceneObject.ActiveSelf);
        Assert.True(scene.Book(0).IsOpen, "the book stays open");
        Assert.True(scene.Hub.IsStartDrawButtonActive);
    }

    /// <summary>
    /// Prepares everything the scene reads before building it: services, overrides, the token
    /// source and the service's token. Values are formatted with the invariant culture so that the
    /// machine's language cannot change them.
    /// </summary>
    private BookMenuScene Start(params (string Name, int Value)[] config)
    {
        var game = new GameFixture();
        var overrides = config.Select(c => new KeyValuePair<string, string>(c.Name, c.Value.ToString(CultureInfo.InvariantCulture))).ToList();
        // The trailing slash is cut off, so the configured address is the bare base address.
        game.StartServices(o => o with { ServerAddress = service.Address.ToString().TrimEnd('/'), ConfigOverrides = overrides });
        // A delegate, so the starting amount is read from the configuration when it is asked for,
        // not now.
        Wallet.StartTokens = () => OrvikKit.gameConfig.StartTokens;
        MagicScript.token = service.Token;
        // the built-in pictures come from a service that shares the machine with the tests beside this one: the
        // client waits for them as long as for a diffusion server
        MagicScript.DefaultWaitLimit = MagicScript.DiffusionWaitLimit;
        // Listed before the scene is built, so DisposeAsync still reaches the game if building the
        // scene throws.
        games.Add(game);
        return new BookMenuScene(reuse: game);
    }

    /// <summary>
    /// Needs the book menu showing, or with opened set, a sheet that is already up. It returns a
    /// few frames after Done, when the price has been taken and the request is under way but the
    /// final screen is still to come.
    /// </summary>
    private static void SketchAndFinish(BookMenuScene scene, Drawing_Manager drawing, bool opened = false)
    {
        if (!opened)
        {
            Assert.True(scene.OpenByTap(scene.Book(0)));
            scene.Tap(scene.Hub.startDrawButton_GO!.GetComponentInChildren<Button>()!);
            scene.Host.RunFrames(2);
            Assert.True(drawing.SceneObject.ActiveSelf && drawing.drawingPlaneGO!.ActiveSelf, "the drawing screen is up");
        }
        var camera = drawing.mainCamera!;
        // Turns a place on the sheet, 0 to 1 in each direction, into a screen point. The sheet is
        // centred on the world origin at height 0, so u = 0.2 lies 0.3 of a side left of the
        // centre and v = 0.7 lies 0.2 of a side above it.
        Vector2 At(float u, float v)
        {
            var side = MainScene.DrawingTunables.PaperSide;
            var p = camera.WorldToScreenPoint(new Vector3((u - 0.5f) * side, 0f, (v - 0.5f) * side));
            return new Vector2(p.X, p.Y);
        }
        scene.Host.Pointer.Press(At(0.2f, 0.3f));
        scene.Host.Pointer.DragTo(At(0.8f, 0.7f), 15);
        scene.Host.Pointer.Release();
        scene.Tap(drawing.doneButton!);
        scene.Host.RunFrames(3);
    }
}
