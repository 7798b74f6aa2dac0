/*
 * Drives the running game with keys, clicks and drags, and judges the result from the UI map, from
 * screenshots and from the settings.json it leaves behind. One test draws, clears and undoes
 * within a single run, comparing the darkness of the paper at each stage. The other runs the game
 * twice on one folder, so that what the first run saved decides how the second opens. In both, the
 * game is ended and its clean exit checked before its settings are read.
 */
using System.Text.Json;
using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>
/// The toolbox in the real window with real input: a pen size chosen with its key, a clear that asks and an
/// undo that brings the strokes back, the settings card opened by F1 and the sound muted on it, Tab's focus in
/// the UI map, and a window moved away that opens where it was left at the next start.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class ToolboxTests
{
    private const string Settings = """{ "Tutorial1_Done": 1, "Tutorial2_Done": 1, "Tutorial3_Done": 1 }""";

    private static string Display => VirtualDisplay.Shared!.Name;

    [DisplayFact]
    public void The_size_key_chooses_bold_and_a_confirmed_clear_is_taken_back_by_undo()
    {
        using var game = GameProcess.Start(Display, ["--fixed-step"], settings: Settings);
        DrawingFlowTests.OpenFirstBook(game);
        var start = game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, what: "the start-drawing button");
        // The bold button is waited for along with the pen button, because its position is taken
        // from this map below.
        var sheet = game.ClickUntil(start.Find("Start Drawing")!, m => m.Find("Pen Button") != null && m.Find("Bold Pen Button") != null, "the drawing screen");
        Thread.Sleep(500);
        // The baseline for the ink comparisons, so it has to be taken before the first stroke.
        var empty = game.CaptureWindow("sheet-empty");

        game.PressKey("3");
        var bold = sheet.Find("Bold Pen Button")!;
        // The screenshot is repeated until the colour changes, since the key press takes effect
        // some frames later. The sampled point lies a third of the button's width left of its
        // centre.
        Assert.True(WaitUntil(() =>
        {
            var c = game.CaptureWindow("bold-chosen").At(bold.CentreX - bold.Width / 3, bold.CentreY);
            return c.Red > 180 && c.Green < 120;
        }), "the bold button turns safelight red" + game.Describe());

        DrawingFlowTests.Drag(game, [(160, 420), (220, 400), (300, 440), (380, 420)]);
        game.WaitForUiMap(m => m.Find("Done Button") is { Interactable: true }, what: "the done button after a stroke");
        var drawn = Ink(game.CaptureWindow("sheet-drawn"));
        var blank = Ink(empty);
        // Ink is a mean over 300 × 200 = 60,000 pixels, so a rise of 0.5 equals about 118 pixels
        // going from white to black. Comparing with the blank sheet cancels whatever the empty
        // paper itself measures.
        Assert.True(drawn - blank > 0.5, $"the stroke is on the sheet ({blank:F2} before, {drawn:F2} after)");

        game.PressKey("Delete");
        var card = game.WaitForUiMap(m => m.Find("Confirm Clear Button") != null, what: "the clear card");
        game.ClickUntil(card.Find("Confirm Clear Button")!, m => m.Find("Confirm Clear Button") == null && m.Find("Undo Button") != null, "the cleared sheet");
        Thread.Sleep(400);
        var cleared = Ink(game.CaptureWindow("sheet-cleared"));
        // Less than a quarter of the stroke's ink may remain: if the stroke added 2.0, the cleared
        // sheet must measure less than 0.5 above the blank one.
        Assert.True(cleared - blank < (drawn - blank) / 4, $"the sheet is clear ({cleared:F2})");

        var tools = game.WaitForUiMap(m => m.Find("Undo Button") is { Interactable: true }, what: "the undo button");
        game.ClickUntil(tools.Find("Undo Button")!, m => m.Find("Redo Button") != null, "the redo button after undoing the clear");
        Thread.Sleep(300);
        // Both values are rounded to one decimal before they are compared, so 12.34 matches 12.31
        // but a stroke only partly restored does not pass.
        Assert.Equal(drawn, Ink(game.CaptureWindow("sheet-undone")), 1);

        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
        // Key 3 is stored as size 2; a result of -1 would mean that the key is missing from the
        // file.
        Assert.Equal(2, StoredSetting(game, "PenSize"));
    }

    [DisplayFact]
    public void Settings_mute_with_the_mouse_Tab_shows_in_the_map_and_the_window_opens_where_it_was_left()
    {
        // Both runs get this folder, which carries the settings from one to the other; it can be
        // deleted only after the second game has ended.
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-toolbox-").FullName;
        try
        {
            using (var game = GameProcess.Start(Display, [], folder, settings: Settings))
            {
                game.WaitForUiMap(m => m.Scene == "MainScene" && m.Find("Settings Button") != null, what: "the book menu's gear");
                game.PressKey("Tab");
                var focused = game.WaitForUiMap(m => m.Controls.Any(c => c.Focused == true), what: "a focused control after Tab");
                // Single also fails when more than one control reports the focus.
                Assert.EndsWith("Settings Button", focused.Controls.Single(c => c.Focused == true).Path);

                game.PressKey("F1");
                var card = game.WaitForUiMap(m => m.Find("Sound Toggle") is { Interactable: true }, what: "the settings card");
                Assert.Equal("On", LabelOf(card, "Sound Toggle"));
                game.ClickUntil(card.Find("Sound Toggle")!, m => LabelOf(m, "Sound Toggle") == "Off", "the sound switched off");
                game.PressKey("Escape");
                game.WaitForUiMap(m => m.Find("Sound Toggle") == null, what: "the card closed by Escape");

                var window = game.WindowId();
                Tools.Run(Display, "xdotool", "windowmove", window, "37", "23");
                // Only X is polled here; Y is checked below, through the stored settings and again
                // in the second run.
                Assert.True(WaitUntil(() => Geometry(window).X == 37), "the window moved" + game.Describe());
                Thread.Sleep(300);
                game.Terminate();
                game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
                Assert.Equal(1, StoredSetting(game, "SoundMuted"));
                Assert.Equal((37, 23), (StoredSetting(game, "WindowX"), StoredSetting(game, "WindowY")));
            }

            // No settings are passed this time: giving them again could hide a mute or a window
            // place that was not saved.
            using (var again = GameProcess.Start(Display, [], folder))
            {
                again.WaitForUiMap(m => m.Scene == "MainScene" && m.Find("Settings Button") != null, what: "the book menu after the restart");
                var place = Geometry(again.WindowId());
                Assert.Equal((37, 23), (place.X, place.Y));
                again.PressKey("F1");
                var card = again.WaitForUiMap(m => m.Find("Sound Toggle") != null, what: "the settings card after the restart");
                Assert.Equal("Off", LabelOf(card, "Sound Toggle"));
                again.Terminate();
                again.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // how dark the middle of the paper is, 0 for paper white: the sheet spans the window's middle at 540 × 960
    private static double Ink(Picture window)
    {
        var (r, g, b) = window.Average(window.Width / 2 - 150, window.Height / 2 - 150, 300, 200);
        return 255.0 - (r + g + b) / 3.0;
    }

    /// <summary>
    /// Looks up the control's path, then the Label entry directly beneath it. The result is null
    /// when either is missing, so a wait for "Off" goes on polling while the card is not in the
    /// map.
    /// </summary>
    private static string? LabelOf(UiMapFile map, string control)
    {
        var path = map.Find(control)?.Path;
        return path == null ? null : map.Controls.FirstOrDefault(c => c.Kind == "Label" && c.Path == path + "/Label")?.Label;
    }

    private static (int X, int Y) Geometry(string window)
    {
        // "Position: 37,23 (screen: 0)"
        var text = Tools.Run(Display, "xdotool", "getwindowgeometry", window);
        // The part after the first colon is " 37,23 (screen"; trimmed and cut at the first space
        // it leaves "37,23", which splits into the two numbers.
        var position = text.Split('\n').First(l => l.TrimStart().StartsWith("Position:", StringComparison.Ordinal)).Split(':')[1].Trim().Split(' ')[0].Split(',');
        return (int.Parse(position[0]), int.Parse(position[1]));
    }

    /// <summary>
    /// Gives -1 for a key that is absent, so a setting never written fails the caller's comparison
    /// with a readable value instead of an exception.
    /// </summary>
    private static int StoredSetting(GameProcess game, string key)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.ConfigDir, "settings.json")));
        return json.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : -1;
    }

    /// <summary>
    /// Checks at once, then about every 150 ms, and a last time after the deadline, so a slow
    /// condition still gets a final chance. It returns false on timeout instead of throwing, which
    /// leaves the failure message to the caller's assertion.
    /// </summary>
    private static bool WaitUntil(Func<bool> condition, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(150);
        }
        return condition();
    }
}
