using System.Net.Http.Headers;
using System.Text.Json;
using Darkroom.RenderService.Tests.Http;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Jobs;

/// <summary>DELETE on the result cancels a job for the token that sent it, on the in-memory board and on Redis alike.</summary>
public sealed class CancelTests
{
    [Fact]
    public async Task On_the_in_memory_board_a_cancel_drops_a_queued_job_stops_a_running_one_and_leaves_a_finished_one()
    {
        var maker = new StubMaker(held: true);
        await using var service = await TestService.StartAsync(maker, new RenderServiceOptions { Workers = 1, MaxJobsInFlightPerToken = 2 });
        await CancelScenario(service, maker);
    }

    [RedisFact]
    public async Task On_redis_a_cancel_drops_a_queued_job_stops_a_running_one_and_leaves_a_finished_one()
    {
        await using var redis = await RedisServer.StartAsync();
        var maker = new StubMaker(held: true);
        await using var service = await RedisSetup.FrontEndAsync(redis, maker, workers: 1, like: new RenderServiceOptions { MaxJobsInFlightPerToken = 2 });
        await CancelScenario(service, maker);
        // nothing of the cancelled jobs is left behind in Redis
        Assert.Equal("*0", await redis.CommandAsync("KEYS", "*:job:*"));
    }

    // With a cap of two jobs per token, each cancel must hand its place back, or the last submissions are refused.
    private static async Task CancelScenario(TestService service, StubMaker maker)
    {
        var running = await service.SubmitAsync(Sketches.CircleJpeg(), "running");
        Assert.True(SpinWait.SpinUntil(() => maker.Seen.Count == 1, 10_000), "the first job never started");
        var queued = await service.SubmitAsync(Sketches.CircleJpeg(), "queued");

        using (var stranger = new HttpClient { BaseAddress = service.Client.BaseAddress })
        {
            stranger.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", service.Signer.Issue("someone else"));
            using var refused = await stranger.DeleteAsync(TestService.ResultUrl(queued));
            await ValidationTests.AssertError(refused, 404, "unknown or expired");
        }
        foreach (var id in new[] { queued, running })
        {
            using var cancelled = await service.Client.DeleteAsync(TestService.ResultUrl(id));
            Assert.Equal(200, (int)cancelled.StatusCode);
            Assert.Equal("cancelled", JsonDocument.Parse(await cancelled.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString());
            using var gone = await service.Client.GetAsync(TestService.ResultUrl(id));
            await ValidationTests.AssertError(gone, 404, "unknown or expired");
        }
        using (var again = await service.Client.DeleteAsync(TestService.ResultUrl(queued)))
            await ValidationTests.AssertError(again, 404, "unknown or expired");

        // the running job is stopped on its worker (on Redis at its next heartbeat), the queued one never starts
        Assert.True(SpinWait.SpinUntil(() => maker.Stopped == 1, 10_000), "the running job was not stopped");
        maker.Release(10);
        var next = await service.SubmitAsync(Sketches.CircleJpeg(), "next");
        var last = await service.SubmitAsync(Sketches.CircleJpeg(), "last");
        (await service.AwaitResultAsync(next)).Dispose();
        (await service.AwaitResultAsync(last)).Dispose();
        Assert.DoesNotContain(maker.Seen, seen => seen.Prompt == "queued");
        using var finished = await service.Client.DeleteAsync(TestService.ResultUrl(last));
        await ValidationTests.AssertError(finished, 409, "already finished");
    }
}
