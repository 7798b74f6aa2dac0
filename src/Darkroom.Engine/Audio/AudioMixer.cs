namespace Darkroom.Engine.Audio;

/// <summary>
/// The runtime's sound: plays clips through the backend's output unless muted. Without an output (headless,
/// or no device) plays are counted but nothing is heard. Main thread only.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<SoundClip, float> lastPlayed = [];

    /// <summary>The backend's device; null when the host has none.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>True while nothing may be heard.</summary>
    public bool Muted { get; set; }

    /// <summary>The level of every sound effect, 0 … 1, on top of each play's own volume.</summary>
    public float Volume
    {
        get => level;
        set => level = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    private float level = 1f;

    /// <summary>Played for every clicked button; null for silent buttons.</summary>
    public SoundClip? ButtonClick { get; set; }

    /// <summary>How many plays reached an available output.</summary>
    public int HeardCount { get; private set; }

    /// <summary>Raised when <see cref="Muted"/> is switched by <see cref="ToggleMute"/>.</summary>
    public event Action<bool>? MuteToggled;

    /// <summary>
    /// Plays <paramref name="clip"/> at <paramref name="volume"/> (0 … 1) unless muted. A clip asked for again within
    /// <paramref name="minInterval"/> seconds of real time <paramref name="now"/> is skipped (pen scratches asked every frame).
    /// </summary>
    public void Play(SoundClip? clip, float volume = 1f, float minInterval = 0f, float now = 0f)
    {
        if (clip == null || Muted || level <= 0f) return;
        if (minInterval > 0f)
        {
            if (lastPlayed.TryGetValue(clip, out var last) && now - last < minInterval) return;
            lastPlayed[clip] = now;
        }
        if (Output is not { IsAvailable: true } output) return;
        output.Play(clip, Math.Clamp(volume, 0f, 1f) * level);
        HeardCount++;
    }

    /// <summary>Switches <see cref="Muted"/> and raises <see cref="MuteToggled"/>.</summary>
    public void ToggleMute()
    {
        Muted = !Muted;
        MuteToggled?.Invoke(Muted);
    }
}
