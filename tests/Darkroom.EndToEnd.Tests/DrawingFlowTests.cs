using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>
/// One drawing in the real window with real input events: open the first book, start drawing, sketch with the
/// mouse, press Done, watch the development and the reviews, store, and find the picture in the book after a
/// restart. The game talks to the render service it starts inside itself.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class DrawingFlowTests
{
    private const string Main = "MainScene";
    private const string Settings = """{ "Tutorial1_Done": 1, "Tutorial2_Done": 1, "Tutorial3_Done": 1 }""";

    private static string Display => VirtualDisplay.Shared!.Name;

    [DisplayFact]
    public void A_sketch_drawn_with_the_mouse_is_developed_reviewed_stored_and_still_in_the_book_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-drawing-").FullName;
        try
        {
            Picture bookBefore;
            // a player past the tutorials, so the finger does not lead this drawing; the development and the reviews
            // are waited for, not watched, so the clock need not keep to real time
            using (var game = GameProcess.Start(Display, ["--set", "NoiseDevelopment=0", "--fixed-step"], folder, settings: Settings))
            {
                OpenFirstBook(game);
                bookBefore = game.CaptureWindow("book-before");
                var start = game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, what: "the start-drawing button");
                var sheet = game.ClickUntil(start.Find("Start Drawing")!, m => m.Find("Pen Button") != null, "the drawing screen");
                Assert.Null(sheet.Find("Start Drawing"));

                var sketchBefore = game.CaptureWindow("sheet-empty");
                Drag(game, [(150, 400), (200, 380), (260, 420), (330, 390), (390, 430), (380, 520), (300, 560), (200, 540)]);
                Drag(game, [(270, 330), (272, 420), (268, 520), (266, 600)]);
                var done = game.WaitForUiMap(m => m.Find("Done Button") is { Interactable: true }, what: "the done button after a stroke");
                Assert.True(game.CaptureWindow("sheet-drawn").DifferenceFrom(sketchBefore) > 0.002, "the strokes are on the screen");

                game.ClickUntil(done.Find("Done Button")!, m => m.Find("Pen Button") == null, "the development after done");
                var final = game.WaitForUiMap(m => m.Find("Store Button") is { Interactable: true }, TimeSpan.FromSeconds(120), "the final screen");
                Assert.Contains(final.Controls, c => c.Path.Contains("Review", StringComparison.Ordinal));
                var developed = game.CaptureWindow("developed");
                Assert.True(developed.DistinctColours() > 2000, "the developed picture is a picture, not flat paper");

                game.ClickUntil(final.Find("Store Button")!, m => m.Find("Start Drawing") is { Interactable: true }, "the book menu after storing");
                Assert.True(File.Exists(Path.Combine(game.DataDir, "data", "Tutorial", "0.txt")), "the slot's file" + game.Describe());
                game.Terminate();
                game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }

            using (var again = GameProcess.Start(Display, ["--set", "NoiseDevelopment=0", "--fixed-step"], folder))
            {
                OpenFirstBook(again);
                again.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, what: "the reopened book");
                var bookAfter = again.CaptureWindow("book-after");
                Assert.True(bookAfter.DifferenceFrom(bookBefore) > 0.01, "the first slot shows the stored picture");
                again.Terminate();
                again.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Clicks the first book's cover, at its title, until the open book's controls show.</summary>
    internal static void OpenFirstBook(GameProcess game)
    {
        var menu = game.WaitForUiMap(m => m.Scene == Main && m.Controls.Any(IsFirstCoverTitle), what: "the book grid");
        var title = menu.Controls.First(IsFirstCoverTitle);
        // press and release at once: a book opens on a tap shorter than a quarter second of game time, and a game
        // on a fixed step runs many frames in 40 ms of real time, so a held press would read as the start of a
        // scroll (the game takes a tap inside one frame from the X server's raw events, so it is not tapped again)
        game.MoveTo(title.CentreX, title.CentreY + title.Height);
        Thread.Sleep(80);
        Tools.Run(Display, "xdotool", "click", "1");
        game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, TimeSpan.FromSeconds(30), "the open book");
    }

    private static bool IsFirstCoverTitle(UiMapControl c) =>
        c.Path.Contains("Hardcover_Tutorial", StringComparison.Ordinal) && c.Path.EndsWith("Title", StringComparison.Ordinal);

    /// <summary>A drag with the left button held through the points, each move a frame or two apart.</summary>
    internal static void Drag(GameProcess game, IReadOnlyList<(int X, int Y)> points)
    {
        game.MoveTo(points[0].X, points[0].Y);
        Thread.Sleep(60);
        Tools.Run(Display, "xdotool", "mousedown", "1");
        Thread.Sleep(60);
        foreach (var (x, y) in points.Skip(1))
        {
            game.MoveTo(x, y);
            Thread.Sleep(40);
        }
        Thread.Sleep(60);
        Tools.Run(Display, "xdotool", "mouseup", "1");
        Thread.Sleep(100);
    }
}
