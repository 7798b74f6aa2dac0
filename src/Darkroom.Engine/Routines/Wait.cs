namespace Darkroom.Engine.Routines;

/// <summary>
/// Things a resumable task can yield. Yielding null waits one frame, yielding a <see cref="Routine"/> or an
/// <see cref="System.Collections.IEnumerator"/> waits for it to end, yielding an <see cref="IRoutineWait"/>
/// waits until it reports complete (tested once per frame, after Update).
/// </summary>
public static class Wait
{
    /// <summary>Resumes in the next frame, after Update. The same as yielding null.</summary>
    public static readonly WaitInstruction Frame = new(WaitKind.Frames, 1, 0f, null);

    /// <summary>Resumes after drawing, at the end of the current frame.</summary>
    public static readonly WaitInstruction EndOfFrame = new(WaitKind.EndOfFrame, 0, 0f, null);

    /// <summary>Resumes n frames later (n ≤ 1 is the next frame).</summary>
    public static WaitInstruction Frames(int count) => count <= 1 ? Frame : new(WaitKind.Frames, count, 0f, null);

    /// <summary>Resumes once the scaled clock advanced by the given seconds.</summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitKind.ScaledSeconds, 0, seconds, null);

    /// <summary>Resumes once the unscaled clock advanced by the given seconds.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new(WaitKind.RealSeconds, 0, seconds, null);

    /// <summary>Resumes in the first frame (after Update) in which the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new(WaitKind.Until, 0, 0f, condition);

    /// <summary>Resumes in the first frame (after Update) in which the condition no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new(WaitKind.While, 0, 0f, condition);
}

/// <summary>What a task waits for; made by <see cref="Wait"/>.</summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, int frames, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        FrameCount = frames;
        Seconds = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }
    internal int FrameCount { get; }
    internal float Seconds { get; }
    internal Func<bool>? Condition { get; }
}

internal enum WaitKind
{
    Frames,
    EndOfFrame,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
    Custom,
    Routine,
}
