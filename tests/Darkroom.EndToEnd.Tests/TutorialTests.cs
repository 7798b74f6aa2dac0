/*
 * Plays through the guided first picture in one long test: each step waits for the UI map to show
 * the next hint, then taps or draws where it points. The game's analytics.jsonl is the second
 * witness, read while the game still runs, and must list the guide's steps in order without gaps
 * or repeats. The same events, measured from the log's first-frame line, give the timing written
 * to the test output. The steps depend on one another, so a wait that fails ends the walk there.
 */
using System.Text.Json;
using Darkroom.EndToEnd.Tests.Harness;
using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Darkroom.EndToEnd.Tests;

/// <summary>A new player's first start in the real window, following the finger with real input events to a stored picture.</summary>
[Collection(SharedDisplay.Name)]
public sealed class TutorialTests(ITestOutputHelper output)
{
    private const string Main = "MainScene";
    private const string Fingertip = "Tutorial Canvas/Finger/Fingertip";

    private static string Display => VirtualDisplay.Shared!.Name;

    /// <summary>
    /// Leaves the button held down, so moves that follow draw a stroke; each call needs a Release
    /// after it.
    /// </summary>
    private static void Press(GameProcess game, int x, int y)
    {
        game.MoveTo(x, y);
        Thread.Sleep(60);
        Tools.Run(Display, "xdotool", "mousedown", "1");
        Thread.Sleep(60);
    }

    private static void Release()
    {
        Thread.Sleep(60);
        Tools.Run(Display, "xdotool", "mouseup", "1");
        Thread.Sleep(60);
    }

    // a press and a release a few frames apart, as a finger taps
    private static void Tap(GameProcess game, int x, int y)
    {
        Press(game, x, y);
        Release();
    }

    /// <summary>
    /// Matches the end of the path, parent names included, so the separate "Done Finger/Fingertip"
    /// is not taken for this finger. Null when the finger is not in the map.
    /// </summary>
    private static UiMapControl? Finger(UiMapFile map) => map.Controls.FirstOrDefault(c => c.Path.EndsWith(Fingertip, StringComparison.Ordinal));

    /// <summary>
    /// Tests the centre of the point against the area with its edges included: an area at X 100
    /// with width 50 accepts 100 to 150.
    /// </summary>
    private static bool Inside(UiMapControl point, UiMapControl area) =>
        point.CentreX >= area.X && point.CentreX <= area.X + area.Width && point.CentreY >= area.Y && point.CentreY <= area.Y + area.Height;

    [DisplayFact]
    public void A_first_start_shows_the_finger_on_the_book_and_following_it_leads_through_the_reviews_to_a_stored_picture()
    {
        using var game = GameProcess.Start(Display, ["--set", "GridMenu=0", "--set", "Puzzle=0"]);
        game.WaitForScene(Main);

        // the finger on the first book's cover, under its title
        var map = game.WaitForUiMap(m => Finger(m) != null && m.Controls.Any(c => c.Label == "First Doodles" && c.Path.Contains("Cover Title", StringComparison.Ordinal)),
            what: "the finger on the first book");
        Thread.Sleep(600);
        // The map is read again after the pause, because the finger may still have been moving
        // when it first appeared.
        map = game.WaitForUiMap(m => Finger(m) != null, what: "the finger");
        var tip = Finger(map)!;
        var title = map.Controls.First(c => c.Label == "First Doodles" && c.Path.Contains("Cover Title", StringComparison.Ordinal));
        // The title stands in for the cover, which extends below it: for a title at Y 300 with
        // height 20, the fingertip must lie between 300 and 460, and within one title width of its
        // centre sideways.
        Assert.True(Math.Abs(tip.CentreX - title.CentreX) < title.Width && tip.CentreY > title.Y && tip.CentreY < title.Y + 8 * title.Height,
            $"the finger at ({tip.CentreX}, {tip.CentreY}) is not on the book titled at {title.X}, {title.Y} ({title.Width} × {title.Height})");

        Tap(game, tip.CentreX, tip.CentreY);
        // Waiting until the finger is inside the button matters, since the tap goes to the
        // finger's position and not to the button's.
        map = game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true } && Finger(m) is { } f && Inside(f, m.Find("Start Drawing")!),
            TimeSpan.FromSeconds(30), "the finger on the draw button");
        Thread.Sleep(300);
        tip = Finger(game.WaitForUiMap(m => Finger(m) != null, what: "the finger"))!;
        Tap(game, tip.CentreX, tip.CentreY);

        // the demonstration traces its line; the player draws a stroke of their own over the paper
        map = game.WaitForUiMap(m => Finger(m) != null && m.Find("Start Drawing") == null, TimeSpan.FromSeconds(30), "the drawing demonstration");
        var w = map.WindowWidth;
        var h = map.WindowHeight;
        Press(game, w * 3 / 10, h / 2);
        // Twelve short moves make a zigzag across the middle two fifths of the width. At 540 × 960
        // it starts at (162, 480), moves 18 pixels right each time and ends at X 378, while Y
        // cycles through 464, 480, 496 and 448. Multiplying before dividing keeps the integer
        // steps even.
        for (var i = 1; i <= 12; i++)
        {
            game.MoveTo(w * 3 / 10 + w * 4 / 10 * i / 12, h / 2 + (i % 4 - 2) * h / 60);
            Thread.Sleep(40);
        }
        Release();

        map = game.WaitForUiMap(m => m.Find("Done Button") is { Interactable: true } && m.Controls.Any(c => c.Path.EndsWith("Done Finger/Fingertip", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(20), "the Done hint");
        // The guide's main finger must be gone by now; only the Done hint's own finger is showing.
        Assert.Null(Finger(map));
        Tap(game, map.Find("Done Button")!.CentreX, map.Find("Done Button")!.CentreY);

        // the development, then the reviews, then the final screen with its store control (and no way home)
        map = game.WaitForUiMap(m => m.Find("Store Button") is { Interactable: true }, TimeSpan.FromSeconds(120), "the final screen after the reviews");
        Assert.Null(map.Find("Redraw Button"));
        // "10" and "11": the review feed started and ended; the guide reports "12" a frame after the store control shows
        WaitForSteps(game, 12);
        // Compares the whole sequence, so a skipped, repeated or misplaced step fails as well as a
        // missing one.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString()), TutorialSteps(game));
        Tap(game, map.Find("Store Button")!.CentreX, map.Find("Store Button")!.CentreY);

        game.WaitForUiMap(m => m.Find("Start Drawing") is { Interactable: true }, TimeSpan.FromSeconds(30), "the book with its next slot");
        Assert.True(File.Exists(Path.Combine(game.DataDir, "data", "Tutorial", "0.txt")), "no picture stored in the first slot");
        // The book can be back on screen before the last step is in the file, hence another wait.
        WaitForSteps(game, 13);
        Assert.Equal(Enumerable.Range(1, 13).Select(i => i.ToString()), TutorialSteps(game));
        ReportTimeline(game);
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    // for the first-picture benchmark: from the first drawn frame to the stored picture, with the steps between
    private void ReportTimeline(GameProcess game)
    {
        // A log without this line only costs the timing report; the test itself still counts.
        var firstFrame = game.LogText.Split('\n').FirstOrDefault(l => l.Contains("First frame drawn", StringComparison.Ordinal));
        if (firstFrame == null) return;
        // The log line begins with its time, up to the first space. Both this time and the event
        // times are adjusted to UTC, so they can be subtracted.
        var start = DateTime.Parse(firstFrame[..firstFrame.IndexOf(' ')], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        var marks = new List<string>();
        // NaN means that no completed level has been seen yet; the check below keeps the first one
        // and ignores later ones.
        double stored = double.NaN;
        foreach (var (name, step, time) in Events(game))
        {
            var seconds = (time - start).TotalSeconds;
            if (name == "tutorial_step" && step is "1" or "3" or "4" or "6" or "10" or "12") marks.Add($"step {step} {seconds:F1}");
            if (name == "level_completed" && double.IsNaN(stored)) stored = seconds;
        }
        output.WriteLine($"first frame to first stored picture: {stored:F1} s ({string.Join(", ", marks)})");
    }

    /// <summary>
    /// Reads all events into a list in file order, with a null step for events that have none. The
    /// strings are taken out before each line's JSON document is disposed.
    /// </summary>
    private static IEnumerable<(string Name, string? Step, DateTime Time)> Events(GameProcess game)
    {
        var file = Path.Combine(game.DataDir, "analytics.jsonl");
        // Sharing for both reading and writing lets the file be opened while the running game
        // holds it open for writing.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var events = new List<(string, string?, DateTime)>();
        while (reader.ReadLine() is { } line)
        {
            using var e = JsonDocument.Parse(line);
            var root = e.RootElement;
            var step = root.TryGetProperty("step", out var s) ? s.GetString() : null;
            var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            events.Add((root.GetProperty("event").GetString()!, step, time));
        }
        return events;
    }

    /// <summary>
    /// Polls up to 50 times, 100 ms apart, so for about five seconds. It gives up silently: the
    /// caller's comparison then fails and shows which steps did arrive.
    /// </summary>
    private static void WaitForSteps(GameProcess game, int count)
    {
        for (var i = 0; i < 50 && TutorialSteps(game).Count < count; i++) Thread.Sleep(100);
    }

    /// <summary>
    /// Gives the steps in file order with repeats kept, or an empty list while the file does not
    /// exist yet, which lets WaitForSteps poll early.
    /// </summary>
    private static List<string> TutorialSteps(GameProcess game)
    {
        var file = Path.Combine(game.DataDir, "analytics.jsonl");
        var steps = new List<string>();
        if (!File.Exists(file)) return steps;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            using var e = JsonDocument.Parse(line);
            var root = e.RootElement;
            // The event name is tested first because "tutorial" is a required property here, and
            // other events need not carry it.
            if (root.GetProperty("event").GetString() == "tutorial_step" && root.GetProperty("tutorial").GetString() == "Paint")
                steps.Add(root.GetProperty("step").GetString()!);
        }
        return steps;
    }
}
