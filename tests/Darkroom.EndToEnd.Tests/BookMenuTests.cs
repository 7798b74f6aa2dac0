/*
 * Plays the book menu with pointer and key events sent to a running game, then checks the result
 * in three places: the UI map, the pixels of captured windows and the integers in settings.json.
 * Both tests begin with GridMenu=0 and stored settings that mark the tutorial done, and they wait
 * for the main scene and its covers before any input. Positions come from the controls in the UI
 * map, so a map has to be fetched before Tap or Drag can aim. StoredInt reads the file once
 * without retrying, so a UI map wait for the matching change precedes each read.
 */
using System.Text.Json;
using Darkroom.EndToEnd.Tests.Harness;
using SkiaSharp;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>The book menu in the real window, played with real pointer and key events.</summary>
[Collection(SharedDisplay.Name)]
public sealed class BookMenuTests
{
    private const string Main = "MainScene";

    private static string Display => VirtualDisplay.Shared!.Name;

    // a quick tap: the menu opens a book only for a press shorter than 0.15 s
    private static void Tap(GameProcess game, int x, int y)
    {
        // The pointer settles for 60 ms before the press, so the button goes down over the target.
        // The 40 ms hold, plus the time xdotool takes to run, has to stay under the menu's 0.15 s
        // limit; a longer sleep here would turn the tap into a hold.
        game.MoveTo(x, y);
        Thread.Sleep(60);
        Tools.Run(Display, "xdotool", "mousedown", "1");
        Thread.Sleep(40);
        Tools.Run(Display, "xdotool", "mouseup", "1");
        Thread.Sleep(60);
    }

    /// <summary>
    /// Moves in small steps with the button held, so the game sees a travelling pointer and not one
    /// jump. Multiplying before dividing keeps the integer steps even and makes the last one land
    /// exactly on toX: from 400 to 100 in 12 steps gives 375, 350 and so on down to 100.
    /// </summary>
    private static void Drag(GameProcess game, int fromX, int toX, int y, int steps = 12)
    {
        game.MoveTo(fromX, y);
        Thread.Sleep(60);
        Tools.Run(Display, "xdotool", "mousedown", "1");
        Thread.Sleep(60);
        for (var i = 1; i <= steps; i++)
        {
            game.MoveTo(fromX + (toX - fromX) * i / steps, y);
            Thread.Sleep(40);
        }
        Thread.Sleep(60);
        Tools.Run(Display, "xdotool", "mouseup", "1");
        Thread.Sleep(100);
    }

    /// <summary>
    /// Matches the path as well as the label, so another control with the same text is not taken
    /// for the cover. A missing title throws with the map's description, which shows what was on
    /// screen instead.
    /// </summary>
    private static UiMapControl CoverTitle(UiMapFile map, string title) =>
        map.Controls.FirstOrDefault(c => c.Label == title && c.Path.Contains("Cover Title", StringComparison.Ordinal))
        ?? throw new InvalidOperationException($"no cover titled '{title}' in {map.Describe()}");

    /// <summary>
    /// Gives 0 for a key that is not stored, so an expected 0 does not by itself prove that the key
    /// was written. A missing file or a value that is no 32-bit integer throws.
    /// </summary>
    private static int StoredInt(GameProcess game, string key)
    {
        var file = Path.Combine(game.Folder, "config", "settings.json");
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        return document.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : 0;
    }

    private static bool IsSelectionRed(SKColor c) => c.Red > 170 && c.Green < 100 && c.Blue < 100;

    /// <summary>
    /// Counts red pixels in a box twice as wide and three times as high as the control, centred on
    /// it and clipped to the picture, because the highlight lies around the slot and not only on
    /// its caption. A 100 by 40 control at (200, 300) is searched over x 150 to 349 and y 260 to
    /// 379.
    /// </summary>
    private static int RedAround(Picture picture, UiMapControl c)
    {
        var count = 0;
        for (var y = Math.Max(0, c.Y - c.Height); y < Math.Min(picture.Height, c.Y + 2 * c.Height); y++)
        for (var x = Math.Max(0, c.X - c.Width / 2); x < Math.Min(picture.Width, c.X + c.Width * 3 / 2); x++)
            if (IsSelectionRed(picture.At(x, y))) count++;
        return count;
    }

    // dark antialiased glyphs over the light slot: both, and shades between
    private static void AssertCaptionDrawn(Picture picture, UiMapControl control)
    {
        // Only the red channel is read, which serves as brightness for near-grey ink and paper;
        // values from 90 to 200 count as neither. For a 100 by 40 caption, 4000 pixels, more than
        // 20 must be dark and more than 1333 light, so a blank slot and a solid dark one both
        // fail.
        int dark = 0, light = 0;
        for (var y = control.Y; y < control.Y + control.Height; y++)
        for (var x = control.X; x < control.X + control.Width; x++)
        {
            var luma = picture.At(x, y).Red;
            if (luma < 90) dark++;
            else if (luma > 200) light++;
        }
        var area = control.Width * control.Height;
        Assert.True(dark > area / 200 && light > area / 3, $"the caption '{control.Label}' does not look drawn: {dark} dark, {light} light of {area} pixels");
    }

    [DisplayFact]
    public void Tapping_the_first_book_opens_it_a_slot_tap_selects_a_drag_turns_the_page_and_the_draw_button_shows()
    {
        // a returning player: the first-drawing tutorial keeps a new one's taps on its own steps
        using var game = GameProcess.Start(Display, ["--set", "GridMenu=0"], settings: "{ \"Tutorial1_Done\": 1 }");
        var map = game.WaitForScene(Main);
        map = game.WaitForUiMap(m => m.Controls.Any(c => c.Label == "First Doodles" && c.Path.Contains("Cover Title", StringComparison.Ordinal)), what: "the first book's cover");
        var cover = CoverTitle(map, "First Doodles");
        // Aims one title height below the title's centre, which is outside the title's own
        // rectangle.
        Tap(game, cover.CentreX, cover.CentreY + cover.Height);

        map = game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, what: "the draw button of the open book");
        Thread.Sleep(300);
        var open = game.CaptureWindow("open-book");
        var little = map.Find("Little House") ?? throw new InvalidOperationException(map.Describe());
        var goldfish = map.Find("Goldfish") ?? throw new InvalidOperationException(map.Describe());
        // the open slots' captions in ink on the left and the right page (a locked slot's is drawn faint)
        AssertCaptionDrawn(open, little);
        AssertCaptionDrawn(open, map.Find("Happy Cat") ?? throw new InvalidOperationException(map.Describe()));
        // Baseline taken before the tap, since the page's own artwork may hold red. The later
        // check asks for over 50 pixels more than this, not for a fixed total.
        var redBefore = RedAround(open, little);

        Tap(game, little.CentreX, little.CentreY);
        Thread.Sleep(300);
        var selected = game.CaptureWindow("slot-selected");
        Assert.True(RedAround(selected, little) > redBefore + 50, $"no highlight came round the tapped slot ({redBefore} red pixels before, {RedAround(selected, little)} after)");

        // a drag from the right page over to the left turns to the next spread, which is saved
        Drag(game, goldfish.CentreX + goldfish.Width / 2, goldfish.CentreX - goldfish.Width * 6 / 10, goldfish.CentreY);
        // The drag above covers 1.1 slot widths: half a width right of the centre to six tenths
        // left of it. Waiting for the button to go shows that the page has turned before the
        // stored page is read.
        game.WaitForUiMap(m => m.Find("Start Drawing") == null, what: "the draw button gone on a spread with no open slot");
        Assert.Equal(1, StoredInt(game, "Tutorial_OpenPage"));

        game.PressKey("Left");
        game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, what: "the draw button back on the first spread");
        Assert.Equal(0, StoredInt(game, "Tutorial_OpenPage"));
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    [DisplayFact]
    public void With_coins_saved_a_player_buys_the_next_book_from_the_carousel_and_it_opens()
    {
        // Made by the test itself because the coins must be in settings.json before the game
        // starts.
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-buy-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "config"));
            File.WriteAllText(Path.Combine(folder, "config", "settings.json"), "{ \"PlayerExperience\": 500, \"Tutorial1_Done\": 1 }");
            using var game = GameProcess.Start(Display, ["--set", "GridMenu=0"], folder);
            game.WaitForScene(Main);
            game.WaitForUiMap(m => m.Controls.Any(c => c.Path.Contains("Cover Title", StringComparison.Ordinal)), what: "the books");
            game.PressKey("Right");
            var map = game.WaitForUiMap(m => m.Controls.Any(c => c.Path.EndsWith("Coin Buy Button", StringComparison.Ordinal) && c.Interactable), what: "the coin offer on the second book");
            var buy = map.Controls.First(c => c.Path.EndsWith("Coin Buy Button", StringComparison.Ordinal) && c.Interactable);

            game.Click(buy);

            game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, what: "the bought book open");
            Assert.Equal(1, StoredInt(game, "Ocean_BookUnlocked"));
            // 500 coins were stored at the start, so 200 left means the book cost 300 and was
            // charged once.
            Assert.Equal(200, StoredInt(game, "PlayerExperience"));
            game.Terminate();
            game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its folder is
            // deleted, even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
