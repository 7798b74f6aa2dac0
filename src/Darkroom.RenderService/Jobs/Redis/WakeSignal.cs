namespace Darkroom.RenderService.Jobs.Redis;

/// <summary>Wakes every waiting worker at once. A waiter takes <see cref="Next"/> before it looks for work, so a pulse in between is not missed.</summary>
public sealed class WakeSignal
{
    private TaskCompletionSource next = New();

    /// <summary>Completes at the next pulse.</summary>
    public Task Next => Volatile.Read(ref next).Task;

    /// <summary>Wakes whoever waits on <see cref="Next"/>.</summary>
    public void Pulse() => Interlocked.Exchange(ref next, New()).TrySetResult();

    private static TaskCompletionSource New() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
