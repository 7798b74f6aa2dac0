/*
 * Checks the limits of the job queue and the result store: capacity, time limit, expiry, kept
 * results, kept bytes and shutdown, plus the form of request ids. The service tests start a
 * service with small limits and a stub maker, submit sketches over HTTP, and read either the
 * replies or the job store itself. A held maker keeps its job running until released, which pins
 * the queue in a known state. Expiry is driven by advancing the service's clock, so the order of
 * submits, polls and advances decides what is still kept.
 */
using System.Text.Json;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Tests.Http;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Jobs;

public sealed class QueueTests
{
    /// <summary>
    /// One worker and one queue place mean that two jobs fit, one running and one waiting, and the
    /// third is refused.
    /// </summary>
    [Fact]
    public async Task A_full_queue_answers_503_with_retry_after_and_takes_jobs_again_once_it_drains()
    {
        var maker = new StubMaker(held: true);
        await using var service = await TestService.StartAsync(maker, new RenderServiceOptions { Workers = 1, QueueCapacity = 1, RetryAfterSeconds = 3 });
        var running = await service.SubmitAsync(Sketches.CircleJpeg(), "one");
        // The first job must have left the queue for the worker; otherwise it could still fill the
        // only place and the second submit would be refused.
        Assert.True(SpinWait.SpinUntil(() => !maker.Seen.IsEmpty, 5000));
        var waiting = await service.SubmitAsync(Sketches.CircleJpeg(), "two");

        using var refused = await service.Client.PostAsync(TestService.SubmitUrl("three"), TestService.SketchForm(Sketches.CircleJpeg()));
        await ValidationTests.AssertError(refused, 503, "queue is full");
        Assert.Equal(TimeSpan.FromSeconds(3), refused.Headers.RetryAfter?.Delta);

        // Three matches the jobs still to be made: one, two and the later four. The refused one
        // never counts.
        maker.Release(3);
        await service.AwaitResultAsync(running);
        await service.AwaitResultAsync(waiting);
        var later = await service.SubmitAsync(Sketches.CircleJpeg(), "four");
        await service.AwaitResultAsync(later);
    }

    [Fact]
    public async Task A_job_past_its_time_limit_fails_and_its_poll_says_so()
    {
        var maker = new StubMaker { IgnoreRelease = true };
        await using var service = await TestService.StartAsync(maker, new RenderServiceOptions { JobTimeout = TimeSpan.FromMilliseconds(200) });
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "slow");

        // Polls every 20 ms and gives up at attempt 250, after at least 5 seconds, far beyond the
        // limit of 200 ms.
        for (var attempt = 0; ; attempt++)
        {
            using var reply = await service.Client.GetAsync(TestService.ResultUrl(id));
            var body = await reply.Content.ReadAsStringAsync();
            if ((int)reply.StatusCode == 500)
            {
                var json = JsonDocument.Parse(body).RootElement;
                Assert.Equal("failed", json.GetProperty("status").GetString());
                Assert.Contains("time limit", json.GetProperty("error").GetString());
                Assert.True(body.Length < 100);
                break;
            }
            // Until it fails, the job must answer with a short success. A finished result holds
            // two images of 300 bytes, 400 base64 characters each, so a job that completed after
            // all would break the length check.
            Assert.True(reply.IsSuccessStatusCode && body.Length < 100, body);
            Assert.True(attempt < 250, "the job never failed");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// On the service's clock both results are made at 0:00. The collected one is polled again at
    /// 0:09 and is gone at 0:10, so a repeated poll does not extend its grace. The uncollected one
    /// is still there at 9:59 and gone at 10:00.
    /// </summary>
    [Fact]
    public async Task A_result_expires_ten_minutes_after_it_is_made_or_ten_seconds_after_it_was_answered_in_full()
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        var uncollected = await service.SubmitAsync(Sketches.CircleJpeg(), "cat");
        var collected = await service.SubmitAsync(Sketches.CircleJpeg(), "dog");
        // Watched through the store and not by polling, because a full answer would start the
        // short grace for this result as well. It must be done before the clock moves, or its ten
        // minutes would start later.
        await AwaitDoneAsync(service, uncollected);
        (await service.AwaitResultAsync(collected)).Dispose();

        // a repeated poll within the grace still gets the whole result
        service.Clock.Advance(TimeSpan.FromSeconds(9));
        (await service.AwaitResultAsync(collected)).Dispose();
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        using (var gone = await service.Client.GetAsync(TestService.ResultUrl(collected)))
            await ValidationTests.AssertError(gone, 404, "unknown or expired");

        // Ten seconds have passed, and 9:49 more makes 9:59, one second short of expiry.
        service.Clock.Advance(TimeSpan.FromMinutes(10) - TimeSpan.FromSeconds(11));
        // Looks in the store again, since a poll would count as an answer.
        Assert.Equal(JobState.Done, service.Server.Jobs.Find(uncollected)?.Snapshot().State);
        service.Clock.Advance(TimeSpan.FromSeconds(1));
        using var expired = await service.Client.GetAsync(TestService.ResultUrl(uncollected));
        await ValidationTests.AssertError(expired, 404, "unknown or expired");
        // Expired results are removed from the store, not merely hidden from the poll.
        Assert.Equal(0, service.Server.Jobs.Count);
    }

    /// <summary>
    /// Tries up to 500 times, 10 ms apart, then returns without failing, so the caller has to
    /// assert the state itself. An id that is not found counts as not done.
    /// </summary>
    private static async Task AwaitDoneAsync(TestService service, string id)
    {
        for (var i = 0; i < 500 && service.Server.Jobs.Find(id)?.Snapshot().State != JobState.Done; i++) await Task.Delay(10);
    }

    [Fact]
    public async Task A_full_result_store_refuses_new_jobs_until_results_expire()
    {
        await using var service = await TestService.StartAsync(new StubMaker(), new RenderServiceOptions { MaxKeptResults = 2 });
        // Waiting for each result makes it a kept one before the next submit. Having been answered
        // does not free its place while the clock stands still.
        await service.AwaitResultAsync(await service.SubmitAsync(Sketches.CircleJpeg(), "a"));
        await service.AwaitResultAsync(await service.SubmitAsync(Sketches.CircleJpeg(), "b"));

        using var refused = await service.Client.PostAsync(TestService.SubmitUrl("c"), TestService.SketchForm(Sketches.CircleJpeg()));
        await ValidationTests.AssertError(refused, 503, "too many results");

        // Eleven minutes outlast both the grace and the full ten minutes.
        service.Clock.Advance(TimeSpan.FromMinutes(11));
        await service.SubmitAsync(Sketches.CircleJpeg(), "c");
    }

    // Each stub result is two images of 300 bytes.
    [Fact]
    public async Task A_result_store_past_its_byte_budget_refuses_new_jobs_until_results_expire()
    {
        // The budget is compared with what is already kept when a job is submitted: at 600 of 1000
        // the second job is accepted, although its result takes the total to 1200, and the third
        // is refused.
        await using var service = await TestService.StartAsync(new StubMaker(), new RenderServiceOptions { MaxKeptResultBytes = 1000 });
        await service.AwaitResultAsync(await service.SubmitAsync(Sketches.CircleJpeg(), "a"));
        Assert.Equal(600, service.Server.Jobs.KeptBytes);
        await service.AwaitResultAsync(await service.SubmitAsync(Sketches.CircleJpeg(), "b"));
        Assert.Equal(1200, service.Server.Jobs.KeptBytes);

        using var refused = await service.Client.PostAsync(TestService.SubmitUrl("c"), TestService.SketchForm(Sketches.CircleJpeg()));
        await ValidationTests.AssertError(refused, 503, "too many results");

        service.Clock.Advance(TimeSpan.FromMinutes(11));
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "c");
        await service.AwaitResultAsync(id);
        // 600 and not 1800: the bytes of expired results are taken off the total.
        Assert.Equal(600, service.Server.Jobs.KeptBytes);
    }

    [Fact]
    public async Task Stopping_with_a_job_running_and_one_queued_cancels_both_and_ends_promptly()
    {
        var maker = new StubMaker(held: true);
        // Not declared with await using, because disposing the service is the step under test.
        var service = await TestService.StartAsync(maker, new RenderServiceOptions { Workers = 1 });
        var running = await service.SubmitAsync(Sketches.CircleJpeg(), "one");
        var queued = await service.SubmitAsync(Sketches.CircleJpeg(), "two");
        // Makes sure that one job is really running when the stop begins; otherwise both might
        // still be queued.
        Assert.True(SpinWait.SpinUntil(() => !maker.Seen.IsEmpty, 5000));

        var stopping = service.DisposeAsync().AsTask();
        // WhenAny returns the task that ends first, so getting the delay back means that the stop
        // took over 10 seconds. The await that follows brings out an exception from the stop,
        // which WhenAny would hide.
        Assert.Same(stopping, await Task.WhenAny(stopping, Task.Delay(TimeSpan.FromSeconds(10))));
        await stopping;
        Assert.Equal(JobState.Failed, service.Server.Jobs.Find(running)?.Snapshot().State);
        Assert.Equal(JobState.Failed, service.Server.Jobs.Find(queued)?.Snapshot().State);
    }

    [Fact]
    public void Request_ids_are_128_random_bits_in_hex()
    {
        // With 2000 ids, the chance that a given digit is missing from a given position is
        // (15/16)^2000, about 10^-56, so the check on all 16 digits does not fail by luck.
        var ids = Enumerable.Range(0, 2000).Select(_ => RequestIds.New()).ToList();
        Assert.All(ids, id => Assert.True(RequestIds.IsWellFormed(id), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Every hex digit shows up in every position across 2000 random ids; a counter or a clock would not.
        for (var position = 0; position < RequestIds.Length; position++)
            Assert.Equal(16, ids.Select(id => id[position]).Distinct().Count());
    }
}
