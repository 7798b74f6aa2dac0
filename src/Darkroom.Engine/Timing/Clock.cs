namespace Darkroom.Engine.Timing;

/// <summary>
/// The frame clock. Advanced once at the start of every frame; all values are in seconds.
/// Game logic reads time only from here, never from the wall clock.
/// </summary>
public sealed class Clock
{
    /// <summary>Scaled seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public float Time => (float)ExactTime;

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public float RealTime => (float)ExactRealTime;

    /// <summary>Frames started since the runtime started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of the scaled clock; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the backend should hold; −1 or 0 for as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The longest step the scaled clock takes in one frame, so a stall does not jump animations.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    // summed in double: a float sum of 1/60 s steps falls behind by seconds within an hour
    internal double ExactTime { get; private set; }

    internal double ExactRealTime { get; private set; }

    internal void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f || float.IsNaN(unscaledSeconds)) unscaledSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        ExactRealTime += unscaledSeconds;
        DeltaTime = MathF.Min(unscaledSeconds, MaximumDeltaTime) * TimeScale;
        ExactTime += DeltaTime;
    }
}
