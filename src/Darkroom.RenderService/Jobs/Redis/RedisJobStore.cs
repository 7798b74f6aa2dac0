using System.Globalization;
using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Darkroom.RenderService.Jobs.Redis;

/// <summary>
/// The job store of a service that runs on many machines: jobs wait in a Redis stream read through one
/// consumer group, each unfinished job is a hash, each result a key with the result lifetime as its time to
/// live. Every front end answers for every job and every worker may run any. This process's own workers,
/// if it runs any, start with it.
/// </summary>
public sealed class RedisJobStore : IJobStore
{
    private readonly RedisConnection connection;
    private readonly RedisKeys keys;
    private readonly RenderServiceOptions options;
    private readonly CancellationTokenSource stopping = new();
    private readonly WakeSignal wake = new();
    private readonly Task[] workers;
    private readonly Task? janitor;

    private RedisJobStore(
        RedisConnection connection, RedisKeys keys, RenderServiceOptions options, IRenderBackend backend, SketchReader readSketch, ILogger logger, int workerCount)
    {
        this.connection = connection;
        this.keys = keys;
        this.options = options;
        var consumer = $"{Environment.MachineName}:{Environment.ProcessId}:{RequestIds.New()[..6]}";
        workers = Enumerable.Range(0, workerCount)
            .Select(n => new RedisWorker(connection, keys, options, backend, readSketch, logger, wake, $"{consumer}:{n}"))
            .Select(worker => Task.Run(() => worker.RunAsync(stopping.Token)))
            .ToArray();
        if (workerCount > 0) janitor = Task.Run(ForgetSilentConsumersPeriodically);
    }

    /// <summary>How long a worker that holds no job may stay silent before the group forgets its name.</summary>
    public static readonly TimeSpan ConsumerLifetime = TimeSpan.FromHours(1);

    /// <summary>Pictures this process makes at once.</summary>
    public int Workers => workers.Length;

    /// <summary>
    /// Connects (in the background when Redis does not answer yet) and starts <paramref name="workerCount"/>
    /// workers on <paramref name="backend"/>; 0 makes this a front end only. A worker turns a stored upload
    /// back into its sketch with <paramref name="readSketch"/>.
    /// </summary>
    public static async Task<RedisJobStore> StartAsync(
        JobStoreSettings settings, string serviceId, RenderServiceOptions options, IRenderBackend backend, SketchReader readSketch, int workerCount, ILogger logger)
    {
        var role = workerCount == 0 ? "front-end" : "worker";
        var connection = await RedisConnection.OpenAsync(settings, role, logger).ConfigureAwait(false);
        var store = new RedisJobStore(connection, new RedisKeys(serviceId), options, backend, readSketch, logger, workerCount);
        if (workerCount > 0) await store.ListenForWorkAsync().ConfigureAwait(false);
        logger.LogInformation("Jobs are kept in {Where} for service {ServiceId}; {Workers} workers in this process",
            settings.Describe(), serviceId, workerCount);
        return store;
    }

    /// <inheritdoc/>
    public async Task<SubmitOutcome> SubmitAsync(JobSubmission submission, CancellationToken cancel)
    {
        var input = submission.Input;
        input.Sketch.Dispose();
        var id = RequestIds.New();
        var cap = options.MaxJobsInFlightPerToken;
        try
        {
            var code = (int)await connection.Database.ScriptEvaluateAsync(RedisScripts.Submit,
                [keys.Queue, keys.Job(id), keys.Owner(submission.Owner)],
                [RedisKeys.Group, options.QueueCapacity, cap, id, input.Prompt, input.Steps, submission.File, submission.Owner, keys.Wake.ToString()])
                .ConfigureAwait(false);
            return code switch
            {
                0 => new SubmitOutcome(id, null),
                1 => SubmitOutcome.Refused(RefusalKind.Full, "the render queue is full"),
                _ => SubmitOutcome.Refused(RefusalKind.TooManyForToken, JobBoard.TooManyForToken(cap)),
            };
        }
        catch (RedisServerException error) when (error.Message.StartsWith("OOM", StringComparison.Ordinal))
        {
            connection.ReportProblem(error, "queueing a job");
            return SubmitOutcome.Refused(RefusalKind.Full, "too many results are waiting to be collected");
        }
        catch (RedisException error)
        {
            connection.ReportProblem(error, "queueing a job");
            return SubmitOutcome.Refused(RefusalKind.StoreUnavailable, "the job store cannot be reached");
        }
    }

    /// <inheritdoc/>
    public async Task<JobSnapshot?> FindAsync(string id, CancellationToken cancel)
    {
        RedisResult found;
        try
        {
            found = await connection.Database.ScriptEvaluateAsync(RedisScripts.Find, [keys.Result(id), keys.Job(id)]).ConfigureAwait(false);
        }
        catch (RedisException error)
        {
            connection.ReportProblem(error, "looking up a job");
            throw new JobStoreUnavailableException("the job store cannot be reached", error);
        }
        if (found.IsNull) return null;
        var parts = (RedisResult[])found!;
        if ((string?)parts[0] == "r") return ResultCodec.Read((byte[])parts[1]!);
        var running = (string?)parts[1] == "running";
        float? progress = running && float.TryParse((string?)parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var done) ? done : null;
        int? place = int.TryParse((string?)parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var position) ? position : null;
        return new JobSnapshot(running ? JobState.Running : JobState.Queued, [], "", default, Progress: progress, QueuePosition: place);
    }

    /// <inheritdoc/>
    public string? Problem => connection.IsConnected ? null : "the job store cannot be reached";

    /// <inheritdoc/>
    public async Task<CancelOutcome> CancelAsync(string id, string owner, CancellationToken cancel)
    {
        try
        {
            var code = (int)await connection.Database.ScriptEvaluateAsync(RedisScripts.Cancel,
                [keys.Job(id), keys.Result(id), keys.Owner(owner)], [owner]).ConfigureAwait(false);
            return code switch { 1 => CancelOutcome.Cancelled, 2 => CancelOutcome.Finished, _ => CancelOutcome.Unknown };
        }
        catch (RedisException error)
        {
            connection.ReportProblem(error, "cancelling a job");
            throw new JobStoreUnavailableException("the job store cannot be reached", error);
        }
    }

    /// <inheritdoc/>
    public async Task CollectedAsync(string id, CancellationToken cancel)
    {
        try
        {
            await connection.Database.ScriptEvaluateAsync(RedisScripts.Collected, [keys.Result(id)], [Milliseconds(options.CollectedGrace)]).ConfigureAwait(false);
        }
        catch (RedisException error)
        {
            // the result then simply lives its whole lifetime
            connection.ReportProblem(error, "shortening a collected result's life");
        }
    }

    /// <summary>Stops the workers, handing their unfinished jobs back to the others, and closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(workers).ConfigureAwait(false);
        if (janitor is not null) await janitor.ConfigureAwait(false);
        await connection.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    // Subscribed once; the client subscribes again by itself after a reconnect. A first attempt while Redis is
    // down is retried in the background, and meanwhile workers look for work every half second anyway.
    private async Task ListenForWorkAsync()
    {
        try
        {
            await connection.Subscriber.SubscribeAsync(keys.Wake, (_, _) => wake.Pulse()).ConfigureAwait(false);
        }
        catch (RedisException error)
        {
            connection.ReportProblem(error, "listening for new jobs");
            _ = Task.Run(async () =>
            {
                while (!stopping.IsCancellationRequested)
                {
                    try
                    {
                        await Task.Delay(TimeSpan.FromSeconds(1), stopping.Token).ConfigureAwait(false);
                        await connection.Subscriber.SubscribeAsync(keys.Wake, (_, _) => wake.Pulse()).ConfigureAwait(false);
                        return;
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                    catch (RedisException)
                    {
                    }
                }
            });
        }
    }

    /// <summary>Forgets the names of workers that hold no job and have been silent at least <paramref name="idleFor"/>; returns how many.</summary>
    internal async Task<int> ForgetSilentConsumersAsync(TimeSpan idleFor) =>
        (int)await connection.Database.ScriptEvaluateAsync(RedisScripts.ForgetSilentConsumers, [keys.Queue],
            [RedisKeys.Group, Milliseconds(idleFor)]).ConfigureAwait(false);

    // Every process started anew joins the group under a new name; the names of those that ended would
    // otherwise pile up, and each submission's count of waiting jobs walks them all.
    private async Task ForgetSilentConsumersPeriodically()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromMinutes(10), stopping.Token).ConfigureAwait(false);
                await ForgetSilentConsumersAsync(ConsumerLifetime).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (RedisException error)
            {
                connection.ReportProblem(error, "forgetting stopped workers");
            }
        }
    }

    internal static string Milliseconds(TimeSpan span) => ((long)span.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
}
