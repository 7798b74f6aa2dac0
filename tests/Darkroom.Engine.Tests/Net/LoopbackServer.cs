/*
 * Starts a web server inside the test process whose routes produce the replies the HTTP tests
 * need: text, a failure, a late answer, large bodies, a broken connection and echoes of what was
 * sent. The constructor maps the routes and returns only once the server is listening, so Url can
 * be used straight away. The routes keep no state between requests, which lets a whole test class
 * share one server.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Darkroom.Engine.Tests.Net;

/// <summary>A real Kestrel server on a free loopback port with the few routes the HTTP tests need.</summary>
public sealed class LoopbackServer : IAsyncDisposable, IDisposable
{
    /// <summary>
    /// Tests set their reply caps relative to this length, so both large routes must send exactly
    /// this many bytes.
    /// </summary>
    public const int LargeReplyBytes = 300_000;

    private readonly WebApplication app;

    public LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so parallel runs don't collide.
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        MapRoutes(app);
        app.StartAsync().GetAwaiter().GetResult();
        // The chosen port is known only after the start, so the address is read here and not
        // earlier. Single holds because the server listens on one endpoint.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        BaseUrl = address.TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// The cast keeps the low eight bits, so values wrap: i = 37 gives 259, stored as 3. The varied
    /// pattern exposes lost or misplaced bytes that a body of zeros would hide.
    /// </summary>
    internal static byte[] LargeReply { get; } = Enumerable.Range(0, LargeReplyBytes).Select(i => (byte)(i * 7)).ToArray();

    private static void MapRoutes(WebApplication app)
    {
        app.MapGet("/hello", () => Results.Text("hello, darkroom ✎", "text/plain; charset=utf-8"));
        app.MapGet("/latin1", () => Results.Bytes(Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1"));
        app.MapGet("/fail", () => Results.Text("{\"error\":\"the picture maker broke\"}", "application/json", statusCode: 500));
        app.MapGet("/slow", async (HttpContext context) =>
        {
            // The token ends the wait when the client gives up, so an aborted or timed-out request
            // doesn't keep the handler busy for 20 seconds.
            await Task.Delay(TimeSpan.FromSeconds(20), context.RequestAborted);
            return Results.Text("late");
        });
        app.MapGet("/large", () => Results.Bytes(LargeReply, "application/octet-stream"));
        app.MapGet("/large-chunked", async (HttpContext context) =>
        {
            // no Content-Length: the cap must hold while the body streams in
            context.Response.ContentType = "application/octet-stream";
            // Thirty blocks of 10,000 bytes; Math.Min would shorten the last one if the length
            // stopped being a multiple of the block size.
            for (var offset = 0; offset < LargeReply.Length; offset += 10_000)
            {
                await context.Response.Body.WriteAsync(LargeReply.AsMemory(offset, Math.Min(10_000, LargeReply.Length - offset)));
                await context.Response.Body.FlushAsync();
            }
        });
        app.MapGet("/cut", async (HttpContext context) =>
        {
            // The header promises 5,000 bytes but only 100 are written before the connection is
            // dropped, so the client can tell that the body is incomplete.
            context.Response.ContentLength = 5_000;
            await context.Response.Body.WriteAsync(new byte[100]);
            await context.Response.Body.FlushAsync();
            context.Abort();
        });
        app.MapGet("/headers", (HttpContext context) => Results.Json(new
        {
            authorization = context.Request.Headers.Authorization.ToString(),
            custom = context.Request.Headers["X-Darkroom"].ToString(),
        }));
        app.MapPost("/upload", async (HttpContext context) =>
        {
            var form = await context.Request.ReadFormAsync();
            // This query is lazy: the files are read while the reply is serialized, which still
            // happens inside the request.
            var files = form.Files.Select(file => new
            {
                field = file.Name,
                fileName = file.FileName,
                contentType = file.ContentType,
                disposition = file.ContentDisposition,
                bytes = ReadAll(file),
            });
            var fields = form.Where(pair => pair.Key != null).ToDictionary(pair => pair.Key, pair => pair.Value.ToString());
            return Results.Text(JsonSerializer.Serialize(new
            {
                contentType = context.Request.ContentType,
                rawQuery = context.Request.QueryString.Value,
                query = context.Request.Query["prompt"].ToString(),
                files,
                fields,
            }), "application/json");
        });
    }

    /// <summary>
    /// Copies the whole upload into memory and encodes it as Base64, so the test can compare it
    /// byte for byte after the trip through JSON.
    /// </summary>
    private static string ReadAll(IFormFile file)
    {
        using var stream = file.OpenReadStream();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Convert.ToBase64String(copy.ToArray());
    }
}
