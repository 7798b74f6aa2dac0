using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Animation;

/// <summary>
/// Plays one clip at a time on its object and the objects below it. The playhead advances in LateUpdate by
/// the scaled frame time × <see cref="Speed"/>, so everything in Update sees the pose of the previous frame;
/// a clip started by <see cref="Play(string)"/> shows its first pose at once and advances from the next frame.
/// Clip events go to <see cref="AnimationEvent"/> and to every <see cref="IAnimationEventReceiver"/> on the object.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly List<Clip> clipOrder = new();
    private ClipPlayback? playback;
    private int startedFrame = -1;
    private bool autoPlayPending;
    private float speed = 1f;

    /// <summary>Sent for each clip event crossed, during LateUpdate, with the event's name.</summary>
    public event Action<string>? AnimationEvent;

    /// <summary>The clips this player knows, in the order they were added.</summary>
    public IReadOnlyList<Clip> Clips => clipOrder;

    /// <summary>The clip played on enable when <see cref="PlayAutomatically"/> is set, and by <see cref="Play()"/>.</summary>
    public Clip? DefaultClip { get; set; }

    /// <summary>Plays <see cref="DefaultClip"/> from its start each time the object becomes active (true by default).</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Multiplier of the playhead's speed; negative plays backwards, 0 holds.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The speed must be a finite number");
    }

    /// <summary>Advance by the unscaled frame time, so the clip runs on while the game clock is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>True from <see cref="Play(string)"/> until a Once clip ends, <see cref="Stop()"/>, or the object is deactivated.</summary>
    public bool IsPlaying => playback is { IsPlaying: true };

    /// <summary>The clip being played, or the last one played.</summary>
    public Clip? CurrentClip => playback?.Clip;

    /// <summary>The playhead in seconds from the start of the current clip; setting it moves the pose there without sending events.</summary>
    public float Time
    {
        get => (float)(playback?.Time ?? 0.0);
        set
        {
            if (playback == null) return;
            playback.Time = value;
            playback.Sample();
        }
    }

    /// <summary>The playhead as a fraction of the clip's length (above 1 after loops).</summary>
    public float NormalizedTime => playback == null || playback.Clip.Length <= 0f ? 0f : Time / playback.Clip.Length;

    /// <summary>True while the clip of that name plays.</summary>
    public bool IsPlayingClip(string name) => IsPlaying && playback!.Clip.Name == name;

    /// <summary>Adds a clip (or replaces the one of the same name); the first clip added becomes the default when none is set.</summary>
    public ClipPlayer AddClip(Clip clip)
    {
        if (clips.TryGetValue(clip.Name, out var old))
        {
            clipOrder.Remove(old);
            if (DefaultClip == old) DefaultClip = clip;
        }
        clips[clip.Name] = clip;
        clipOrder.Add(clip);
        DefaultClip ??= clip;
        return this;
    }

    public Clip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>Plays the clip of that name from its start, stopping whatever played; false with a warning for an unknown name.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"'{Name}' has no clip named '{name}' to play");
            return false;
        }
        Play(clip);
        return true;
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (DefaultClip == null) return false;
        Play(DefaultClip);
        return true;
    }

    /// <summary>
    /// Plays a clip from its start (adding it when new). The first pose is written now; events at time 0 are sent
    /// with the first advance. On an inactive object the clip starts moving once the object is active.
    /// </summary>
    public void Play(Clip clip)
    {
        if (!clips.ContainsKey(clip.Name)) AddClip(clip);
        playback?.Stop();
        autoPlayPending = false;
        var current = new ClipPlayback(clip, SceneObject, Send);
        playback = current;
        startedFrame = SceneObject.Runtime.Clock.FrameCount;
        current.Sample();
    }

    /// <summary>Stops playing, leaving the pose where it is.</summary>
    public void Stop()
    {
        autoPlayPending = false;
        playback?.Stop();
    }

    /// <summary>Stops the clip of that name if it is the one playing.</summary>
    public void Stop(string name)
    {
        if (IsPlayingClip(name)) Stop();
    }

    /// <summary>Writes the current clip's pose at the playhead now, without moving it.</summary>
    public void Sample() => playback?.Sample();

    protected override void OnEnable()
    {
        // a clip asked for while the object was inactive keeps its place; otherwise the default clip starts over
        if (IsPlaying || !PlayAutomatically) return;
        if (DefaultClip != null) Play(DefaultClip);
        else autoPlayPending = true;
    }

    protected override void OnDisable()
    {
        autoPlayPending = false;
        playback?.Stop();
    }

    protected override void LateUpdate()
    {
        if (autoPlayPending && PlayAutomatically && DefaultClip != null) Play(DefaultClip);
        if (playback is not { IsPlaying: true } current) return;
        if (startedFrame == SceneObject.Runtime.Clock.FrameCount) return;
        var dt = UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        current.Advance(dt * speed);
    }

    private void Send(string name) => AnimationEvents.Deliver(SceneObject, name, AnimationEvent);
}
