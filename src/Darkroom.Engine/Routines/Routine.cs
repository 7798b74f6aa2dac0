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
    private readonly Stack<IEnumerator> stack = new();
    private readonly RoutineScheduler? scheduler;

    internal WaitKind waitKind;
    internal int resumeFrame;
    internal float resumeTime;
    internal Func<bool>? condition;
    internal IRoutineWait? waitingOn;
    internal int lastStepFrame = -1;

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
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                var where = Owner == null ? "" : $" on '{Owner.SceneObject.Name}' ({Owner.GetType().Name})";
                Log.Error($"A task{where} failed: {e}");
                End();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own step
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
                resumeTime = w.Kind == WaitKind.RealSeconds ? clock.RealTime + w.Seconds : clock.Time + w.Seconds;
                if (w.Kind == WaitKind.EndOfFrame) s.QueueEndOfFrame(this);
                return true;
            case Routine r:
                if (!r.IsRunning) return false;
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
            case WaitKind.ScaledSeconds: return clock.Time >= resumeTime;
            case WaitKind.RealSeconds: return clock.RealTime >= resumeTime;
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
        IsRunning = false;
        condition = null;
        waitingOn = null;
        // dispose nested iterators so their finally blocks run, as a stopped task's cleanup expects
        while (stack.Count > 0)
        {
            if (stack.Pop() is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Error($"A task's cleanup failed: {e}"); }
            }
        }
        Owner?.RemoveRoutine(this);
        scheduler?.MarkEnded();
    }
}
