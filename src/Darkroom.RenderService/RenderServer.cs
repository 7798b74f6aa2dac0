using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;
using Darkroom.RenderService.Http;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService;

/// <summary>How to start a <see cref="RenderServer"/>.</summary>
public sealed class RenderServerSetup(JwtHs256 signer)
{
    /// <summary>Checks the bearer tokens.</summary>
    public JwtHs256 Signer { get; } = signer;

    /// <summary>Command-line arguments handed to the host (for example --urls).</summary>
    public string[] Args { get; init; } = [];

    /// <summary>Addresses to listen on when none are configured; loopback only by default.</summary>
    public string DefaultUrls { get; init; } = "http://127.0.0.1:5055";

    /// <summary>When false, <see cref="DefaultUrls"/> is used even if the configuration names other addresses.</summary>
    public bool UrlsFromConfiguration { get; init; } = true;

    /// <summary>Limits and timings; null reads the "RenderService" configuration section.</summary>
    public RenderServiceOptions? Options { get; init; }

    /// <summary>Makes the pictures when the back end is local.</summary>
    public IPictureMaker Maker { get; init; } = new PictureMaker();

    /// <summary>Which back end makes the pictures; the local picture maker unless set.</summary>
    public BackendSettings Backend { get; init; } = BackendSettings.Local;

    /// <summary>The clock used for token expiry and result lifetime.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Sets up logging; null logs one line per event to the console.</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }
}

/// <summary>The running HTTP service: Kestrel, the API and the job board.</summary>
public sealed class RenderServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private readonly IRenderBackend backend;

    private RenderServer(WebApplication app, IJobStore store, Uri address, IRenderBackend backend, Task<string> backendCheck)
    {
        this.app = app;
        Store = store;
        Address = address;
        this.backend = backend;
        BackendCheck = backendCheck;
    }

    /// <summary>The first address the server listens on, without a trailing path.</summary>
    public Uri Address { get; }

    /// <summary>The queue and results behind the API.</summary>
    public IJobStore Store { get; }

    /// <summary>The in-memory board behind the API; only for a service that keeps its jobs in this process.</summary>
    public JobBoard Jobs => Store as JobBoard ?? throw new InvalidOperationException("this service keeps its jobs in Redis");

    /// <summary>The server's log, for those who start it to report through.</summary>
    public ILoggerFactory Logs => app.Services.GetRequiredService<ILoggerFactory>();

    /// <summary>The start-up check of the back end; its line is also logged. The server does not wait for it.</summary>
    public Task<string> BackendCheck { get; }

    /// <summary>Builds the app and starts listening; returns once the server accepts connections.</summary>
    public static async Task<RenderServer> StartAsync(RenderServerSetup setup, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = setup.Args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (!setup.UrlsFromConfiguration || string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(setup.DefaultUrls);
        builder.Logging.ClearProviders();
        if (setup.Logging is { } configureLogging) configureLogging(builder.Logging);
        else
        {
            builder.Logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.TimestampFormat = "HH:mm:ss.fff ";
            });
        }
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);

        var options = setup.Options ?? OptionsBinding.Read(builder.Configuration);
        options.Validate();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestLineSize = options.MaxRequestLineBytes;
        });
        // A game closing its window should not wait long for a slow client to finish a poll.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(3));

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Darkroom.RenderService");
        var backend = setup.Backend.Create(setup.Maker);
        IJobStore jobs;
        try
        {
            jobs = await JobStores.StartAsync(options, backend, SketchUpload.ReadAccepted, setup.Signer.ServiceId, setup.Clock, logger);
        }
        catch
        {
            (backend as IDisposable)?.Dispose();
            await app.DisposeAsync();
            throw;
        }
        var pipeline = new RequestPipeline(setup.Signer, setup.Clock, logger);
        app.Use(pipeline.Invoke);
        RenderApi.Map(app, jobs, options);
        HealthApi.Map(app, jobs, options.EffectiveWorkers > 0 ? backend : null);

        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            await jobs.DisposeAsync();
            (backend as IDisposable)?.Dispose();
            await app.DisposeAsync();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var address = new Uri((addresses?.FirstOrDefault() ?? setup.DefaultUrls).TrimEnd('/'));
        return new RenderServer(app, jobs, address, backend, BackendStartupCheck.Run(backend, logger));
    }

    /// <summary>Every route the service answers: its method and path.</summary>
    public IEnumerable<(string Method, string Path)> Routes =>
        app.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .SelectMany(endpoint => (endpoint.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? ["*"])
                .Select(method => (method, "/" + endpoint.RoutePattern.RawText!.TrimStart('/'))));

    /// <summary>Completes when the host is asked to stop (Ctrl+C or SIGTERM when run on its own).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Stops listening, then stops the workers.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await Store.DisposeAsync();
        await BackendCheck.ConfigureAwait(false);
        (backend as IDisposable)?.Dispose();
        await app.DisposeAsync();
    }
}
