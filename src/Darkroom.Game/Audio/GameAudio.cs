using Darkroom.Engine.Audio;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Audio;

/// <summary>
/// The game's sound effects on a runtime: made once at start-up, the click given to every button, and the
/// mute switch remembered in settings. Main thread only.
/// </summary>
public static class GameAudio
{
    /// <summary>Settings key of the mute switch: 1 while muted.</summary>
    public const string MutedKey = "SoundMuted";

    /// <summary>Settings key of the effects volume, in percent (0 … 100).</summary>
    public const string VolumeKey = "EffectsVolume";

    private static readonly SoundClip[] clips = Enum.GetValues<GameSound>().Select(SoundRecipes.Make).ToArray();

    /// <summary>The clip of <paramref name="sound"/>.</summary>
    public static SoundClip Clip(GameSound sound) => clips[(int)sound];

    /// <summary>Sets up the sounds of <paramref name="runtime"/>: the button click, and mute as the player left it.</summary>
    public static void Attach(Runtime runtime)
    {
        var audio = runtime.Audio;
        audio.ButtonClick = Clip(GameSound.Click);
        audio.Muted = SettingsStore.Current.GetInt(MutedKey, 0) != 0;
        audio.Volume = Math.Clamp(SettingsStore.Current.GetInt(VolumeKey, 100), 0, 100) / 100f;
        audio.MuteToggled -= Remember;
        audio.MuteToggled += Remember;
        if (audio.Output is not { IsAvailable: true }) Log.Info("No audio device: the game runs silent");
    }

    /// <summary>Plays <paramref name="sound"/> on the current runtime unless muted; <paramref name="minInterval"/> seconds keep a repeated sound from piling up.</summary>
    public static void Play(GameSound sound, float volume = 1f, float minInterval = 0f)
    {
        if (!Runtime.HasCurrent) return;
        var runtime = Runtime.Current;
        runtime.Audio.Play(Clip(sound), volume, minInterval, runtime.Clock.RealTime);
    }

    /// <summary>Sets the effects volume of <paramref name="runtime"/> (0 … 1) at once and keeps it in settings.</summary>
    public static void SetVolume(Runtime runtime, float volume)
    {
        runtime.Audio.Volume = volume;
        SettingsStore.Current.SetInt(VolumeKey, (int)MathF.Round(runtime.Audio.Volume * 100f));
    }

    private static void Remember(bool muted)
    {
        var store = SettingsStore.Current;
        store.SetInt(MutedKey, muted ? 1 : 0);
        store.FlushIfDirty();
    }
}
