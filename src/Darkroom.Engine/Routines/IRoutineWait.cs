namespace Darkroom.Engine.Routines;

/// <summary>
/// Something a resumable task can yield to wait on: the scheduler tests <see cref="IsComplete"/> once per
/// frame, on the main thread, after the per-frame updates, and resumes the task when it is true.
/// </summary>
public interface IRoutineWait
{
    /// <summary>True once the awaited operation has finished; read on the main thread only.</summary>
    bool IsComplete { get; }
}
