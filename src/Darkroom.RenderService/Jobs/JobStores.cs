using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Jobs.Redis;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService.Jobs;

/// <summary>Starts the job store the options name, with this process's workers on <paramref name="backend"/>.</summary>
public static class JobStores
{
    /// <summary>The in-memory board, or Redis under the name the secret gives the service.</summary>
    public static async Task<IJobStore> StartAsync(
        RenderServiceOptions options, IRenderBackend backend, SketchReader readSketch, string serviceId, TimeProvider clock, ILogger logger)
    {
        var settings = JobStoreSettings.Parse(options.JobStore);
        if (!settings.IsRedis) return new JobBoard(options, backend, clock, logger);
        return await RedisJobStore.StartAsync(settings, serviceId, options, backend, readSketch, options.EffectiveWorkers, logger).ConfigureAwait(false);
    }
}
