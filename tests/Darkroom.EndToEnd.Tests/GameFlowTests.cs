/*
 * Starts the real game and judges it from three sources: the UI map for scenes and controls,
 * pictures for what is drawn, and the log for which scenes were loaded. The loading bar and window
 * shape tests let the game end by itself after a screenshot; the others drive or watch it live,
 * then terminate it. Each run must exit with code 0 before its final files are read, and they are
 * read before the GameProcess is disposed, since that deletes a folder it made itself. Only the
 * slides test gives two runs one folder, so that the second finds what the first stored.
 */
using Darkroom.EndToEnd.Tests.Harness;
using SkiaSharp;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>The game's start as a player sees it: the loading bar, the intro slides, the main scene and its framing.</summary>
[Collection(SharedDisplay.Name)]
public sealed class GameFlowTests
{
    /// <summary>
    /// Both the UI map and the log's "loaded" lines use these scene names, so a constant serves for
    /// waiting as well as for counting.
    /// </summary>
    private const string Slides = "SlidesTutorial";
    private const string Main = "MainScene";

    /// <summary>
    /// Not null inside a test here, because DisplayFact skips the tests when there is no shared
    /// display.
    /// </summary>
    private static string Display => VirtualDisplay.Shared!.Name;

    /// <summary>
    /// Samples the loading as a series of fresh starts, the first ending at frame 1, the next at
    /// frame 2, and so on, until a run ends outside the loading scene. If 14 frames are not enough,
    /// the scene stays null and the first assertion fails with the trace.
    /// </summary>
    [DisplayFact]
    public void The_loading_bar_fills_while_the_loading_scene_shows_and_then_the_main_scene_appears()
    {
        var fills = new List<(int Frame, double Fill)>();
        string? sceneAfterLoading = null;
        for (var frame = 1; frame <= 14 && sceneAfterLoading == null; frame++)
        {
            using var game = GameProcess.Start(Display, ["--exit-after-frames", $"{frame}", "--screenshot", "shot.png", "--screenshot-after-frames", $"{frame}"]);
            game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
            var map = UiMapFile.TryRead(game.UiMapPath) ?? throw new InvalidOperationException("no UI map" + game.Describe());
            if (map.Scene != "loading")
            {
                sceneAfterLoading = map.Scene;
                break;
            }
            var bar = map.Find("Loading Bar") ?? throw new InvalidOperationException($"no loading bar in {map.Describe()}");
            var shot = Picture.Load(Path.Combine(game.Folder, "shot.png"));
            // The fill is the longest red run on the bar's middle row over the bar's width: 50 red
            // pixels in a 200 px bar give 0.25.
            var filled = shot.LongestRun(bar.CentreY, IsBarRed);
            fills.Add((frame, filled.Length == 0 ? 0 : (double)filled.Length / bar.Width));
        }

        var trace = string.Join(", ", fills.Select(f => $"frame {f.Frame}: {f.Fill:P0}"));
        Assert.True(sceneAfterLoading == Main, $"the loading scene did not give way to {Main} (trace: {trace}, then {sceneAfterLoading})");
        Assert.Equal(0, fills[0].Fill);
        // Neighbouring values come from different processes, so a step back of up to a hundredth
        // is let through: 0.40 then 0.395 passes, 0.40 then 0.38 fails.
        for (var i = 1; i < fills.Count; i++)
            Assert.True(fills[i].Fill >= fills[i - 1].Fill - 0.01, $"the bar went back: {trace}");
        // Without a value in the middle, a bar that jumps from empty to full would pass.
        Assert.Contains(fills, f => f.Fill is > 0.3 and < 0.7);
        Assert.True(fills[^1].Fill > 0.85, $"the bar never came near full: {trace}");
    }

    [DisplayFact]
    public void With_tokens_on_a_first_start_shows_the_slides_Next_three_times_reaches_the_main_scene_and_a_second_start_skips_them()
    {
        // Passed to both starts, so neither GameProcess owns it and the stored state outlives the
        // first; the test deletes it at the end.
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-slides-").FullName;
        try
        {
            using (var first = GameProcess.Start(Display, ["--set", "TokensRole=1"], folder))
            {
                for (var press = 1; press <= 3; press++)
                {
                    var map = first.WaitForUiMap(m => m.Scene == Slides && m.Find("Next") is { Interactable: true }, what: $"the Next button before press {press}");
                    if (press == 1) AssertTextDrawnIn(first.CaptureWindow("slide-1"), map.Find("Next")!);
                    // A for loop has one variable for all its rounds; the copy keeps the condition
                    // below tied to this press.
                    var next = press;
                    // After press 1 the label "2 / 3" must start in the left half of the window,
                    // so a card still off to the side does not count. After press 3 no card
                    // follows, and leaving the slides scene meets the condition.
                    first.ClickUntil(map.Find("Next")!,
                        m => m.Scene != Slides || m.Controls.Any(c => c.Label == $"{next + 1} / 3" && c.X >= 0 && c.X < m.WindowWidth / 2),
                        next < 3 ? $"card {next + 1}" : "the end of the slides");
                }
                first.WaitForScene(Main);
                first.Terminate();
                first.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }

            using (var second = GameProcess.Start(Display, ["--set", "TokensRole=1"], folder))
            {
                second.WaitForScene(Main);
                second.Terminate();
                second.AssertExitsCleanly(TimeSpan.FromSeconds(20));
                // The log in the shared folder covers both runs: the slides loaded once, in the
                // first, and the main scene twice, once in each.
                var log = second.LogText;
                Assert.Equal(1, Occurrences(log, $"Scene '{Slides}' loaded"));
                Assert.Equal(2, Occurrences(log, $"Scene '{Main}' loaded"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void A_click_that_goes_down_and_up_between_two_frames_still_presses_a_button()
    {
        using var game = GameProcess.Start(Display, ["--set", "TokensRole=1"]);
        var map = game.WaitForUiMap(m => m.Scene == Slides && m.Find("Next") is { Interactable: true }, what: "the Next button");
        // wait for the first slide's text to settle, so the click is not lost to a busy loading frame
        Thread.Sleep(500);
        // Press and release come with no pause between them, unlike Click, which holds the button
        // for 150 ms. There is no second try, so a lost click ends in the time-out.
        game.ClickInstantly(map.Find("Next")!);
        game.WaitForUiMap(m => m.Controls.Any(c => c.Label == "2 / 3" && c.X >= 0 && c.X < m.WindowWidth / 2), TimeSpan.FromSeconds(5), "card 2");
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    [DisplayFact]
    public void With_tokens_off_the_slides_never_show()
    {
        using var game = GameProcess.Start(Display, ["--set", "TokensRole=0"]);
        game.WaitForScene(Main);
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
        // The log is searched after the exit because the UI map is only polled, and slides shown
        // briefly could fall between two reads.
        Assert.DoesNotContain($"Scene '{Slides}' loaded", game.LogText);
    }

    [DisplayFact]
    public void A_landscape_window_keeps_the_main_cameras_width_as_its_scaler_says()
    {
        // the book menu covers the desk; the gallery's desk screen puts it away, as the start of a drawing does
        Picture Desk(string size)
        {
            using var game = GameProcess.Start(Display, ["--window", size, "--gallery-screen", "desk", "--screenshot", "desk.png"]);
            game.AssertExitsCleanly(TimeSpan.FromSeconds(90));
            return Picture.Load(Path.Combine(game.Folder, "desk.png"));
        }

        var portrait = Desk("540x960");
        var landscape = Desk("960x540");

        // the main camera keeps the reference width: the paper spans the same share of the window's width
        var portraitPaper = portrait.LongestRun(portrait.Height / 2, IsPaper);
        var landscapePaper = landscape.LongestRun(landscape.Height / 2, IsPaper);
        var portraitShare = (double)portraitPaper.Length / portrait.Width;
        var landscapeShare = (double)landscapePaper.Length / landscape.Width;
        // The lower bound rules out a stray patch of light pixels, the upper one a paper wider
        // than the window, whose share would be 1 at both sizes and prove nothing.
        Assert.InRange(portraitShare, 0.3, 0.95);
        // With a share of 0.7 the paper is 378 px wide in the 540 px window and 672 px in the 960
        // px one, more than that window's height of 540.
        Assert.InRange(landscapeShare, portraitShare - 0.01, portraitShare + 0.01);
        // so the square paper, wider now than the window is tall, runs off the top and bottom
        Assert.Equal(landscape.Height, landscape.LongestColumnRun(landscape.Width / 2, IsPaper).Length);
        // In portrait the square paper fits: at the largest share allowed, 0.95, it is 513 px
        // tall, below the limit of 576.
        Assert.True(portrait.LongestColumnRun(portrait.Width / 2, IsPaper).Length < portrait.Height * 0.6);
    }

    // a label draws dark antialiased glyphs over its light button: both, and shades between
    private static void AssertTextDrawnIn(Picture picture, UiMapControl control)
    {
        int dark = 0, light = 0, between = 0;
        for (var y = control.Y; y < control.Y + control.Height; y++)
        for (var x = control.X; x < control.X + control.Width; x++)
        {
            // Red alone stands for brightness, which holds for glyphs and buttons that are close
            // to grey.
            var luma = picture.At(x, y).Red;
            if (luma < 80) dark++;
            else if (luma > 200) light++;
            else between++;
        }
        var area = control.Width * control.Height;
        // For a 100 × 40 button that means more than 40 dark pixels, more than 2000 light ones and
        // at least one between, so neither a blank button nor a dark block passes.
        Assert.True(dark > area / 100 && light > area / 2 && between > 0,
            $"the label of {control.Path} does not look drawn: {dark} dark, {light} light, {between} between of {area} pixels");
    }

    private static bool IsBarRed(SKColor c) => c.Red > 150 && c.Green < 110 && c.Blue < 110;

    /// <summary>
    /// Blue may be lower than red and green, so a slightly warm white such as (240, 235, 215) still
    /// counts as paper.
    /// </summary>
    private static bool IsPaper(SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 210;

    /// <summary>
    /// Counts without overlap, since each search starts behind the last match: "aa" is found once
    /// in "aaa". The part must not be empty, or the search would never move on.
    /// </summary>
    private static int Occurrences(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
