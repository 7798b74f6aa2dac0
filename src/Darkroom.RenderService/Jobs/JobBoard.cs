using System.Collections.Concurrent;
using System.Threading.Channels;
using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService.Jobs;

/// <summary>
/// The bounded job queue, its worker pool and the kept results. Jobs run one per worker with a time
/// limit; finished results stay pollable for <see cref="RenderServiceOptions.ResultLifetime"/>.
/// </summary>
public sealed class JobBoard : IJobStore
{
    private const long ReleaseAfterBytes = 16 * 1024 * 1024;

    private readonly RenderServiceOptions options;
    private readonly IRenderBackend backend;
    private readonly TimeProvider clock;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<string, RenderJob> jobs = new(StringComparer.Ordinal);
    private readonly Channel<RenderJob> queue;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task[] workers;
    private readonly Task sweeper;
    private readonly Dictionary<string, int> inFlight = new(StringComparer.Ordinal);
    private long keptBytes;

    /// <summary>Starts the workers and the sweeper that forgets expired results; jobs go to the picture maker.</summary>
    public JobBoard(RenderServiceOptions options, IPictureMaker maker, TimeProvider clock, ILogger logger)
        : this(options, new LocalBackend(maker), clock, logger)
    {
    }

    /// <summary>Starts the workers and the sweeper that forgets expired results; jobs go to <paramref name="backend"/>.</summary>
    public JobBoard(RenderServiceOptions options, IRenderBackend backend, TimeProvider clock, ILogger logger)
    {
        options.Validate();
        this.options = options;
        this.backend = backend;
        this.clock = clock;
        this.logger = logger;
        queue = Channel.CreateBounded<RenderJob>(new BoundedChannelOptions(options.QueueCapacity)
        {
            SingleWriter = false,
            SingleReader = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
        workers = Enumerable.Range(0, options.EffectiveWorkers)
            .Select(_ => Task.Run(RunWorker))
            .ToArray();
        sweeper = Task.Run(SweepPeriodically);
    }

    /// <summary>Jobs known right now (queued, running or kept results).</summary>
    public int Count => jobs.Count;

    /// <summary>Bytes of the finished images kept right now.</summary>
    public long KeptBytes => Interlocked.Read(ref keptBytes);

    /// <inheritdoc/>
    public Task<CancelOutcome> CancelAsync(string id, string owner, CancellationToken cancel)
    {
        if (Find(id) is not { } job) return Task.FromResult(CancelOutcome.Unknown);
        if (job.Snapshot().State is JobState.Done or JobState.Failed) return Task.FromResult(CancelOutcome.Finished);
        if (job.Owner != owner) return Task.FromResult(CancelOutcome.Unknown);
        Forget(id);
        // a queued job never reaches a worker, so its place in flight is given back here; a running one gives it back when it stops
        if (job.Cancel(clock.GetUtcNow())) LeaveFlight(job.Owner);
        return Task.FromResult(CancelOutcome.Cancelled);
    }

    /// <inheritdoc/>
    public Task CollectedAsync(string id, CancellationToken cancel)
    {
        if (jobs.TryGetValue(id, out var job)) job.Collected(clock.GetUtcNow());
        return Task.CompletedTask;
    }

    /// <summary>Queues the sketch; refused when the queue or the result store is full. The board owns the sketch afterwards.</summary>
    public SubmitOutcome Submit(SketchInput input) => Submit(input, "");

    /// <inheritdoc/>
    public Task<SubmitOutcome> SubmitAsync(JobSubmission submission, CancellationToken cancel) =>
        Task.FromResult(Submit(submission.Input, submission.Owner));

    /// <inheritdoc/>
    public Task<JobSnapshot?> FindAsync(string id, CancellationToken cancel) =>
        Task.FromResult(Find(id) is { } job ? job.Snapshot() : (JobSnapshot?)null);

    private SubmitOutcome Submit(SketchInput input, string owner)
    {
        if (IsFull()) RemoveExpired();
        if (IsFull())
        {
            input.Sketch.Dispose();
            return new SubmitOutcome(null, "too many results are waiting to be collected");
        }
        if (!EnterFlight(owner))
        {
            input.Sketch.Dispose();
            return SubmitOutcome.Refused(RefusalKind.TooManyForToken, TooManyForToken(options.MaxJobsInFlightPerToken));
        }

        var job = new RenderJob(RequestIds.New(), input, clock.GetUtcNow()) { Owner = owner };
        jobs[job.Id] = job;
        if (!queue.Writer.TryWrite(job))
        {
            jobs.TryRemove(job.Id, out _);
            LeaveFlight(owner);
            input.Sketch.Dispose();
            return new SubmitOutcome(null, "the render queue is full");
        }
        return new SubmitOutcome(job.Id, null);
    }

    /// <summary>The refusal's message when one token has <paramref name="cap"/> jobs in flight.</summary>
    internal static string TooManyForToken(int cap) => $"this token already has {cap} jobs waiting or running";

    // Jobs in flight per owner, counted only while a cap is set.
    private bool EnterFlight(string owner)
    {
        var cap = options.MaxJobsInFlightPerToken;
        if (cap <= 0) return true;
        lock (inFlight)
        {
            var count = inFlight.GetValueOrDefault(owner);
            if (count >= cap) return false;
            inFlight[owner] = count + 1;
            return true;
        }
    }

    private void LeaveFlight(string owner)
    {
        if (options.MaxJobsInFlightPerToken <= 0) return;
        lock (inFlight)
        {
            if (!inFlight.TryGetValue(owner, out var count)) return;
            if (count <= 1) inFlight.Remove(owner);
            else inFlight[owner] = count - 1;
        }
    }

    /// <summary>The job with this id, or null when it is unknown or its result has expired.</summary>
    public RenderJob? Find(string id)
    {
        if (!jobs.TryGetValue(id, out var job)) return null;
        if (!IsExpired(job)) return job;
        Forget(id);
        return null;
    }

    /// <summary>Stops taking jobs, cancels running ones and waits for the workers to end.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await stopping.CancelAsync();
        await Task.WhenAll(workers.Append(sweeper)).ConfigureAwait(false);
        while (queue.Reader.TryRead(out var left)) left.Fail("the service stopped", clock.GetUtcNow());
        stopping.Dispose();
    }

    private async Task RunWorker()
    {
        try
        {
            await foreach (var job in queue.Reader.ReadAllAsync(stopping.Token).ConfigureAwait(false))
                await Run(job).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    private async Task Run(RenderJob job)
    {
        var input = job.Start();
        if (input is null) return;
        try
        {
            using var run = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, job.Cancelled);
            var outcome = await JobExecution.RunAsync(backend, input, options.JobTimeout, run.Token, logger, job.Id, job).ConfigureAwait(false);
            if (outcome.Images is { } images)
            {
                // Counted before the job is done, so it cannot be forgotten (and uncounted) first.
                Interlocked.Add(ref keptBytes, SizeOf(images));
                job.Succeed(images, clock.GetUtcNow());
            }
            else if (outcome.Stopped && job.Cancelled.IsCancellationRequested)
            {
                job.Fail("the job was cancelled", clock.GetUtcNow());
                logger.LogInformation("Job {RequestUid} was cancelled by its client", job.Id);
            }
            else if (outcome.Stopped)
            {
                const string reason = "the service stopped";
                job.Fail(reason, clock.GetUtcNow());
                logger.LogWarning("Job {RequestUid} failed: {Reason}", job.Id, reason);
            }
            else job.Fail(outcome.Failure!, clock.GetUtcNow());
        }
        finally
        {
            LeaveFlight(job.Owner);
        }
    }

    // A result answered in full is kept only for the grace after that: a repeated poll still gets it.
    private bool IsExpired(RenderJob job)
    {
        var snapshot = job.Snapshot();
        if (snapshot.State is not (JobState.Done or JobState.Failed)) return false;
        var now = clock.GetUtcNow();
        return now >= snapshot.FinishedAt + options.ResultLifetime || job.CollectedAt is { } collected && now >= collected + options.CollectedGrace;
    }

    private bool IsFull() => jobs.Count >= options.MaxKeptResults || KeptBytes >= options.MaxKeptResultBytes;

    // The bytes of the results forgotten.
    private long RemoveExpired()
    {
        long freed = 0;
        foreach (var (id, job) in jobs)
        {
            if (IsExpired(job)) freed += Forget(id);
        }
        return freed;
    }

    private long Forget(string id)
    {
        if (!jobs.TryRemove(id, out var job)) return 0;
        var bytes = SizeOf(job.Snapshot().Images);
        Interlocked.Add(ref keptBytes, -bytes);
        return bytes;
    }

    private static long SizeOf(IReadOnlyList<byte[]> images)
    {
        long bytes = 0;
        foreach (var image in images) bytes += image.Length;
        return bytes;
    }

    private async Task SweepPeriodically()
    {
        var interval = TimeSpan.FromTicks(Math.Clamp(options.ResultLifetime.Ticks / 4, TimeSpan.TicksPerSecond, 30 * TimeSpan.TicksPerSecond));
        try
        {
            while (true)
            {
                await Task.Delay(interval, stopping.Token).ConfigureAwait(false);
                // An idle service allocates nothing, so the collector would never run to hand the
                // forgotten results' memory back; a sweep that freed a lot asks it to, once.
                if (RemoveExpired() >= ReleaseAfterBytes) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
