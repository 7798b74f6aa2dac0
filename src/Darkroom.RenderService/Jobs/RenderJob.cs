namespace Darkroom.RenderService.Jobs;

/// <summary>One submitted sketch: its state, how far it is, and once finished its images or the reason it failed.</summary>
public sealed class RenderJob : IProgress<JobProgress>
{
    private readonly Lock gate = new();
    private readonly CancellationTokenSource cancel = new();
    private SketchInput? input;
    private JobState state = JobState.Queued;
    private IReadOnlyList<byte[]> images = [];
    private JobFailure? failure;
    private JobProgress progress = JobProgress.Unknown;
    private DateTimeOffset finishedAt;
    private DateTimeOffset? collectedAt;

    internal RenderJob(string id, SketchInput input, DateTimeOffset submittedAt)
    {
        Id = id;
        this.input = input;
        SubmittedAt = submittedAt;
    }

    /// <summary>The request id handed to the client.</summary>
    public string Id { get; }

    /// <summary>Who sent it: a digest of the bearer token, or empty.</summary>
    public string Owner { get; init; } = "";

    /// <summary>When the job was accepted.</summary>
    public DateTimeOffset SubmittedAt { get; }

    /// <summary>When the finished result was first answered in full; null until then.</summary>
    public DateTimeOffset? CollectedAt
    {
        get { lock (gate) return collectedAt; }
    }

    internal void Collected(DateTimeOffset now)
    {
        lock (gate)
        {
            if (state == JobState.Done) collectedAt ??= now;
        }
    }

    /// <summary>Fires when the client cancels the job.</summary>
    internal CancellationToken Cancelled => cancel.Token;

    /// <summary>A consistent view of the job at this moment.</summary>
    public JobSnapshot Snapshot()
    {
        lock (gate)
        {
            return new JobSnapshot(state, images, failure?.Text ?? "", finishedAt, failure?.Reason ?? "", failure?.Model,
                state == JobState.Running ? progress.Done : null, progress.QueuePosition);
        }
    }

    /// <summary>The back end's latest word on how far the job is; only the latest is kept.</summary>
    public void Report(JobProgress value)
    {
        lock (gate)
        {
            if (state is JobState.Queued or JobState.Running) progress = value;
        }
    }

    // The worker takes the input once; it is released with the sketch's pixels when the job ends.
    internal SketchInput? Start()
    {
        lock (gate)
        {
            if (state != JobState.Queued) return null;
            state = JobState.Running;
            return input;
        }
    }

    internal void Succeed(IReadOnlyList<byte[]> result, DateTimeOffset now)
    {
        lock (gate)
        {
            images = result;
            Finish(JobState.Done, now);
        }
    }

    internal void Fail(string reason, DateTimeOffset now) => Fail(new JobFailure(reason), now);

    internal void Fail(JobFailure reason, DateTimeOffset now)
    {
        lock (gate)
        {
            failure = reason;
            Finish(JobState.Failed, now);
        }
    }

    /// <summary>
    /// The client gave the job up: one still queued ends here (true: it will never start), a running one is
    /// told to stop through <see cref="Cancelled"/>.
    /// </summary>
    internal bool Cancel(DateTimeOffset now)
    {
        bool wasQueued;
        lock (gate)
        {
            wasQueued = state == JobState.Queued;
            if (wasQueued)
            {
                failure = new JobFailure("the job was cancelled");
                Finish(JobState.Failed, now);
            }
        }
        cancel.Cancel();
        return wasQueued;
    }

    private void Finish(JobState final, DateTimeOffset now)
    {
        state = final;
        finishedAt = now;
        progress = JobProgress.Unknown;
        input?.Sketch.Dispose();
        input = null;
    }
}

/// <summary>
/// A job's state with its images (when done), its failure text, reason and missing model (when failed), when it
/// finished, and how far it is while it waits or runs.
/// </summary>
public readonly record struct JobSnapshot(
    JobState State, IReadOnlyList<byte[]> Images, string Failure, DateTimeOffset FinishedAt,
    string Reason = "", string? Model = null, float? Progress = null, int? QueuePosition = null);
