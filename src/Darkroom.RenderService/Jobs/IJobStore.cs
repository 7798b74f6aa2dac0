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
}
