/*
 * Checks that a bearer token is refused another job once it has the configured number in flight,
 * with one scenario run on the in-memory store and on Redis. Each test starts a service with a
 * held StubMaker and passes both to AssertCapHolds, which fills the cap, checks the refusal, then
 * releases the maker and submits again. The Redis test adds a second front end, so the count must
 * be shared.
 */
using System.Net.Http.Headers;
using Darkroom.RenderService.Tests.Http;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Jobs;

/// <summary>The optional cap of jobs in flight per bearer token, on both job stores.</summary>
public sealed class TokenCapTests
{
    /// <summary>
    /// With one worker and a cap of 2, one job is being made while the other waits, so both states
    /// must count.
    /// </summary>
    private static RenderServiceOptions Capped() => new() { MaxJobsInFlightPerToken = 2, Workers = 1, RetryAfterSeconds = 5 };

    [Fact]
    public async Task One_token_cannot_have_more_jobs_in_flight_than_the_cap_in_memory()
    {
        var maker = new StubMaker(held: true);
        await using var service = await TestService.StartAsync(maker, Capped());
        await AssertCapHolds(service, maker);
    }

    [RedisFact]
    public async Task One_token_cannot_have_more_jobs_in_flight_than_the_cap_across_front_ends_on_redis()
    {
        await using var redis = await RedisServer.StartAsync();
        var maker = new StubMaker(held: true);
        await using var service = await RedisSetup.FrontEndAsync(redis, maker, workers: 1, like: Capped());
        await using var other = await RedisSetup.FrontEndAsync(redis, like: Capped());
        await AssertCapHolds(service, maker, other);
    }

    private static async Task AssertCapHolds(TestService service, StubMaker maker, TestService? secondFrontEnd = null)
    {
        var first = await service.SubmitAsync(Sketches.CircleJpeg(), "one");
        // Given a second front end, this job goes through it. The first has then accepted only one
        // job itself and must still refuse the next.
        var second = await (secondFrontEnd ?? service).SubmitAsync(Sketches.CircleJpeg(), "two");

        using var refused = await service.Client.PostAsync(TestService.SubmitUrl("three"), TestService.SketchForm(Sketches.CircleJpeg()));
        await ValidationTests.AssertError(refused, 429, "already has 2 jobs");
        Assert.Equal(TimeSpan.FromSeconds(5), refused.Headers.RetryAfter?.Delta);

        // Another token is not held back by the first one's jobs.
        using var otherToken = new HttpClient { BaseAddress = service.Server.Address };
        otherToken.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", service.Signer.Issue("another player"));
        using var accepted = await otherToken.PostAsync(TestService.SubmitUrl("four"), TestService.SketchForm(Sketches.CircleJpeg()));
        Assert.True(accepted.IsSuccessStatusCode, await accepted.Content.ReadAsStringAsync());

        // Once both results have arrived the token has nothing in flight, so "five" must be
        // accepted.
        maker.Release(10);
        (await service.AwaitResultAsync(first)).Dispose();
        (await service.AwaitResultAsync(second)).Dispose();
        (await service.AwaitResultAsync(await service.SubmitAsync(Sketches.CircleJpeg(), "five"))).Dispose();
    }
}
