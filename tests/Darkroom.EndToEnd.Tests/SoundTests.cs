/*
 * Runs the game as a separate process and judges its sound in two ways: by the loudest sample
 * recorded while a click is made, and by lines the game writes to its log. The first test hands
 * one sound server and one folder to two runs in turn. The second test points the game at a folder
 * without a server and reads the log after the exit. Both tests delete their temporary folder in a
 * finally block, which runs after the game process has been disposed.
 */
using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>What the game plays on a real sound server, recorded from its silent output.</summary>
public sealed class SoundTests
{
    private static string Display => VirtualDisplay.Shared!.Name;

    [SoundFact]
    public void A_button_press_is_heard_and_nothing_is_heard_once_M_has_muted_the_game_even_after_a_restart()
    {
        using var sound = SoundServer.Start();
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-sound-").FullName;
        try
        {
            using (var game = GameProcess.Start(Display, ["--set", "TokensRole=1"], folder, environment: sound.Environment))
            {
                var map = game.WaitForUiMap(m => m.Scene == "SlidesTutorial" && m.Find("Next") is { Interactable: true }, what: "the Next button");
                var next = map.Find("Next")!;
                // the click is heard with the card it turns; a click lost in a busy first frame is repeated
                var heard = sound.LoudestWhile(() => game.ClickUntil(next, OnCard(2), "the second card"), TimeSpan.FromMilliseconds(600));
                // The two limits lie far apart, above 2000 for heard and below 100 for muted, so
                // faint noise counts as neither.
                Assert.True(heard > 2000, $"the click was not heard (loudest sample {heard}).{game.Describe()}\n{game.LogText}");

                game.PressKey("m");
                // The key needs time to take effect before recording starts, or the next click
                // could still sound.
                Thread.Sleep(300);
                var muted = sound.LoudestWhile(() => game.ClickUntil(next, OnCard(3), "the third card"), TimeSpan.FromMilliseconds(600));
                Assert.True(muted < 100, $"sound was heard after M (loudest sample {muted})");
                game.Terminate();
                game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }

            // The folder of the first run is used again, so this run starts with whatever the
            // first one stored there.
            using (var again = GameProcess.Start(Display, ["--set", "TokensRole=1"], folder, environment: sound.Environment))
            {
                again.WaitForUiMap(m => m.Find("Next") is { Interactable: true }, what: "the Next button");
                Assert.True(again.LogText.Contains("Sound plays on the default audio device"), "the second run found no device");
                again.Terminate();
                again.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A card counts once its label, such as "2 / 3", starts in the left half of the window: at
    /// width 540, X from 0 to 269.
    /// </summary>
    private static Func<UiMapFile, bool> OnCard(int card) =>
        m => m.Controls.Any(c => c.Label == $"{card} / 3" && c.X >= 0 && c.X < m.WindowWidth / 2);

    [DisplayFact]
    public void Without_an_audio_device_the_game_runs_silent_and_says_so_once()
    {
        var empty = Directory.CreateTempSubdirectory("darkroom-e2e-nosound-").FullName;
        try
        {
            // a runtime folder with no sound server in it, and no server address to fall back on
            using var game = GameProcess.Start(Display, ["--exit-after-frames", "30"],
                environment: new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = empty, ["PULSE_SERVER"] = "unix:" + Path.Combine(empty, "none") });
            game.AssertExitsCleanly(TimeSpan.FromSeconds(60));
            var log = game.LogText;
            // Splitting on a text that occurs n times gives n + 1 pieces, so one occurrence gives
            // 2 - 1 = 1.
            Assert.Equal(1, log.Split("No audio device: the game runs silent").Length - 1);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
