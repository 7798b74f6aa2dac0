/*
 * Breaks the Redis-backed job queue in different places and checks that accepted jobs still end
 * with one answer. Each test starts its own Redis, a front end that takes sketches over HTTP, and
 * workers, either in this process with a stub maker or as a separate process that can be killed or
 * paused. The usual path is to submit, cause the failure once the job is known to be at the wanted
 * stage, let another worker go on, and compare the reply with StubResult. SubmitRetrying and
 * PollRetrying carry clients through an outage by repeating on 503.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Darkroom.RenderService.Tests.Backends.Fakes;
using Darkroom.RenderService.Tests.Http;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Jobs.Redis;

/// <summary>No job is lost or answered twice when a worker dies or stalls, Redis goes away, or a front end restarts.</summary>
public sealed class FailureTests
{
    /// <summary>
    /// Arguments for a separate worker process: a single worker, and the same one-second timeout
    /// that QuickTakeOver sets for workers in this process.
    /// </summary>
    private static readonly string[] quickTakeOver = ["--workers", "1", "--RenderService:VisibilityTimeout=00:00:01"];

    private static RenderServiceOptions QuickTakeOver() => new() { VisibilityTimeout = TimeSpan.FromSeconds(1) };

    /// <summary>
    /// The worker runs as a process of its own, because only a killed process drops its job without
    /// any cleanup.
    /// </summary>
    [RedisFact]
    public async Task A_job_whose_worker_is_killed_mid_job_is_taken_over_and_finished_by_another()
    {
        await using var redis = await RedisServer.StartAsync();
        // Five seconds of rendering leave time to start the second set of workers and kill the
        // first while the job is still running.
        await using var webUi = await FakeA1111.StartAsync(new FakeA1111 { RunTime = TimeSpan.FromSeconds(5) });
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis);
        await using var doomed = WorkerProcess.Start(redis, [.. quickTakeOver, "--render-backend", "a1111=" + webUi.Url]);
        var id = await frontEnd.SubmitAsync(Sketches.CircleJpeg(), "a cat");
        // A request at the fake backend proves that the process has taken the job. The long wait
        // covers the start of the process.
        Assert.True(SpinWait.SpinUntil(() => webUi.To("/sdapi/v1/txt2img").Any(), 30_000), "the worker process never started the job");
        Assert.Equal("running", await StatusOf(frontEnd, id));

        var survivor = new StubMaker();
        await using var workers = await RedisSetup.WorkersAsync(redis, survivor, like: QuickTakeOver());
        doomed.Kill();
        // The dead worker's name still holds the job: forgetting the names of silent workers must keep it.
        await workers.Store.ForgetSilentConsumersAsync(TimeSpan.Zero);

        using var result = await frontEnd.AwaitResultAsync(id);
        // The stub's images show that the survivor made the result and not the killed worker's
        // backend.
        Assert.Equal(StubResult(), await result.Content.ReadAsStringAsync());
        Assert.Equal("a cat", Assert.Single(survivor.Seen).Prompt);
        // Holding nothing now, it is forgotten.
        Assert.True(await workers.Store.ForgetSilentConsumersAsync(TimeSpan.Zero) >= 1);
    }

    /// <summary>
    /// A paused process differs from a killed one: it still believes that it owns the job and tries
    /// to finish it when it wakes.
    /// </summary>
    [RedisFact]
    public async Task A_stalled_worker_that_comes_back_after_its_job_was_taken_over_does_not_answer_it_again()
    {
        await using var redis = await RedisServer.StartAsync();
        // Longer than the takeover timeout of one second, yet short enough for the picture to be
        // ready while the worker is still paused.
        await using var webUi = await FakeA1111.StartAsync(new FakeA1111 { RunTime = TimeSpan.FromSeconds(1.5) });
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis);
        await using var stalled = WorkerProcess.Start(redis, [.. quickTakeOver, "--render-backend", "a1111=" + webUi.Url]);
        var id = await frontEnd.SubmitAsync(Sketches.CircleJpeg(), "a cat");
        Assert.True(SpinWait.SpinUntil(() => webUi.To("/sdapi/v1/txt2img").Any(), 30_000), "the worker process never started the job");
        stalled.Pause();
        try
        {
            // Declared inside the try block, so these workers are disposed before the finally
            // block resumes the stalled one, which then faces the stored result alone.
            await using var workers = await RedisSetup.WorkersAsync(redis, new StubMaker(), like: QuickTakeOver());
            using var first = await frontEnd.AwaitResultAsync(id);
            Assert.Equal(StubResult(), await first.Content.ReadAsStringAsync());
            // By now the paused worker's own picture is waiting for it in its socket.
            await Task.Delay(TimeSpan.FromSeconds(1));
        }
        finally
        {
            // In a finally block, so that a failed assertion does not leave the process paused.
            stalled.Resume();
        }

        // Either message will do, as both show that the worker found out that the job is no longer
        // its own. The wait also puts the next poll after that moment, when a second answer would
        // have done its harm.
        Assert.True(SpinWait.SpinUntil(() => stalled.Lines.Any(line =>
            line.Contains("already has a result", StringComparison.Ordinal) || line.Contains("taken over by another worker", StringComparison.Ordinal)), 20_000),
            "the stalled worker never noticed: " + string.Join(" | ", stalled.Lines));
        using var again = await frontEnd.AwaitResultAsync(id);
        Assert.Equal(StubResult(), await again.Content.ReadAsStringAsync());
    }

    [RedisFact]
    public async Task Redis_stopped_and_started_again_under_load_loses_no_accepted_job_and_refuses_meanwhile_with_503()
    {
        await using var redis = await RedisServer.StartAsync();
        // A function and not a value, so the front end and the workers each get their own options
        // object.
        var options = () => new RenderServiceOptions { RetryAfterSeconds = 1 };
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis, like: options());
        await using var workers = await RedisSetup.WorkersAsync(redis, new StubMaker(), count: 2, like: options());
        var answered = new ConcurrentDictionary<string, string>();
        // Bounds the retry loops, which would otherwise go on as long as they are answered with
        // 503.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));

        // Four clients with ten jobs each, 40 in all. Each waits for its result before it submits
        // the next job, so at most four jobs are in flight.
        var clients = Enumerable.Range(0, 4).Select(client => Task.Run(async () =>
        {
            for (var job = 0; job < 10; job++)
            {
                var id = await SubmitRetrying(frontEnd, $"client {client} job {job}", deadline.Token);
                answered[id] = await PollRetrying(frontEnd, id, deadline.Token);
            }
        })).ToArray();

        // The outage must hit clients that are already at work; eight answers show that the path
        // was running.
        Assert.True(SpinWait.SpinUntil(() => answered.Count >= 8, 30_000), "no load got through before the outage");
        // Saved before the stop, so that accepted jobs are there again after the restart. The test
        // with save: false covers the opposite case.
        await redis.StopAsync(save: true);
        using (var refused = await frontEnd.Client.PostAsync(TestService.SubmitUrl("during"), TestService.SketchForm(Sketches.CircleJpeg())))
        {
            await ValidationTests.AssertError(refused, 503, "job store cannot be reached");
            Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
        }
        // This id was answered before, yet the poll must say 503 and not 404: a client told that
        // its job is unknown would give up on it.
        using (var poll = await frontEnd.Client.GetAsync(TestService.ResultUrl(answered.Keys.First())))
            await ValidationTests.AssertError(poll, 503, "job store cannot be reached");
        // Keeps Redis away for longer than the one second of Retry-After, so a client that was
        // refused early meets the outage again.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await redis.StartAgainAsync();

        // Brings out a failed assertion or a passed deadline from any of the clients.
        await Task.WhenAll(clients);
        // Keyed by job id, so 40 entries mean 40 different jobs, each with its answer.
        Assert.Equal(40, answered.Count);
        Assert.All(answered.Values, body => Assert.Equal(StubResult(), body));
        // Neither side filled its log with the outage.
        Assert.InRange(workers.Log.Lines.Count(line => line.Contains("failed while", StringComparison.Ordinal)), 0, 6);
    }

    [RedisFact]
    public async Task A_Redis_that_comes_back_empty_gets_its_queue_again_and_takes_new_jobs()
    {
        await using var redis = await RedisServer.StartAsync();
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis);
        await using var workers = await RedisSetup.WorkersAsync(redis, new StubMaker());
        (await frontEnd.AwaitResultAsync(await frontEnd.SubmitAsync(Sketches.CircleJpeg(), "before"))).Dispose();

        // Without a save the queue is gone from Redis after the restart, so the next job can only
        // finish if the queue is set up again.
        await redis.StopAsync(save: false);
        await redis.StartAgainAsync();

        // Retries, because the front end may still answer 503 just after the restart.
        var id = await SubmitRetrying(frontEnd, "after", CancellationToken.None);
        Assert.Equal(StubResult(), await PollRetrying(frontEnd, id, CancellationToken.None));
    }

    /// <summary>
    /// The held maker never finishes the first job, so both results have to come from the second
    /// front end.
    /// </summary>
    [RedisFact]
    public async Task A_front_end_restarted_with_jobs_in_flight_hands_them_on_and_they_finish_once()
    {
        await using var redis = await RedisServer.StartAsync();
        var stopped = new StubMaker(held: true);
        // Disposed by hand halfway through the test, as that is the restart.
        var before = await RedisSetup.FrontEndAsync(redis, stopped, workers: 1);
        var running = await before.SubmitAsync(Sketches.CircleJpeg(), "running");
        // Once the only worker is busy, the next job has to stay in the queue, which gives one job
        // of each kind at the restart.
        Assert.True(SpinWait.SpinUntil(() => !stopped.Seen.IsEmpty, 10_000));
        var waiting = await before.SubmitAsync(Sketches.CircleJpeg(), "waiting");
        await before.DisposeAsync();

        var maker = new StubMaker();
        await using var after = await RedisSetup.FrontEndAsync(redis, maker, workers: 1);
        foreach (var id in new[] { running, waiting })
        {
            using var result = await after.AwaitResultAsync(id);
            Assert.Equal(StubResult(), await result.Content.ReadAsStringAsync());
        }
        // Sorted, because the order in which the two jobs are taken up again does not matter.
        // Comparing the whole list also shows that neither was made twice.
        Assert.Equal(["running", "waiting"], maker.Seen.Select(seen => seen.Prompt).Order());
        Assert.Contains(before.Log.Lines, line => line.Contains("handed back", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays the dying worker with direct Redis commands, which raises the delivery count without
    /// waiting for real timeouts.
    /// </summary>
    [RedisFact]
    public async Task A_job_that_keeps_losing_its_worker_fails_in_the_end_instead_of_going_round_for_ever()
    {
        await using var redis = await RedisServer.StartAsync();
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis);
        var id = await frontEnd.SubmitAsync(Sketches.CircleJpeg(), "poison");
        // A worker that takes the job and dies with it, over and over: each takeover is one more delivery.
        using (var client = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{redis.Port}"))
        {
            var db = client.GetDatabase();
            var queue = $"darkroom:{frontEnd.Signer.ServiceId}:queue";
            // The id ">" asks for entries not yet delivered to the group, so this read is the
            // first delivery and makes "doomed" the owner.
            var entry = (await db.StreamReadGroupAsync(queue, "workers", "doomed", ">", count: 1)).Single().Id;
            // A claim with a minimum idle time of 0 succeeds at once and adds one to the delivery
            // count. After the read and the loop the count is MaxDeliveries + 1; with a limit of 3
            // it would be 4.
            for (var death = 0; death < Darkroom.RenderService.Jobs.Redis.RedisWorker.MaxDeliveries; death++)
                await db.StreamClaimAsync(queue, "workers", "doomed", 0, [entry]);
        }

        var maker = new StubMaker();
        // Started only now, so that no real worker can take the job before its deliveries are used
        // up.
        await using var workers = await RedisSetup.WorkersAsync(redis, maker, like: QuickTakeOver());
        // Up to 500 polls, 20 ms apart, leave at least 10 seconds, enough for the one-second
        // takeover to come first.
        for (var attempt = 0; ; attempt++)
        {
            using var reply = await frontEnd.Client.GetAsync(TestService.ResultUrl(id));
            if (reply.StatusCode == HttpStatusCode.InternalServerError)
            {
                Assert.Contains("could not be made", await reply.Content.ReadAsStringAsync());
                break;
            }
            Assert.True(attempt < 500, "the job never failed");
            await Task.Delay(20);
        }
        // The job is failed by its delivery count alone, without being handed to the maker once
        // more.
        Assert.Empty(maker.Seen);
        Assert.Contains(workers.Log.Lines, line => line.Contains("lost its worker", StringComparison.Ordinal));
    }

    /// <summary>
    /// The exact body of a finished job: a JSON array of two base64 strings. With 300 bytes per
    /// image each string has 400 characters, and the brackets, quotes and comma bring the body to
    /// 807.
    /// </summary>
    private static string StubResult() =>
        $"[\"{Convert.ToBase64String(StubMaker.Image(0))}\",\"{Convert.ToBase64String(StubMaker.Image(1))}\"]";

    /// <summary>
    /// Only for a job that is not finished: a full result is a JSON array, on which GetProperty
    /// throws.
    /// </summary>
    private static async Task<string?> StatusOf(TestService service, string id)
    {
        using var reply = await service.Client.GetAsync(TestService.ResultUrl(id));
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString();
    }

    // As a client that honours Retry-After would: a 503 is tried again, anything else but success fails the test.
    private static async Task<string> SubmitRetrying(TestService service, string prompt, CancellationToken cancel)
    {
        while (true)
        {
            cancel.ThrowIfCancellationRequested();
            using var reply = await service.Client.PostAsync(TestService.SubmitUrl(prompt), TestService.SketchForm(Sketches.CircleJpeg()), cancel);
            var body = await reply.Content.ReadAsStringAsync(cancel);
            if (reply.StatusCode == HttpStatusCode.ServiceUnavailable)
            {
                // Delta is null when the header is missing or holds a date; one second is used
                // then.
                await Task.Delay(reply.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1), cancel);
                continue;
            }
            Assert.True(reply.IsSuccessStatusCode, $"{(int)reply.StatusCode}: {body}");
            return JsonDocument.Parse(body).RootElement.GetProperty("request_uid").GetString()!;
        }
    }

    /// <summary>
    /// Polls until the full result is there and returns its body. A 503 is simply polled again
    /// after 20 ms, without regard to Retry-After, while another error, such as a 404 for a lost
    /// job, fails the test.
    /// </summary>
    private static async Task<string> PollRetrying(TestService service, string id, CancellationToken cancel)
    {
        while (true)
        {
            await Task.Delay(20, cancel);
            using var reply = await service.Client.GetAsync(TestService.ResultUrl(id), cancel);
            var body = await reply.Content.ReadAsStringAsync(cancel);
            if (reply.StatusCode == HttpStatusCode.ServiceUnavailable) continue;
            Assert.True(reply.IsSuccessStatusCode, $"job {id}: {(int)reply.StatusCode} {body}");
            // Length tells the two kinds of success apart: a status reply stays under 100
            // characters, while the stub's result has 807.
            if (body.Length >= 100) return body;
        }
    }
}
