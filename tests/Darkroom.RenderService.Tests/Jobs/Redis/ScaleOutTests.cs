/*
 * Runs front ends and workers of the render service against one real Redis, started fresh by each
 * test, and checks through HTTP that they behave as a single service. A test starts Redis, adds
 * front ends with RedisSetup.FrontEndAsync and workers with RedisSetup.WorkersAsync, and picks the
 * maker that suits its case: a held one to freeze jobs, a large one to fill memory. Jobs go in
 * through one front end and results are polled there or on another. Because await using disposes
 * in reverse order, workers and front ends stop before the Redis they use.
 */
using System.Net;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using Darkroom.RenderService.Tests.Http;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Jobs.Redis;

/// <summary>Front ends and workers sharing one real Redis act as one service.</summary>
public sealed class ScaleOutTests
{
    [RedisFact]
    public async Task A_job_submitted_on_one_front_end_is_answered_on_another_byte_for_byte_as_the_in_memory_board_answers_it()
    {
        await using var redis = await RedisServer.StartAsync();
        await using var a = await RedisSetup.FrontEndAsync(redis);
        await using var b = await RedisSetup.FrontEndAsync(redis);
        await using var workers = await RedisSetup.WorkersAsync(redis, new PictureMaker());
        await using var inMemory = await TestService.StartAsync(new PictureMaker());
        var sketch = Sketches.CircleJpeg(300);

        // Both services get the same sketch, prompt and number, since the byte comparison below
        // holds only when PictureMaker gives equal output for equal input. The ids are separate,
        // so each service is polled with its own.
        var id = await a.SubmitAsync(sketch, "a cat by the sea", 12);
        var expected = await inMemory.SubmitAsync(sketch, "a cat by the sea", 12);
        foreach (var accept in new string?[] { null, "image/*" })
        {
            // The job went in through a, yet b is asked first. Asking a afterwards also shows that
            // reading a result does not use it up.
            using var fromB = await b.AwaitResultAsync(id, accept);
            using var fromA = await a.AwaitResultAsync(id, accept);
            using var reference = await inMemory.AwaitResultAsync(expected, accept);
            var body = await fromB.Content.ReadAsByteArrayAsync();
            Assert.Equal(await reference.Content.ReadAsByteArrayAsync(), body);
            Assert.Equal(body, await fromA.Content.ReadAsByteArrayAsync());
            Assert.Equal(reference.Content.Headers.ContentType, fromB.Content.Headers.ContentType);
        }

        using var unknown = await b.Client.GetAsync(TestService.ResultUrl(new string('a', 32)));
        await ValidationTests.AssertError(unknown, 404, "unknown or expired");
    }

    [RedisFact]
    public async Task Two_workers_share_the_queue_and_each_job_is_made_once()
    {
        await using var redis = await RedisServer.StartAsync();
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis);
        // Held makers keep a job unfinished until Release. Otherwise one worker could finish all
        // six jobs before the other took any, and the wait below would time out.
        var first = new StubMaker(held: true);
        var second = new StubMaker(held: true);
        await using var one = await RedisSetup.WorkersAsync(redis, first);
        await using var two = await RedisSetup.WorkersAsync(redis, second);

        var ids = new List<string>();
        for (var i = 0; i < 6; i++) ids.Add(await frontEnd.SubmitAsync(Sketches.CircleJpeg(), $"job {i}"));
        // Each worker holds one job, so both must have taken one.
        Assert.True(SpinWait.SpinUntil(() => !first.Seen.IsEmpty && !second.Seen.IsEmpty, 10_000), "one worker never took a job");
        // Ten is more than the six jobs, so each maker has enough releases however the jobs were
        // split.
        first.Release(10);
        second.Release(10);
        foreach (var id in ids) (await frontEnd.AwaitResultAsync(id)).Dispose();

        // Joining both lists exposes a wrong count: a job made twice gives seven prompts, a lost
        // one five. Both sides are sorted because the split and the finishing order vary between
        // runs.
        var made = first.Seen.Concat(second.Seen).Select(seen => seen.Prompt).Order().ToList();
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"job {i}").Order(), made);
    }

    [RedisFact]
    public async Task A_result_expires_after_the_result_lifetime_on_every_front_end_alike()
    {
        await using var redis = await RedisServer.StartAsync();
        // Long enough that a busy machine still polls the result before it expires.
        var lifetime = () => new RenderServiceOptions { ResultLifetime = TimeSpan.FromSeconds(3) };
        // Each lifetime() call builds a new options object, so the three services have equal
        // settings without sharing an instance.
        await using var a = await RedisSetup.FrontEndAsync(redis, like: lifetime());
        await using var b = await RedisSetup.FrontEndAsync(redis, like: lifetime());
        await using var workers = await RedisSetup.WorkersAsync(redis, new StubMaker(), like: lifetime());

        var id = await a.SubmitAsync(Sketches.CircleJpeg(), "cat");
        (await b.AwaitResultAsync(id)).Dispose();
        // The wait begins after b has already delivered the result, so at least 3.2 seconds have
        // passed since it was stored, against a lifetime of 3.
        await Task.Delay(TimeSpan.FromSeconds(3.2));
        foreach (var frontEnd in new[] { a, b })
        {
            using var gone = await frontEnd.Client.GetAsync(TestService.ResultUrl(id));
            await ValidationTests.AssertError(gone, 404, "unknown or expired");
        }
        // Nothing of the job is left in Redis either.
        Assert.Equal("*0", await redis.CommandAsync("KEYS", "*:result:*"));
        // "*0" is the Redis protocol's header for an empty array, meaning that KEYS matched
        // nothing.
        Assert.Equal("*0", await redis.CommandAsync("KEYS", "*:job:*"));
    }

    [RedisFact]
    public async Task The_queue_bound_counts_the_jobs_waiting_across_every_front_end()
    {
        await using var redis = await RedisServer.StartAsync();
        var capacity = () => new RenderServiceOptions { QueueCapacity = 2, RetryAfterSeconds = 4 };
        await using var a = await RedisSetup.FrontEndAsync(redis, like: capacity());
        await using var b = await RedisSetup.FrontEndAsync(redis, like: capacity());

        // No worker runs yet, so both jobs stay queued. One through each front end reaches the
        // bound of 2, and a must refuse the third although it accepted only one itself.
        await a.SubmitAsync(Sketches.CircleJpeg(), "one");
        await b.SubmitAsync(Sketches.CircleJpeg(), "two");
        using var refused = await a.Client.PostAsync(TestService.SubmitUrl("three"), TestService.SketchForm(Sketches.CircleJpeg()));
        await ValidationTests.AssertError(refused, 503, "queue is full");
        Assert.Equal(TimeSpan.FromSeconds(4), refused.Headers.RetryAfter?.Delta);

        // A job a worker has taken no longer waits.
        var maker = new StubMaker(held: true);
        await using var workers = await RedisSetup.WorkersAsync(redis, maker);
        // Waiting until the maker has seen a job ensures that it has left the queue. A submission
        // sent earlier could still meet the full queue.
        Assert.True(SpinWait.SpinUntil(() => !maker.Seen.IsEmpty, 10_000));
        await b.SubmitAsync(Sketches.CircleJpeg(), "three");
        maker.Release(10);
    }

    [RedisFact]
    public async Task A_full_Redis_refuses_new_jobs_with_503_keeps_every_result_and_takes_jobs_again_once_results_expire()
    {
        // With noeviction Redis rejects writes at its memory limit instead of dropping keys, which
        // is why stored results can outlive the refusal.
        await using var redis = await RedisServer.StartAsync("--maxmemory", "4mb", "--maxmemory-policy", "noeviction");
        var shortLived = () => new RenderServiceOptions { ResultLifetime = TimeSpan.FromSeconds(5) };
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis, like: shortLived());
        await using var workers = await RedisSetup.WorkersAsync(redis, new LargePictureMaker(), like: shortLived());

        var kept = new List<string>();
        HttpResponseMessage? refused = null;
        while (refused is null)
        {
            // Bounds the loop, so the test fails instead of running on if the 503 never comes.
            Assert.True(kept.Count < 20, "Redis never filled up");
            var reply = await frontEnd.Client.PostAsync(TestService.SubmitUrl("big"), TestService.SketchForm(Sketches.CircleJpeg()));
            if (reply.StatusCode == HttpStatusCode.ServiceUnavailable)
            {
                // The refused reply stays undisposed here because its body and headers are checked
                // after the loop.
                refused = reply;
                break;
            }
            var id = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("request_uid").GetString()!;
            reply.Dispose();
            (await frontEnd.AwaitResultAsync(id)).Dispose();
            kept.Add(id);
        }
        await ValidationTests.AssertError(refused, 503, "too many results");
        Assert.NotNull(refused.Headers.RetryAfter);
        refused.Dispose();
        // The earliest result lives only 5 seconds, so filling Redis and this check must both fit
        // in that time.
        foreach (var id in kept)
        {
            using var stillThere = await frontEnd.AwaitResultAsync(id);
            var images = System.Text.Json.JsonDocument.Parse(await stillThere.Content.ReadAsStringAsync()).RootElement.EnumerateArray();
            Assert.All(images, image => Assert.Equal(LargePictureMaker.Size, Convert.FromBase64String(image.GetString()!).Length));
        }

        await Task.Delay(TimeSpan.FromSeconds(5.5));
        var after = await frontEnd.SubmitAsync(Sketches.CircleJpeg(), "big");
        (await frontEnd.AwaitResultAsync(after)).Dispose();
    }

    private sealed class LargePictureMaker : IPictureMaker
    {
        /// <summary>
        /// Two pictures of 393,216 bytes come to 786,432 raw bytes a job, so a handful of results
        /// reaches the 4 MB limit.
        /// </summary>
        public const int Size = 384 * 1024;

        public IReadOnlyList<byte[]> Make(SketchInput input, CancellationToken cancel) => [new byte[Size], new byte[Size]];
    }
}
