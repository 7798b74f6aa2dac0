namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// One running animation of a value over time on the game clock: after <see cref="Delay"/> seconds it maps
/// the elapsed fraction of <see cref="Duration"/> through its <see cref="Kit.Ease"/> and hands the eased
/// progress (0 at the start, 1 at the end, beyond while a back or elastic ease overshoots) to its setter,
/// then snaps to 1 and completes. Made by <see cref="Tweens"/>; stepped by the <see cref="Tweener"/> on the
/// animated object, so it pauses while that object is inactive.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private readonly Action? begin;
    private Action? completed;
    private float elapsed;
    private bool begun;

    internal Tween(object target, int channel, float duration, Ease ease, Action<float> apply, Action? begin)
    {
        Target = target;
        Channel = channel;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        this.apply = apply;
        this.begin = begin;
    }

    /// <summary>Seconds from the start (after the delay) to the end.</summary>
    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>Seconds to wait before the tween begins (and reads its start value).</summary>
    public float Delay { get; private set; }

    /// <summary>Steps on the unscaled clock, so the tween runs while the game is paused.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>True until the tween completes or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True once it reached its end (not when it was stopped early).</summary>
    public bool IsComplete { get; private set; }

    internal object Target { get; }

    internal int Channel { get; }

    /// <summary>Waits <paramref name="seconds"/> before beginning.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on the unscaled clock.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> once when the tween reaches its end.</summary>
    public Tween OnComplete(Action action)
    {
        completed += action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Stop(bool complete = false)
    {
        if (!IsRunning) return;
        if (complete)
        {
            Begin();
            Finish();
            return;
        }
        IsRunning = false;
    }

    /// <summary>Advances by <paramref name="seconds"/>; false once the tween no longer runs.</summary>
    internal bool Step(float seconds)
    {
        if (!IsRunning) return false;
        if (Delay > 0f)
        {
            Delay -= seconds;
            if (Delay > 0f) return true;
            seconds = -Delay;
            Delay = 0f;
        }
        Begin();
        elapsed += seconds;
        if (elapsed >= Duration)
        {
            Finish();
            return false;
        }
        apply(Easing.Evaluate(Ease, elapsed / Duration));
        return true;
    }

    private void Begin()
    {
        if (begun) return;
        begun = true;
        begin?.Invoke();
    }

    private void Finish()
    {
        IsRunning = false;
        IsComplete = true;
        apply(1f);
        completed?.Invoke();
    }
}
