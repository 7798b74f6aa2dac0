using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Http;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Jobs.Redis;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>Front ends and workers of one service (the tests' secret) on a test's own Redis.</summary>
public static class RedisSetup
{
    public static RenderServiceOptions Options(RedisServer redis, int? workers, RenderServiceOptions? like = null)
    {
        var options = like ?? new RenderServiceOptions();
        options.JobStore = redis.JobStore;
        options.Workers = workers;
        return options;
    }

    /// <summary>A front end (with <paramref name="workers"/> workers of its own, none by default).</summary>
    public static Task<TestService> FrontEndAsync(RedisServer redis, IPictureMaker? maker = null, int workers = 0, RenderServiceOptions? like = null) =>
        TestService.StartAsync(maker ?? new StubMaker(), Options(redis, workers, like));

    /// <summary>Workers only, with no listener, as the "worker" command runs them.</summary>
    public static async Task<Workers> WorkersAsync(RedisServer redis, IPictureMaker maker, int count = 1, RenderServiceOptions? like = null)
    {
        var log = new LogCapture();
        var logger = LoggerFactory.Create(logging => logging.AddProvider(log)).CreateLogger("worker");
        var store = await RedisJobStore.StartAsync(JobStoreSettings.Parse(redis.JobStore), new JwtHs256(TestService.Secret).ServiceId,
            Options(redis, count, like), new LocalBackend(maker), SketchUpload.ReadAccepted, count, logger);
        return new Workers(store, log);
    }

    public sealed record Workers(RedisJobStore Store, LogCapture Log) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Store.DisposeAsync();
    }
}
