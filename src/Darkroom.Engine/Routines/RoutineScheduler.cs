using System.Collections;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Timing;

namespace Darkroom.Engine.Routines;

/// <summary>Runs every resumable task of a runtime: after Update, and again after drawing for end-of-frame waits.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> running = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> endOfFrameBatch = new();
    private bool hasEnded;
    private int runningCount;

    public RoutineScheduler(Clock clock) => Clock = clock;

    public Clock Clock { get; }

    /// <summary>Tasks started and not yet ended (ended ones leave the list only after the next resume).</summary>
    public int RunningCount => runningCount;

    /// <summary>Starts a task and runs its first step now.</summary>
    public Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, owner, body);
        owner?.AddRoutine(routine);
        running.Add(routine);
        runningCount++;
        routine.Step(Clock.FrameCount);
        return routine;
    }

    /// <summary>Resumes tasks whose wait ended; a task stepped earlier in this frame waits for the next one.</summary>
    public void ResumeAfterUpdate()
    {
        var frame = Clock.FrameCount;
        // tasks started while resuming are already stepped and sit past the count
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.lastStepFrame == frame || r.waitKind == WaitKind.EndOfFrame) continue;
            if (r.ReadyAfterUpdate() && r.IsRunning) r.Step(frame);
        }
        Compact();
    }

    /// <summary>Resumes the tasks that waited for the end of this frame; ones queued meanwhile wait for the next.</summary>
    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        endOfFrameBatch.AddRange(endOfFrame);
        endOfFrame.Clear();
        var frame = Clock.FrameCount;
        foreach (var r in endOfFrameBatch)
        {
            if (r.IsRunning && r.waitKind == WaitKind.EndOfFrame) r.Step(frame);
        }
        endOfFrameBatch.Clear();
        Compact();
    }

    public void QueueEndOfFrame(Routine routine) => endOfFrame.Add(routine);

    public void MarkEnded()
    {
        hasEnded = true;
        runningCount--;
    }

    /// <summary>Stops every task, as when the runtime shuts down.</summary>
    public void StopAll()
    {
        foreach (var r in running.ToArray()) r.Stop();
        endOfFrame.Clear();
        Compact();
    }

    private void Compact()
    {
        if (!hasEnded) return;
        hasEnded = false;
        running.RemoveAll(static r => !r.IsRunning);
    }
}
