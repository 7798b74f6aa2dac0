namespace Darkroom.RenderService.Jobs;

/// <summary>
/// Where jobs wait, run and leave their results: the in-memory <see cref="JobBoard"/> or Redis, shared by
/// every front end and worker of one service. The HTTP endpoints speak only to this.
/// </summary>
public interface IJobStore : IAsyncDisposable
{
    /// <summary>Queues the job, or says why not; the store owns the sketch afterwards. Never throws for a store that is down: that is a refusal.</summary>
    Task<SubmitOutcome> SubmitAsync(JobSubmission submission, CancellationToken cancel);

    /// <summary>The job's state and, once finished, its images or failure; null when the id is unknown or its result has expired.</summary>
    /// <exception cref="JobStoreUnavailableException">The store cannot be reached right now.</exception>
    Task<JobSnapshot?> FindAsync(string id, CancellationToken cancel);

    /// <summary>
    /// Gives an unfinished job up for its owner: a queued job never starts, a running one is stopped on its back
    /// end; afterwards the id is unknown. A finished job is left as it is.
    /// </summary>
    /// <exception cref="JobStoreUnavailableException">The store cannot be reached right now.</exception>
    Task<CancelOutcome> CancelAsync(string id, string owner, CancellationToken cancel);

    /// <summary>Null while the store can be reached, else the short reason it cannot.</summary>
    string? Problem => null;

    /// <summary>
    /// The finished result was answered in full: it is kept for <see cref="RenderServiceOptions.CollectedGrace"/>
    /// more (so a repeated poll still gets it), no longer than its lifetime, and then stops counting against the limits.
    /// </summary>
    Task CollectedAsync(string id, CancellationToken cancel);
}

/// <summary>What a cancel found.</summary>
public enum CancelOutcome
{
    /// <summary>The job was waiting or running and is given up.</summary>
    Cancelled,

    /// <summary>No unfinished job of that owner has the id.</summary>
    Unknown,

    /// <summary>The job has already finished; its result stays until it is collected or expires.</summary>
    Finished,
}
