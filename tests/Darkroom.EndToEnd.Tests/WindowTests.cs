using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>The window itself: size, screenshots, closing, resizing and the log, in a real X server.</summary>
[Collection(SharedDisplay.Name)]
public sealed class WindowTests
{
    private static string Display => VirtualDisplay.Shared!.Name;

    [DisplayFact]
    public void The_game_draws_a_540_by_960_window_saves_a_screenshot_and_exits_after_the_frame_budget()
    {
        using var game = GameProcess.Start(Display, ["--exit-after-frames", "20", "--screenshot", "shot.png", "--screenshot-after-frames", "5"]);
        game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
        var shot = Picture.Load(Path.Combine(game.Folder, "shot.png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // The map file outlives the process, so the last reported size can be compared with the
        // size of the screenshot.
        var map = UiMapFile.TryRead(game.UiMapPath);
        Assert.NotNull(map);
        Assert.Equal((540, 960), (map.WindowWidth, map.WindowHeight));
    }

    [DisplayFact]
    public void The_window_size_flag_sets_the_first_size()
    {
        // The screenshot is due on frame 5, which is also the whole budget, so the picture must be
        // written before the game exits.
        using var game = GameProcess.Start(Display, ["--window", "800x450", "--exit-after-frames", "5", "--screenshot", "wide.png", "--screenshot-after-frames", "5"]);
        game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
        var shot = Picture.Load(Path.Combine(game.Folder, "wide.png"));
        Assert.Equal((800, 450), (shot.Width, shot.Height));
    }

    [DisplayFact]
    public void On_a_small_screen_the_default_window_shrinks_to_fit_keeping_its_shape()
    {
        using var laptop = VirtualDisplay.StartOwn(1366, 768);
        using var game = GameProcess.Start(laptop.Name, ["--exit-after-frames", "5"]);
        game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
        var map = UiMapFile.TryRead(game.UiMapPath)!;
        // The height must leave at least 64 of the 768 pixels free, so 704 is the most allowed;
        // the lower limit catches a window shrunk far more than needed.
        Assert.True(map.WindowHeight <= 768 - 64 && map.WindowHeight > 500, $"window {map.WindowWidth} × {map.WindowHeight}");
        // Compared to two decimals, because whole pixels cannot always keep 0.5625 exactly; 396 by
        // 704 would.
        Assert.Equal(540.0 / 960.0, (double)map.WindowWidth / map.WindowHeight, 2);
    }

    [DisplayFact]
    public void Escape_does_not_close_the_game_but_SIGTERM_closes_it_with_code_0()
    {
        using var game = GameProcess.Start(Display, []);
        game.WindowId();
        // The key is sent only after a map exists, so it reaches a game that is already running
        // its frames.
        game.WaitForUiMap(m => m.WindowWidth > 0, what: "the first UI map");
        game.PressKey("Escape");
        // Without this pause the check could pass simply because the game had no time to close.
        Thread.Sleep(700);
        Assert.False(game.HasExited, "Escape closed the game." + game.Describe());

        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
        Assert.Contains("Closing on SIGTERM", File.ReadAllText(Path.Combine(game.DataDir, "darkroom.log")));
    }

    [DisplayFact]
    public void Closing_the_window_ends_the_game_with_code_0()
    {
        using var game = GameProcess.Start(Display, []);
        game.WaitForUiMap(m => m.WindowWidth > 0, what: "the first UI map");
        // Asks for the window to be closed instead of ending the process, so the exit code comes
        // from the game's own shutdown.
        WindowCloser.RequestClose(Display, game.WindowId());
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
        Assert.Contains("Closing after", game.LogText);
    }

    [DisplayFact]
    public void A_resized_window_is_reported_to_the_game_and_drawn_at_its_new_size()
    {
        using var game = GameProcess.Start(Display, []);
        // Waiting for the portrait size first makes sure that the landscape map is the result of
        // the resize.
        game.WaitForUiMap(m => m.WindowWidth == 540 && m.WindowHeight == 960, what: "the portrait window");
        game.Resize(960, 540);
        game.WaitForUiMap(m => m.WindowWidth == 960 && m.WindowHeight == 540, what: "the landscape window");
        // The map shows only what the game believes its size to be; the captured picture shows
        // what the window has.
        var picture = game.CaptureWindow("landscape");
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    [DisplayFact]
    public void F11_fills_the_screen_and_a_second_F11_gives_the_window_back()
    {
        using var game = GameProcess.Start(Display, []);
        game.WaitForUiMap(m => m.WindowWidth == 540 && m.WindowHeight == 960, what: "the portrait window");
        PressUntil(game, "F11", m => m.WindowWidth == VirtualDisplay.ScreenWidth && m.WindowHeight == VirtualDisplay.ScreenHeight, "the full-screen window");
        PressUntil(game, "F11", m => m.WindowWidth == 540 && m.WindowHeight == 960, "the window back at its size");
        game.Terminate();
        game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
    }

    // the one repeated input of these tests, for a loss in the window system: just after the switch to full
    // screen, with no window manager, a key sent to the focused window can be lost on its way (a logging build
    // saw neither its press nor its release while the window kept the focus); on a loaded machine the second F11
    // was lost so in 4 of 15 full runs, never twice in a row. A press whose effect does not show in 10 s is sent
    // again, at most three times; a repeat is noted with where the keyboard was.
    private static void PressUntil(GameProcess game, string key, Func<UiMapFile, bool> effect, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            game.PressKey(key);
            try
            {
                game.WaitForUiMap(effect, TimeSpan.FromSeconds(attempt < 3 ? 10 : 30), what);
                return;
            }
            catch (TimeoutException) when (attempt < 3 && !game.HasExited)
            {
                TestDiagnostics.NoteRepeat($"{key} for {what}", attempt + 1, game.DescribeInputState());
            }
        }
    }

    [DisplayFact]
    public void The_window_library_logs_into_the_game_log_and_stays_off_the_console_unless_verbose()
    {
        using (var quiet = GameProcess.Start(Display, ["--exit-after-frames", "3"]))
        {
            quiet.AssertExitsCleanly(TimeSpan.FromSeconds(60));
            // Output and errors are joined so that one check covers both streams, and even the
            // bare name without a colon would fail it.
            Assert.DoesNotContain("raylib", quiet.Output + quiet.Errors);
            Assert.Contains("raylib: ", File.ReadAllText(Path.Combine(quiet.DataDir, "darkroom.log")));
        }
        // The same budgeted run with one more flag, so that a difference in the output comes from
        // --verbose.
        using (var verbose = GameProcess.Start(Display, ["--exit-after-frames", "3", "--verbose"]))
        {
            verbose.AssertExitsCleanly(TimeSpan.FromSeconds(60));
            Assert.Contains("raylib: ", verbose.Output);
        }
    }
}
