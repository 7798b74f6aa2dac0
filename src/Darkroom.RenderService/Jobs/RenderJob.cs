namespace Darkroom.RenderService.Jobs;

/// <summary>One submitted sketch: its state, and once finished its images or the reason it failed.</summary>
public sealed class RenderJob
{
    private readonly Lock gate = new();
    private SketchInput? input;
    private JobState state = JobState.Queued;
    private IReadOnlyList<byte[]> images = [];
    private string failure = "";
    private DateTimeOffset finishedAt;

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

    /// <summary>A consistent view of the job at this moment.</summary>
    public JobSnapshot Snapshot()
    {
        lock (gate) return new JobSnapshot(state, images, failure, finishedAt);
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

    internal void Fail(string reason, DateTimeOffset now)
    {
        lock (gate)
        {
            failure = reason;
            Finish(JobState.Failed, now);
        }
    }

    private void Finish(JobState final, DateTimeOffset now)
    {
        state = final;
        finishedAt = now;
        input?.Sketch.Dispose();
        input = null;
    }
}

/// <summary>A job's state with its images (when done), its failure reason (when failed) and when it finished.</summary>
public readonly record struct JobSnapshot(JobState State, IReadOnlyList<byte[]> Images, string Failure, DateTimeOffset FinishedAt);
