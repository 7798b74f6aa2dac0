/*
 * Runs queued picture jobs one after another, with Redis deciding who owns each. RunAsync loops:
 * TakeAsync asks for one stream entry, and RunJobAsync loads the job's hash, decodes the sketch
 * and runs the back end while KeepAsync renews the claim beside it. A run then ends in
 * FinishAsync, which stores a result and removes the entry, in ReleaseAsync, which hands it back,
 * or in nothing when another worker has the job. No job state is kept here between jobs; the
 * scripts compare the consumer name to tell whose entry it is, so no two workers may share one.
 */
using System.Globalization;
using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Darkroom.RenderService.Jobs.Redis;

/// <summary>
/// One picture worker on the shared queue: takes over a job whose worker fell silent, else takes the next
/// new one, keeps it with a heartbeat while it runs, and writes its result once. On stopping it hands an
/// unfinished job back to the others instead of failing it.
/// </summary>
internal sealed class RedisWorker(
    RedisConnection connection, RedisKeys keys, RenderServiceOptions options, IRenderBackend backend, SketchReader readSketch,
    ILogger logger, WakeSignal wake, string consumer)
{
    /// <summary>Deliveries after which a job that keeps losing its worker fails instead of being tried again.</summary>
    public const int MaxDeliveries = 5;

    // How often an idle worker looks again without being woken: also how soon it notices a silent worker's job.
    private static readonly TimeSpan IdleLook = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(5);

    /// <summary>
    /// A third of the visibility timeout, so a beat that fails can be followed by another before
    /// the job counts as silent: a timeout of 30 s gives a beat every 10 s. It does not go below
    /// 300 ms.
    /// </summary>
    private TimeSpan Heartbeat => TimeSpan.FromTicks(Math.Max(options.VisibilityTimeout.Ticks / 3, TimeSpan.TicksPerMillisecond * 300));

    /// <summary>Works until <paramref name="stopping"/> fires; never throws.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        var failures = 0;
        while (!stopping.IsCancellationRequested)
        {
            // Fetched before the look, so that a pulse arriving between an empty look and the
            // pause still cuts the pause short instead of being missed until IdleLook has passed.
            var woken = wake.Next;
            Taken? taken;
            try
            {
                taken = await TakeAsync().ConfigureAwait(false);
                failures = 0;
            }
            catch (RedisException error)
            {
                connection.ReportProblem(error, "looking for work");
                // No wake task is passed, so new jobs do not shorten the wait while Redis is
                // failing; only stopping does.
                await Pause(Backoff(++failures), null, stopping).ConfigureAwait(false);
                continue;
            }
            if (taken is null) await Pause(IdleLook, woken, stopping).ConfigureAwait(false);
            else await RunJobAsync(taken, stopping).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Null means there was nothing to do. A new entry comes with 1 delivery, a taken-over one with
    /// the count Redis keeps; heartbeats claim with JUSTID, which leaves that count alone.
    /// </summary>
    private async Task<Taken?> TakeAsync()
    {
        var found = await connection.Database.ScriptEvaluateAsync(RedisScripts.Take,
            [keys.Queue, keys.TakeOverCursor],
            [RedisKeys.Group, consumer, RedisJobStore.Milliseconds(options.VisibilityTimeout)]).ConfigureAwait(false);
        if (found.IsNull) return null;
        var parts = (RedisResult[])found!;
        return new Taken((string)parts[0]!, (string)parts[1]!, (int)parts[2]);
    }

    private async Task RunJobAsync(Taken taken, CancellationToken stopping)
    {
        Dictionary<string, RedisResult> fields;
        try
        {
            var started = await connection.Database.ScriptEvaluateAsync(RedisScripts.Start, [keys.Job(taken.Id)]).ConfigureAwait(false);
            // Empty when the hash is gone, for example because the client cancelled while the job
            // was still queued.
            fields = started.ToDictionary();
        }
        catch (RedisException error)
        {
            // Still held by this worker: taken over once it stays silent past the visibility timeout.
            connection.ReportProblem(error, "starting a job");
            return;
        }
        // Without a hash the owner is unknown, but then the Finish script returns before it
        // touches the owner counter.
        var owner = fields.TryGetValue("owner", out var ownerValue) ? (string)ownerValue! : "";
        // The sixth delivery fails the job, and the log then says 5 losses. Checked before the
        // sketch is decoded, so a job that brings its process down is not tried once more.
        if (taken.Deliveries > MaxDeliveries)
        {
            logger.LogError("Job {RequestUid} lost its worker {Times} times; it fails instead of being tried again", taken.Id, taken.Deliveries - 1);
            await FinishAsync(taken, ResultCodec.Failed("the picture could not be made"), owner, stopping).ConfigureAwait(false);
            return;
        }
        SketchInput input = null!;
        string? unreadable = null;
        // With no fields, unreadable stays null: nothing is logged as a failure, and FinishAsync
        // only clears the entry from the stream, since its script writes no result without the
        // hash.
        if (fields.Count == 0 || !TryRead(fields, out input, out unreadable))
        {
            if (unreadable is not null) logger.LogWarning("Job {RequestUid} failed: {Reason}", taken.Id, unreadable);
            await FinishAsync(taken, ResultCodec.Failed(unreadable ?? "the job was lost"), owner, stopping).ConfigureAwait(false);
            return;
        }

        // Three separate reasons to stop, joined in run for the back end. They stay apart so that
        // the code after the run can tell a lost job from a cancelled one and from a stopping
        // worker.
        using var lost = new CancellationTokenSource();
        using var cancelled = new CancellationTokenSource();
        using var run = CancellationTokenSource.CreateLinkedTokenSource(stopping, lost.Token, cancelled.Token);
        using var beating = new CancellationTokenSource();
        // Not awaited here: it beats alongside the run until beating is cancelled.
        var heartbeat = KeepAsync(taken, lost, cancelled, beating.Token);
        var progress = new ProgressWriter(connection, keys.Job(taken.Id), cancelled);
        JobOutcome outcome;
        try
        {
            outcome = await JobExecution.RunAsync(backend, input, options.JobTimeout, run.Token, logger, taken.Id, progress).ConfigureAwait(false);
        }
        finally
        {
            input.Sketch.Dispose();
            // The heartbeat and the progress writer can both cancel the sources above, so both
            // must have ended before those are disposed and before the outcome is judged.
            await beating.CancelAsync().ConfigureAwait(false);
            await heartbeat.ConfigureAwait(false);
            await progress.FlushAsync().ConfigureAwait(false);
        }

        // When the worker is stopping as well, the job goes down the release path instead; whoever
        // takes the entry next finds no hash and clears it.
        if (outcome.Stopped && cancelled.IsCancellationRequested && !stopping.IsCancellationRequested)
        {
            // the entry leaves the stream; with the job's hash gone nothing is written
            logger.LogInformation("Job {RequestUid} was cancelled by its client", taken.Id);
            await FinishAsync(taken, ResultCodec.Failed("the job was cancelled"), owner, stopping).ConfigureAwait(false);
            return;
        }
        if (outcome.Stopped)
        {
            // A lost job is left alone, because its entry now belongs to someone else.
            if (lost.IsCancellationRequested) logger.LogWarning("Job {RequestUid} was taken over by another worker; this run stops", taken.Id);
            else await ReleaseAsync(taken).ConfigureAwait(false);
            return;
        }
        var value = outcome.Images is { } images ? ResultCodec.Done(images) : ResultCodec.Failed(outcome.Failure!);

        // A run that completed although the job was lost still comes here, and the first result
        // stands. Its entry leaves the stream, so the other worker's next heartbeat returns 0 and
        // ends that run.
        await FinishAsync(taken, value, owner, stopping).ConfigureAwait(false);
    }

    // The sketch as uploaded, decoded and fitted exactly as the front end did, so the picture is the same.
    private bool TryRead(Dictionary<string, RedisResult> fields, out SketchInput input, out string? unreadable)
    {
        input = null!;
        unreadable = null;
        // NumberStyles.None accepts digits only, so a sign or a space in the steps makes the job
        // incomplete.
        if (!fields.TryGetValue("sketch", out var sketch) || !fields.TryGetValue("prompt", out var prompt)
            || !fields.TryGetValue("steps", out var stepsText)
            || !int.TryParse((string?)stepsText, NumberStyles.None, CultureInfo.InvariantCulture, out var steps))
        {
            unreadable = "the job was stored incomplete";
            return false;
        }
        try
        {
            input = new SketchInput(readSketch((byte[])sketch!), (string)prompt!, steps);
            return true;
        }
        catch (Exception error)
        {
            // Catches every kind of exception, so that one bad upload becomes a failed job and
            // does not end the worker's loop.
            unreadable = "the stored sketch cannot be read: " + error.Message;
            return false;
        }
    }

    private async Task KeepAsync(Taken taken, CancellationTokenSource lost, CancellationTokenSource cancelled, CancellationToken done)
    {
        try
        {
            while (true)
            {
                // Waits first, since taking the job has just reset its idle time.
                await Task.Delay(Heartbeat, done).ConfigureAwait(false);
                try
                {
                    var held = (int)await connection.Database.ScriptEvaluateAsync(RedisScripts.Heartbeat,
                        [keys.Queue, keys.Job(taken.Id)], [RedisKeys.Group, taken.Entry, consumer]).ConfigureAwait(false);
                    if (held == 2)
                    {
                        await cancelled.CancelAsync().ConfigureAwait(false);
                        return;
                    }
                    if (held == 0)
                    {
                        await lost.CancelAsync().ConfigureAwait(false);
                        return;
                    }
                }
                catch (RedisException error)
                {
                    // An unanswered beat proves neither loss nor cancellation, so the run goes on
                    // and the next beat asks again.
                    connection.ReportProblem(error, "keeping a running job");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Written once: tried at least once, even when the worker is stopping (the picture is made), and again
    // while Redis does not answer for as long as this worker runs. A worker that stops first leaves the job
    // held, and another takes it over after the visibility timeout.
    private async Task FinishAsync(Taken taken, byte[] value, string owner, CancellationToken stopping)
    {
        for (var attempt = 1; attempt == 1 || !stopping.IsCancellationRequested; attempt++)
        {
            try
            {
                var written = (int)await connection.Database.ScriptEvaluateAsync(RedisScripts.Finish,
                    [keys.Result(taken.Id), keys.Job(taken.Id), keys.Queue, keys.Owner(owner)],
                    [RedisKeys.Group, taken.Entry, value, RedisJobStore.Milliseconds(options.ResultLifetime)]).ConfigureAwait(false);
                // Zero means a result was there first or the hash is gone. A retry can also get it
                // when the earlier attempt did land but its answer was lost.
                if (written == 0) logger.LogInformation("Job {RequestUid} already has a result; this worker's is dropped", taken.Id);
                return;
            }
            catch (RedisException error)
            {
                connection.ReportProblem(error, "writing a result");
                await Pause(Backoff(attempt), null, stopping).ConfigureAwait(false);
            }
        }
    }

    private async Task ReleaseAsync(Taken taken)
    {
        try
        {
            // Marked idle for twice the visibility timeout, which is past the take-over limit:
            // with 30 s the entry shows 60 s idle and can be claimed at once. If this fails, the
            // entry stays held until it has been silent for the timeout.
            await connection.Database.ScriptEvaluateAsync(RedisScripts.Release, [keys.Queue, keys.Job(taken.Id)],
                [RedisKeys.Group, taken.Entry, consumer, RedisJobStore.Milliseconds(options.VisibilityTimeout * 2), keys.Wake.ToString()]).ConfigureAwait(false);
            logger.LogInformation("Job {RequestUid} is handed back to the other workers", taken.Id);
        }
        catch (RedisException error)
        {
            connection.ReportProblem(error, "handing a job back");
        }
    }

    /// <summary>
    /// Doubles from 500 ms at the first failure through 1, 2 and 4 s, then stays at 5 s. Capping
    /// the exponent at 6 keeps the power small however long an outage lasts.
    /// </summary>
    private static TimeSpan Backoff(int failures) =>
        TimeSpan.FromMilliseconds(Math.Min(LongestPause.TotalMilliseconds, 250 * Math.Pow(2, Math.Min(failures, 6))));

    /// <summary>
    /// Returns normally when the time is up, when woken completes or when stopping fires, so
    /// callers must check stopping themselves.
    /// </summary>
    private static async Task Pause(TimeSpan length, Task? woken, CancellationToken stopping)
    {
        try
        {
            var delay = Task.Delay(length, stopping);
            if (woken is null) await delay.ConfigureAwait(false);
            else await Task.WhenAny(delay, woken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Entry is the stream id used to claim and acknowledge, Id names the job's keys, and
    /// Deliveries includes the present one.
    /// </summary>
    private sealed record Taken(string Entry, string Id, int Deliveries);
}
