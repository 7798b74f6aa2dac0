using Darkroom.Desktop.Launch;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Gallery;
using Darkroom.Game.Shell;
using Darkroom.RenderService;
using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;

namespace Darkroom.Desktop.Host;

/// <summary>
/// The game the executable runs: the embedded render service, started while the window opens, and the
/// game's own start-up with the command line's folders and configuration.
/// </summary>
internal sealed class DarkroomGame : IGameEntry
{
    private Task<EmbeddedRenderService>? renderService;

    public IConfigFieldNames ConfigFields { get; } = new GameConfigFields();

    public void Prepare(LaunchOptions options)
    {
        var configFolder = AppPaths.ConfigPath;
        // the service lets a job run as long as the game waits for it; the built-in pictures keep the service's own limit
        var serviceOptions = new RenderServiceOptions();
        if (options.RenderTimeoutSeconds != null || options.RenderBackend.Kind != BackendKind.Local) serviceOptions.JobTimeout = options.RenderTimeout;
        Darkroom.Game.RenderClient.MagicScript.DefaultWaitLimit = (float)options.RenderTimeout.TotalSeconds;
        renderService = Task.Run(() => EmbeddedRenderService.StartAsync(configFolder, serviceOptions, options.RenderBackend,
            logging => logging.ClearProviders().AddProvider(new EngineLogProvider())));
    }

    public void Start(Runtime runtime, LaunchOptions options)
    {
        var service = WaitForRenderService();
        GameSetup.Start(runtime, new GameStartOptions
        {
            DataDir = options.DataDir,
            ConfigDir = options.ConfigDir,
            RemoteConfigFile = options.RemoteConfigFile,
            ConfigOverrides = options.ConfigOverrides,
            RenderServiceAddress = service?.Address.ToString().TrimEnd('/'),
            RenderServiceToken = service?.Token,
            RenderServiceTokenFile = options.RenderTokenFile,
            Tool = options.GalleryScreen == null ? null : GalleryTool.For(options.GalleryScreen, options.ScreenshotFile),
            DebugPanel = options.DebugPanel,
            PictureService = new PictureServiceStatus(service, options.RenderBackend),
        });
    }

    public void Stop()
    {
        GameSetup.Shutdown();
        // Result is read only after success, so it neither blocks nor throws; a start that failed
        // or is still running leaves nothing to dispose.
        var service = renderService is { IsCompletedSuccessfully: true } started ? started.Result : null;
        renderService = null;
        try
        {
            // A failed disposal surfaces from Wait as an AggregateException; one that outlasts
            // five seconds just returns false and closing goes on.
            service?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Log.Warning($"The embedded render service did not stop cleanly: {e.InnerException?.Message}");
        }
    }

    // a game without its local service still runs: drawings then go to the configured address or fail there
    private EmbeddedRenderService? WaitForRenderService()
    {
        if (renderService == null) return null;
        try
        {
            // Blocks until the start ends and rethrows the original exception, not an
            // AggregateException, so the log shows the real cause.
            var service = renderService.GetAwaiter().GetResult();
            Log.Info($"The embedded render service listens at {service.Address}");
            return service;
        }
        catch (Exception e)
        {
            Log.Error("The embedded render service could not start; drawings go to the configured address", e);
            return null;
        }
    }
}
