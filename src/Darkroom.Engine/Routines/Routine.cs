using System.Collections;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Routines;

/// <summary>
/// The handle of a running resumable task. Yield it from another task to wait for its end; stop it to end it
/// early. A task runs on the main thread only and belongs to the component that started it.
/// </summary>
public sealed class Routine : IRoutineWait
{
    // far below a frame, so the float rounding of frame times and durations (0.3 s in steps of 0.1 s) never costs a frame
    private const double TimeTolerance = 1e-5;

    private readonly Stack<IEnumerator> stack = new();
    private readonly RoutineScheduler? scheduler;

    internal WaitKind waitKind;
    internal int resumeFrame;
    internal double resumeTime;
    internal Func<bool>? condition;
    internal IRoutineWait? waitingOn;
    internal int lastStepFrame = -1;
    private bool stepping;

    internal Routine(RoutineScheduler? scheduler, Component? owner, IEnumerator body)
    {
        this.scheduler = scheduler;
        Owner = owner;
        stack.Push(body);
        IsRunning = true;
    }

    /// <summary>The component that started the task.</summary>
    public Component? Owner { get; }

    /// <summary>True until the task finished or was stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Complete once the task is no longer running.</summary>
    public bool IsComplete => !IsRunning;

    /// <summary>Ends the task now; it never resumes. Stopping a finished task does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        End();
    }

    internal static Routine Finished(Component? owner)
    {
        var r = new Routine(null, owner, EmptyBody());
        r.IsRunning = false;
        return r;
    }

    private static IEnumerator EmptyBody()
    {
        yield break;
    }

    /// <summary>Runs the task until its next wait; nested enumerators run inside the same step.</summary>
    internal void Step(int frame)
    {
        lastStepFrame = frame;
        while (IsRunning)
        {
            var top = stack.Peek();
            bool moved;
            stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                stepping = false;
                Log.Error($"A task{Where()} failed: {e}");
                End();
                return;
            }
            stepping = false;
            if (!IsRunning)
            {
                // stopped from inside its own step: the step has run to its yield, now its cleanup may run
                DisposeStack();
                return;
            }
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    End();
                    return;
                }
                continue; // the parent continues in this same step
            }
            if (top.Current is IEnumerator nested && top.Current is not Routine)
            {
                stack.Push(nested);
                continue;
            }
            if (SetWait(top.Current)) return;
        }
    }

    /// <summary>Records what the task waits for; false when it can go on at once.</summary>
    private bool SetWait(object? yielded)
    {
        var s = scheduler!;
        var clock = s.Clock;
        condition = null;
        waitingOn = null;
        switch (yielded)
        {
            case null:
                waitKind = WaitKind.Frames;
                resumeFrame = clock.FrameCount + 1;
                return true;
            case WaitInstruction w:
                waitKind = w.Kind;
                condition = w.Condition;
                resumeFrame = clock.FrameCount + Math.Max(1, w.FrameCount);
                resumeTime = (w.Kind == WaitKind.RealSeconds ? clock.ExactRealTime : clock.ExactTime) + w.Seconds - TimeTolerance;
                if (w.Kind == WaitKind.EndOfFrame) s.QueueEndOfFrame(this);
                return true;
            case Routine r:
                if (!r.IsRunning) return false;
                if (WaitsOn(r, this))
                {
                    Log.Error($"A task{Where()} waits on itself, directly or through the tasks it waits on; it is stopped");
                    End();
                    return true;
                }
                waitKind = WaitKind.Routine;
                waitingOn = r;
                return true;
            case IRoutineWait custom:
                waitKind = WaitKind.Custom;
                waitingOn = custom;
                return true;
            default:
                // anything else waits one frame, so a stray value cannot spin the main thread
                waitKind = WaitKind.Frames;
                resumeFrame = clock.FrameCount + 1;
                return true;
        }
    }

    /// <summary>True when the wait is over in the resume phase after Update.</summary>
    internal bool ReadyAfterUpdate()
    {
        var clock = scheduler!.Clock;
        switch (waitKind)
        {
            case WaitKind.Frames: return clock.FrameCount >= resumeFrame;
            case WaitKind.ScaledSeconds: return clock.ExactTime >= resumeTime;
            case WaitKind.RealSeconds: return clock.ExactRealTime >= resumeTime;
            case WaitKind.Until: return Evaluate(true);
            case WaitKind.While: return Evaluate(false);
            case WaitKind.Routine:
            case WaitKind.Custom: return IsWaitComplete();
            default: return false;
        }
    }

    private bool Evaluate(bool wanted)
    {
        try
        {
            return condition!() == wanted;
        }
        catch (Exception e)
        {
            Log.Error($"A task's wait condition failed: {e}");
            End();
            return false;
        }
    }

    private bool IsWaitComplete()
    {
        try
        {
            return waitingOn!.IsComplete;
        }
        catch (Exception e)
        {
            Log.Error($"A task's wait failed: {e}");
            End();
            return false;
        }
    }

    private void End()
    {
        var wasRunning = IsRunning;
        IsRunning = false;
        condition = null;
        waitingOn = null;
        // an iterator that is running cannot be disposed; Step does it once the step has returned
        if (!stepping) DisposeStack();
        Owner?.RemoveRoutine(this);
        if (wasRunning) scheduler?.MarkEnded();
    }

    /// <summary>Disposes the nested iterators, innermost first, so their finally blocks run as a stopped task's cleanup expects.</summary>
    private void DisposeStack()
    {
        while (stack.Count > 0)
        {
            if (stack.Pop() is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Error($"A task's cleanup failed: {e}"); }
            }
        }
    }

    /// <summary>True when <paramref name="start"/> is <paramref name="target"/> or waits on it through a chain of tasks.</summary>
    private static bool WaitsOn(Routine start, Routine target)
    {
        // waits are checked as they are made, so chains never loop; the bound is a guard all the same
        var hops = 0;
        for (Routine? r = start; r != null && hops < 100_000; r = r.waitKind == WaitKind.Routine ? r.waitingOn as Routine : null, hops++)
        {
            if (r == target) return true;
        }
        return false;
    }

    private string Where() => Owner == null ? "" : $" on '{Owner.SceneObject.Name}' ({Owner.GetType().Name})";
}
