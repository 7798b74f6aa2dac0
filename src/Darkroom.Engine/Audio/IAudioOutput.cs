namespace Darkroom.Engine.Audio;

/// <summary>Where sounds are heard: a backend's audio device. Called on the main thread only.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device; the game then runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Plays a clip once at a volume in 0 … 1; overlapping plays of one clip are allowed.</summary>
    void Play(SoundClip clip, float volume);
}
