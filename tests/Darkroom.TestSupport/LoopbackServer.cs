using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Darkroom.TestSupport;

/// <summary>One request as the loopback server received it: every header and the whole body.</summary>
public sealed record RecordedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A real Kestrel server on a free loopback port (or the address given) with the routes a test maps, recording
/// every request before the routes answer it. For what only a real socket shows; client logic is tested over
/// an in-memory handler instead.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;

    private LoopbackServer(WebApplication app, Uri address, ConcurrentQueue<RecordedRequest> requests)
    {
        this.app = app;
        Address = address;
        Requests = requests;
    }

    public ConcurrentQueue<RecordedRequest> Requests { get; }

    /// <summary>The server's origin, such as http://127.0.0.1:40123/.</summary>
    public Uri Address { get; }

    /// <summary>The origin without its trailing slash.</summary>
    public string BaseUrl => Address.ToString().TrimEnd('/');

    public string Url(string path) => BaseUrl + path;

    public IEnumerable<RecordedRequest> To(string path) => Requests.Where(r => r.Path == path);

    /// <summary>Starts a server whose routes <paramref name="map"/> sets up; <paramref name="listenOn"/> picks a fixed address.</summary>
    public static async Task<LoopbackServer> StartAsync(Action<WebApplication> map, string? listenOn = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (listenOn == null) builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        else builder.WebHost.UseUrls(listenOn);
        var app = builder.Build();
        var requests = new ConcurrentQueue<RecordedRequest>();
        app.Use(async (HttpContext context, Func<Task> next) =>
        {
            context.Request.EnableBuffering();
            using var copy = new MemoryStream();
            await context.Request.Body.CopyToAsync(copy);
            context.Request.Body.Position = 0;
            requests.Enqueue(new RecordedRequest(context.Request.Method, context.Request.Path.Value ?? "", context.Request.QueryString.Value ?? "",
                context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase), copy.ToArray()));
            await next();
        });
        map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackServer(app, new Uri(address), requests);
    }

    /// <summary>The same, waited for: for fixtures that cannot await.</summary>
    public static LoopbackServer Start(Action<WebApplication> map, string? listenOn = null) =>
        StartAsync(map, listenOn).GetAwaiter().GetResult();

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
