/*
 * Runs a live HTTP server inside the test process so that tests can inspect what a client really
 * sent. A derived class supplies its routes in Map and calls StartAsync, which puts a recording
 * middleware ahead of them. Each request is copied into the Requests queue and then passed on to
 * the routes. Address and Url are usable only once StartAsync has completed.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService.Tests.Backends.Fakes;

/// <summary>One request as a fake server received it: every header and the whole body.</summary>
public sealed record RecordedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>A real Kestrel server on a free loopback port that records every request before the routes answer it.</summary>
public abstract class FakeServer : IAsyncDisposable
{
    private WebApplication? app;

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public Uri Address { get; private set; } = null!;

    /// <summary>The address as the player gives it to --render-backend.</summary>
    public string Url => Address.ToString().TrimEnd('/');

    /// <summary>
    /// The filter is lazy, so enumerating the result again also sees requests that arrived since.
    /// Paths are compared exactly, including case.
    /// </summary>
    public IEnumerable<RecordedRequest> To(string path) => Requests.Where(r => r.Path == path);

    protected async Task StartAsync(string listenOn = "http://127.0.0.1:0")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(listenOn);
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Use(async (HttpContext context, Func<Task> next) =>
        {
            // Buffering makes the body seekable. Without it the rewind below would fail and the
            // routes would find the body already consumed.
            context.Request.EnableBuffering();
            using var copy = new MemoryStream();
            await context.Request.Body.CopyToAsync(copy);
            context.Request.Body.Position = 0;
            // Recording happens before the route runs, so a test that has its reply can already
            // find the request here.
            Requests.Enqueue(new RecordedRequest(context.Request.Method, context.Request.Path.Value ?? "", context.Request.QueryString.Value ?? "",
                context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase), copy.ToArray()));
            await next();
        });
        Map(app);
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // start.
        Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
    }

    protected abstract void Map(WebApplication app);

    public async ValueTask DisposeAsync()
    {
        // A server that was never started has nothing to stop.
        if (app is null) return;
        await app.StopAsync();
        await app.DisposeAsync();
        GC.SuppressFinalize(this);
    }
}
