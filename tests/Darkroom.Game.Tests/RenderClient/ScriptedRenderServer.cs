/*
 * Hosts a small web application whose replies are chosen by the test. StartAsync maps the submit
 * and result paths, lets the system pick a port and returns the server once its address is known.
 * Both paths go through Answer, which numbers the request, records it in Requests and writes the
 * reply that the Submit or Poll script gives for that number. Tests set the scripts, point a
 * client at Address and then read Requests or the two counters.
 */
using System.Collections.Concurrent;
using Darkroom.Game.RenderClient;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Darkroom.Game.Tests.RenderClient;

/// <summary>
/// A real HTTP server on a loopback port that speaks the render service's two paths with scripted replies,
/// broken ones included, and records every request it saw.
/// </summary>
public sealed class ScriptedRenderServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private ScriptedRenderServer(WebApplication app, string address)
    {
        this.app = app;
        Address = address;
    }

    public sealed record Reply(int Status, byte[] Body, string ContentType, string? RetryAfter = null)
    {
        public static Reply Json(string json, int status = 200) => new(status, System.Text.Encoding.UTF8.GetBytes(json), "application/json");

        public static Reply Text(string text, int status = 200) => new(status, System.Text.Encoding.UTF8.GetBytes(text), "text/plain");

        public static Reply File(byte[] bytes, string contentType = "image/jpeg") => new(200, bytes, contentType);

        public static readonly Reply Pending = Json("{\"status\":\"pending\"}");

        public static readonly Reply Accepted = Json("{\"request_uid\":\"job-1\"}");
    }

    /// <summary>
    /// Authorization is an empty string when the header is absent, while Accept is null then.
    /// FormFile joins field name, file name, content type and length with bars, such as
    /// "image|a.jpg|image/jpeg|10", and is null for a poll or when the form does not hold exactly
    /// one file.
    /// </summary>
    public sealed record Seen(string Method, string Path, string RawQuery, string? Authorization, string? Accept, string? FormFile);

    /// <summary>The server's origin, such as http://127.0.0.1:40123.</summary>
    public string Address { get; }

    /// <summary>The reply to the n-th submission (from 0).</summary>
    public Func<int, Reply> Submit { get; set; } = _ => Reply.Accepted;

    /// <summary>The reply to the n-th poll (from 0).</summary>
    public Func<int, Reply> Poll { get; set; } = _ => Reply.Pending;

    /// <summary>
    /// Requests are handled on thread pool threads while the test reads this from its own, hence
    /// the concurrent queue.
    /// </summary>
    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>
    /// Counted from the record by path, so a poll answered with an error status counts too.
    /// </summary>
    public int Polls => Requests.Count(r => r.Path == MagicScript.ResultPath);

    public int Submissions => Requests.Count(r => r.Path == MagicScript.SubmitPath);

    public static async Task<ScriptedRenderServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 makes the system choose a free port, so servers in parallel tests do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // The handlers below capture this variable because the server object needs an address that
        // exists only after the start. It is assigned before StartAsync returns, and so before a
        // caller can learn the address and send a request.
        ScriptedRenderServer? server = null;
        app.MapPost(MagicScript.SubmitPath, async (HttpContext context) =>
        {
            var form = await context.Request.ReadFormAsync();
            var file = form.Files.Count == 1 ? $"{form.Files[0].Name}|{form.Files[0].FileName}|{form.Files[0].ContentType}|{form.Files[0].Length}" : null;
            await server!.Answer(context, file, server.Submit);
        });
        app.MapGet(MagicScript.ResultPath, (HttpContext context) => server!.Answer(context, null, server.Poll));
        await app.StartAsync();
        // Read after the start, when the feature holds the port really bound instead of the 0
        // asked for.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        server = new ScriptedRenderServer(app, address);
        return server;
    }

    private async Task Answer(HttpContext context, string? file, Func<int, Reply> script)
    {
        var path = context.Request.Path.Value ?? "";
        // Counted before the request is queued and per path, so the first submission and the first
        // poll both get 0 and polls do not advance the submission number.
        var index = Requests.Count(r => r.Path == path);
        var request = context.Request;
        Requests.Enqueue(new Seen(request.Method, path, request.QueryString.Value ?? "", request.Headers.Authorization.ToString(),
            request.Headers.Accept.Count == 0 ? null : request.Headers.Accept.ToString(), file));
        // The request is already recorded when the script runs: during the first poll the script
        // gets 0 while Polls reads 1.
        var reply = script(index);
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = reply.ContentType;
        if (reply.RetryAfter != null) context.Response.Headers.RetryAfter = reply.RetryAfter;
        await context.Response.Body.WriteAsync(reply.Body);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
