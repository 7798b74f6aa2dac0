using System.Collections;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Routines;

/// <summary>
/// One animation at a time for a component, run as a task on the game clock: every frame it hands the
/// elapsed fraction of the duration (0 … 1) to a step, and once the duration has passed it calls a snap
/// that puts the final state in place. Starting another stops the one running, so its snap never comes.
/// </summary>
public sealed class SnapAnimation
{
    private readonly Component owner;
    private Routine? running;

    /// <summary>An animation slot whose tasks belong to <paramref name="owner"/> (and stop when it is deactivated).</summary>
    public SnapAnimation(Component owner) => this.owner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>True from a start until its snap begins or it is stopped.</summary>
    public bool IsRunning => running is { IsRunning: true };

    /// <summary>
    /// Stops the running animation and starts one of <paramref name="seconds"/>; the first step (at 0) runs now,
    /// inside this call. A duration of zero or less steps once at 1 and snaps on the next frame.
    /// </summary>
    public void Start(float seconds, Action<float> step, Action snap)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(snap);
        Stop();
        var routine = owner.StartRoutine(Run(seconds, step, snap));
        // a task that could not start, or ended within its first step, is not the running one
        running = routine.IsRunning ? routine : null;
    }

    /// <summary>Stops the running animation where it is, without its snap.</summary>
    public void Stop()
    {
        owner.StopRoutine(running);
        running = null;
    }

    private IEnumerator Run(float seconds, Action<float> step, Action snap)
    {
        var clock = owner.SceneObject.Runtime.Clock;
        var startTime = clock.Time;
        while (true)
        {
            var elapsed = clock.Time - startTime;
            if (elapsed > seconds)
            {
                // the task ends here instead of stopping itself, and the snap may start the next animation
                running = null;
                snap();
                yield break;
            }

            step(seconds > 0f ? Math.Clamp(elapsed / seconds, 0f, 1f) : 1f);
            yield return Wait.Frame;
        }
    }
}
