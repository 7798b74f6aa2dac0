/*
 * Asks a running service for its health over HTTP and compares liveness with readiness. The first
 * test sets up services whose back end is local, reachable or absent; the second stops and
 * restarts Redis under one front end. ReadinessBecomesAsync bridges the time until a change shows.
 */
using System.Text.Json;
using Darkroom.RenderService.Tests.Backends;
using Darkroom.RenderService.Tests.Backends.Fakes;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Http;

/// <summary>/healthz and /readyz answer without a token: alive while the process runs, ready while what it needs answers.</summary>
public sealed class HealthTests
{
    [Fact]
    public async Task Both_answer_without_a_token_and_readiness_follows_the_back_end()
    {
        await using var comfy = await FakeComfyUi.StartAsync(new FakeComfyUi());
        await using var onComfy = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + comfy.Url));
        await using var onNothing = await TestService.StartAsync(backend: BackendRun.Settings("comfyui=" + BackendRun.NothingListening()));
        await using var local = await TestService.StartAsync();

        // Liveness must be 200 in all three cases, even with the back end gone; only readiness may
        // turn to 503, and then it has to say why.
        foreach (var (service, ready) in new[] { (local, true), (onComfy, true), (onNothing, false) })
        {
            using var anonymous = new HttpClient { BaseAddress = service.Client.BaseAddress };
            using var live = await anonymous.GetAsync("/healthz");
            Assert.Equal(200, (int)live.StatusCode);
            using var readiness = await anonymous.GetAsync("/readyz");
            var body = JsonDocument.Parse(await readiness.Content.ReadAsStringAsync()).RootElement;
            Assert.Equal(ready ? 200 : 503, (int)readiness.StatusCode);
            Assert.Equal(ready ? "ready" : "not_ready", body.GetProperty("status").GetString());
            if (!ready) Assert.Contains("cannot be reached", body.GetProperty("error").GetString());
        }
    }

    /// <summary>
    /// The first check proves that the front end was ready to begin with, so the later 503 comes
    /// from stopping Redis. The same front end has to recover without being restarted.
    /// </summary>
    [RedisFact]
    public async Task A_front_end_is_not_ready_while_redis_is_down_and_ready_again_once_it_is_back()
    {
        await using var redis = await RedisServer.StartAsync();
        await using var frontEnd = await RedisSetup.FrontEndAsync(redis);
        using (var up = await frontEnd.Client.GetAsync("/readyz")) Assert.Equal(200, (int)up.StatusCode);

        await redis.StopAsync(save: false);
        Assert.True(await ReadinessBecomesAsync(frontEnd, 503), "a front end without Redis said it was ready");
        await redis.StartAgainAsync();
        Assert.True(await ReadinessBecomesAsync(frontEnd, 200), "the front end never became ready again");
    }

    /// <summary>
    /// Polls up to 200 times, 50 ms apart, so at least 10 seconds before it returns false, since
    /// neither change has to show on the first request.
    /// </summary>
    private static async Task<bool> ReadinessBecomesAsync(TestService service, int status)
    {
        for (var i = 0; i < 200; i++)
        {
            using var reply = await service.Client.GetAsync("/readyz");
            if ((int)reply.StatusCode == status) return true;
            await Task.Delay(50);
        }
        return false;
    }
}
