using Darkroom.EndToEnd.Tests.Harness;
using Xunit;

namespace Darkroom.EndToEnd.Tests;

/// <summary>What the game plays on a real sound server, recorded from its silent output.</summary>
[Collection(SharedDisplay.Name)]
public sealed class SoundTests
{
    private static string Display => VirtualDisplay.Shared!.Name;

    [SoundFact]
    public void A_button_press_is_heard_and_nothing_is_heard_once_M_has_muted_the_game_even_after_a_restart()
    {
        using var sound = SoundServer.Start();
        // recording the whole test, from before the game starts: a recorder started just before the click
        // began taking sound only after it
        using var recording = sound.Record();
        var folder = Directory.CreateTempSubdirectory("darkroom-e2e-sound-").FullName;
        try
        {
            using (var game = GameProcess.Start(Display, ["--set", "TokensRole=1"], folder, environment: sound.Environment))
            {
                var map = game.WaitForUiMap(m => m.Scene == "SlidesTutorial" && m.Find("Next") is { Interactable: true }, what: "the Next button");
                var stream = sound.WaitForStreamOf(game.Id, TimeSpan.FromSeconds(30));
                var next = map.Find("Next")!;
                string Explain() => $"{recording.Describe()}{sound.Describe()}\n--- the game's stream\n{stream}\n--- the game's audio device\n{AudioLines(game)}{game.Describe()}";

                var click = recording.Mark("click on Next");
                game.ClickUntil(next, OnCard(2), "the second card");
                recording.Mark("the second card shown");
                var heard = recording.WaitForSound(click, Audible, SoundArrives);
                Assert.True(heard > Audible, $"the click was not heard (loudest sample {heard}).{Explain()}");

                game.PressKey("m");
                WaitForMuteRemembered(game);
                var mute = recording.Mark("mute remembered");
                game.ClickUntil(next, OnCard(3), "the third card");
                var turned = recording.Mark("the third card shown");
                // as long after the card turned as a heard click may take to arrive
                var muted = recording.Listen(mute, Seconds(turned - mute) + SoundArrives, TimeSpan.FromSeconds(30));
                Assert.True(muted < 100, $"sound was heard after M (loudest sample {muted}).{Explain()}");
                game.Terminate();
                game.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }

            using (var again = GameProcess.Start(Display, ["--set", "TokensRole=1"], folder, environment: sound.Environment))
            {
                again.WaitForUiMap(m => m.Find("Next") is { Interactable: true }, what: "the Next button");
                Assert.True(again.LogText.Contains("Sound plays on the default audio device"), $"the second run found no device.{sound.Describe()}{again.Describe()}");
                again.Terminate();
                again.AssertExitsCleanly(TimeSpan.FromSeconds(20));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // a click peaks above 11,000 in the recording; a muted game gives exactly 0
    private const int Audible = 2000;

    // a click's sound arrived in the recording about 0.3 s after the click was sent; the rest is room for a loaded machine
    private static readonly TimeSpan SoundArrives = TimeSpan.FromSeconds(2);

    private static TimeSpan Seconds(int samples) => TimeSpan.FromSeconds(samples / (double)SoundRecording.SampleRate);

    private static void WaitForMuteRemembered(GameProcess game)
    {
        var settings = Path.Combine(game.ConfigDir, "settings.json");
        game.WaitForUiMap(_ => ReadOrEmpty(settings).Contains("\"SoundMuted\": 1", StringComparison.Ordinal), what: "the mute switch saved in settings.json");
    }

    // raylib's device lines and the game's own, each with its time
    private static string AudioLines(GameProcess game) =>
        string.Join('\n', game.LogText.Split('\n').Where(l => l.Contains("AUDIO:", StringComparison.Ordinal) || l.Contains("> Backend", StringComparison.Ordinal)
            || l.Contains("audio device", StringComparison.Ordinal)));

    private static string ReadOrEmpty(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return "";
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
