/*
 * Checks the generated sound clips and the mute setting, from the M key through the settings file
 * to a second run. The restart is imitated by reading the saved file into a new store and
 * attaching audio to a new host.
 */
using Darkroom.Engine.Input;
using Darkroom.Engine.Storage;
using Darkroom.Game.Audio;
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Audio;

public sealed class GameAudioTests
{
    [Fact]
    public void Every_sound_is_made_short_and_audible()
    {
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            var clip = GameAudio.Clip(sound);
            Assert.InRange(clip.Duration, 0.03f, 1f);
            // The peak must pass 3276, a tenth of full scale. The cast to int matters because
            // Math.Abs throws on short.MinValue.
            Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) > short.MaxValue / 10, $"{sound} is too quiet");
        }
    }

    [Fact]
    public void Mute_set_with_the_M_key_survives_a_restart_and_starts_the_next_run_silent()
    {
        using var game = new GameFixture();
        game.StartGame();
        var audio = game.Host.Runtime.Audio;
        Assert.False(audio.Muted);
        Assert.Same(GameAudio.Clip(GameSound.Click), audio.ButtonClick);

        game.Host.Keyboard.Press(Key.M);
        Assert.True(audio.Muted);

        // A new store reads the file from disk, so the 1 proves that the key press was saved and
        // not just held in memory.
        var reopened = new SettingsStore(Path.Combine(game.ConfigFolder, "settings.json"));
        Assert.Equal(1, reopened.GetInt(GameAudio.MutedKey, 0));
        // Attach receives the runtime alone, so the reopened store has to be the current one
        // before the call.
        SettingsStore.Current = reopened;
        using var host = Darkroom.Engine.Testing.HeadlessHost.Create();
        GameAudio.Attach(host.Runtime);
        Assert.True(host.Runtime.Audio.Muted);
    }

    [Fact]
    public void M_typed_into_a_text_field_does_not_mute()
    {
        using var game = new GameFixture();
        game.StartGame();
        var canvas = Darkroom.Engine.UI.Ui.ScreenCanvas();
        var input = Darkroom.Engine.UI.Ui.TextInput(canvas, "Prompt");
        game.Host.RunFrames(1);
        input.Focus();
        game.Host.Keyboard.Press(Key.M);
        Assert.False(game.Host.Runtime.Audio.Muted);
    }
}
