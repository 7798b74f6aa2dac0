using Darkroom.Engine.Audio;
using Darkroom.Engine.Diagnostics;
using Raylib_cs;

namespace Darkroom.Desktop.Audio;

/// <summary>
/// The window library's audio device. Each clip is loaded on its first play with a few voices, so quick
/// repeats (coins landing one after another) overlap instead of cutting each other off. Without a device
/// it stays silent and says so once; a missing device is never an error.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<SoundClip, Voices> loaded = [];

    private RaylibAudioOutput(bool available) => IsAvailable = available;

    public bool IsAvailable { get; private set; }

    /// <summary>Opens the default device, or gives a silent output when there is none.</summary>
    public static RaylibAudioOutput Open()
    {
        // without a sound card the sound system complains on standard error; those lines belong in the log
        var ready = StandardErrorCapture.Run(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }, line => Log.Debug("audio: " + line));
        if (ready) Log.Info("Sound plays on the default audio device");
        return new RaylibAudioOutput(ready);
    }

    public void Play(SoundClip clip, float volume)
    {
        if (!IsAvailable) return;
        if (!loaded.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            loaded[clip] = voices;
        }
        if (voices.Sounds.Length == 0) return;
        var sound = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    private static unsafe Voices Load(SoundClip clip)
    {
        Sound first;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // the library copies the samples, so the pinned array may move again afterwards
            first = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(first))
        {
            Log.Warning($"The sound '{clip.Name}' could not be loaded; it stays silent");
            return new Voices([]);
        }
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = first;
        for (var i = 1; i < sounds.Length; i++) sounds[i] = Raylib.LoadSoundAlias(first);
        return new Voices(sounds);
    }

    public void Dispose()
    {
        foreach (var voices in loaded.Values)
        {
            for (var i = voices.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices.Sounds[i]);
            if (voices.Sounds.Length > 0) Raylib.UnloadSound(voices.Sounds[0]);
        }
        loaded.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    private sealed class Voices(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;

        public int Next { get; set; }
    }
}
