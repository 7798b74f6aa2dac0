using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService;

/// <summary>
/// The render service inside another process: listens on 127.0.0.1 on a free port, with a secret and a
/// long-lived token kept in a config folder (created on first run, readable by the user only).
/// </summary>
public sealed class EmbeddedRenderService : IAsyncDisposable
{
    private readonly RenderServer server;

    private EmbeddedRenderService(RenderServer server, string token)
    {
        this.server = server;
        Token = token;
    }

    /// <summary>Where the service listens, for example http://127.0.0.1:41234 (no trailing path).</summary>
    public Uri Address => server.Address;

    /// <summary>The one line the back end's start-up check said (it never fails).</summary>
    public Task<string> BackendCheck => server.BackendCheck;

    /// <summary>The bearer token that <see cref="Address"/> accepts.</summary>
    public string Token { get; }

    /// <summary>Starts the service; returns once it accepts connections. Logs go to the console.</summary>
    public static Task<EmbeddedRenderService> StartAsync(string configFolder, CancellationToken ct = default) =>
        StartAsync(configFolder, new RenderServiceOptions(), null, ct);

    /// <summary>Starts the service with the given limits; <paramref name="logging"/> replaces the console log when given.</summary>
    public static Task<EmbeddedRenderService> StartAsync(
        string configFolder, RenderServiceOptions options, Action<ILoggingBuilder>? logging, CancellationToken ct = default) =>
        StartAsync(configFolder, options, BackendSettings.Local, logging, ct);

    /// <summary>Starts the service with the given limits and back end; <paramref name="logging"/> replaces the console log when given.</summary>
    public static async Task<EmbeddedRenderService> StartAsync(
        string configFolder, RenderServiceOptions options, BackendSettings backend, Action<ILoggingBuilder>? logging, CancellationToken ct = default)
    {
        var credentials = ServiceCredentials.LoadOrCreate(configFolder);
        var server = await RenderServer.StartAsync(new RenderServerSetup(credentials.Signer)
        {
            DefaultUrls = "http://127.0.0.1:0",
            UrlsFromConfiguration = false,
            Options = options,
            Backend = backend,
            Logging = logging,
        }, ct);
        if (credentials.KeptOnlyInMemory is { } reason)
        {
            server.Logs.CreateLogger("Darkroom.RenderService").LogWarning(
                "The render service runs with a secret and token made for this run only: {Reason}", reason);
        }
        return new EmbeddedRenderService(server, credentials.Token);
    }

    /// <summary>Stops the server and its workers.</summary>
    public ValueTask DisposeAsync() => server.DisposeAsync();
}
