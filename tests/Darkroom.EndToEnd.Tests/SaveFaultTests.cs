using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>
/// What becomes of a stored picture when the game is closed at once after Store, or when its file cannot be
/// written, and the first guide's locked close button under Escape: in the real window with real input events.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class SaveFaultTests
{
    private const string Settings = """{ "Tutorial1_Done": 1, "Tutorial2_Done": 1, "Tutorial3_Done": 1, "Rated": 1 }""";
    private const string Fingertip = "Tutorial Canvas/Finger/Fingertip";

    private static string Display => VirtualDisplay.Shared!.Name;

    // the first book open, a stroke on its first slot, done, and the final screen
    private static UiMapFile DrawToTheFinalScreen(GameProcess game)
    {
        DrawingFlowTests.OpenFirstBook(game);
        var start = game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, what: "the start-drawing button");
        game.ClickUntil(start.Find("Start Drawing")!, m => m.Find("Pen Button") != null, "the drawing screen");
        DrawingFlowTests.Drag(game, [(150, 400), (220, 380), (300, 430), (380, 400), (420, 480)]);
        var done = game.WaitForUiMap(m => m.Find("Done Button") is { Interactable: true }, what: "the done button after a stroke");
        game.ClickUntil(done.Find("Done Button")!, m => m.Find("Pen Button") == null, "the development after done");
        return game.WaitForUiMap(m => m.Find("Store Button") is { Interactable: true }, TimeSpan.FromSeconds(120), "the final screen");
    }

    [DisplayFact]
    public void A_close_right_after_Store_keeps_the_picture_for_the_next_start()
    {
        foreach (var delayMs in new[] { 100, 600 }) CloseAfterStore(delayMs);
    }

    private static void CloseAfterStore(int delayMs)
    {
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-store-close-").FullName;
        try
        {
            using (var game = GameProcess.Start(Display, ["--set", "NoiseDevelopment=0"], folder, settings: Settings))
            {
                var final = DrawToTheFinalScreen(game);
                game.Click(final.Find("Store Button")!);
                Thread.Sleep(delayMs);
                game.Terminate();
                game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }

            Assert.True(File.Exists(Path.Combine(folder, "data", "data", "Tutorial", "0.txt")), $"the picture stored {delayMs} ms before the close is gone");
            using var again = GameProcess.Start(Display, ["--set", "NoiseDevelopment=0"], folder);
            DrawingFlowTests.OpenFirstBook(again);
            Assert.DoesNotContain("damaged", again.LogText, StringComparison.Ordinal);
            again.Terminate();
            again.AssertExitsCleanly(TimeSpan.FromSeconds(20));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void A_picture_whose_file_cannot_be_written_is_said_on_a_card_and_the_player_keeps_playing()
    {
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-save-failed-").FullName;
        try
        {
            // a file where the first book's folder belongs: its slot files cannot be written
            Directory.CreateDirectory(Path.Combine(folder, "data", "data"));
            File.WriteAllText(Path.Combine(folder, "data", "data", "Tutorial"), "in the way");
            // the development and the reviews are waited for, not watched: the clock need not keep to real time
            using var game = GameProcess.Start(Display, ["--set", "NoiseDevelopment=0", "--fixed-step"], folder, settings: Settings);
            var final = DrawToTheFinalScreen(game);
            var card = game.ClickUntil(final.Find("Store Button")!, m => m.Find("Keep Playing Button") is { Interactable: true }, "the card that says the picture was not saved");
            Assert.Contains(card.Controls, c => c.Label == "Picture not saved");
            Assert.Contains(card.Controls, c => c.Label?.Contains("The file could not be written", StringComparison.Ordinal) == true);
            Assert.NotNull(card.Find("Try Again Button"));
            game.CaptureWindow("save-failed-card");

            game.ClickUntil(card.Find("Keep Playing Button")!, m => m.Find("Start Drawing") is { Interactable: true }, "the book menu after keep playing");
            Assert.Contains("Failed to save data to", game.LogText, StringComparison.Ordinal);
            game.Terminate();
            game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Escape_during_the_first_guide_leaves_the_guided_book_open()
    {
        using var game = GameProcess.Start(Display, ["--set", "GridMenu=0", "--set", "Puzzle=0"]);
        // the guide closes and centres the book before the finger settles on its cover: tap only once it has
        UiMapControl? Tip(UiMapFile m) => m.Controls.FirstOrDefault(c => c.Path.EndsWith(Fingertip, StringComparison.Ordinal));
        bool OnCover(UiMapFile m) => Tip(m) is { } t && m.Controls.Any(c => c.Label == "First Doodles" && c.Path.Contains("Cover Title", StringComparison.Ordinal)
            && Math.Abs(t.CentreX - c.CentreX) < c.Width && t.CentreY > c.Y && t.CentreY < c.Y + 8 * c.Height);
        game.WaitForUiMap(OnCover, TimeSpan.FromSeconds(60), "the finger on the first book");
        Thread.Sleep(600);
        var tip = Tip(game.WaitForUiMap(OnCover, what: "the finger still on the first book"))!;
        // a quick tap, as on any book: a press held past the tap time reads as the start of a scroll
        game.MoveTo(tip.CentreX, tip.CentreY);
        Thread.Sleep(80);
        Tools.Run(Display, "xdotool", "mousedown", "1");
        Thread.Sleep(40);
        Tools.Run(Display, "xdotool", "mouseup", "1");
        game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, TimeSpan.FromSeconds(30), "the guided book open");

        game.PressKey("Escape");
        Thread.Sleep(1500);
        Assert.NotNull(game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, TimeSpan.FromSeconds(5), "the book still open after Escape"));
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }
}
