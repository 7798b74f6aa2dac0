using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using SkiaSharp;

namespace Darkroom.RenderTools;

/// <summary>
/// A stand-in for the web UI's API on loopback that answers every job at once, so that what a load test
/// measures is the service's own work. A job's picture is as wide as the number at the end of its prompt says
/// (<see cref="LoadDriver.InstantWidth"/>), so a client can tell its own picture from another's. With a hold,
/// the first request for each prompt waits that long (a job on a worker that is about to be killed).
/// </summary>
public sealed class InstantBackend : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<int, byte[]> pictures = new();
    private readonly ConcurrentDictionary<int, int> seen = new();
    private int jobs;

    private InstantBackend(WebApplication app) => this.app = app;

    /// <summary>Where it listens, for --render-backend a1111=URL.</summary>
    public string Url { get; private set; } = "";

    /// <summary>Jobs given so far.</summary>
    public int Jobs => Volatile.Read(ref jobs);

    /// <summary>How long the first request for each prompt waits; zero answers every one at once.</summary>
    public TimeSpan HoldFirst { get; init; }

    /// <summary>Starts listening on a free port (or the given one) of 127.0.0.1.</summary>
    public static async Task<InstantBackend> StartAsync(int port = 0, TimeSpan holdFirst = default)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var backend = new InstantBackend(app) { HoldFirst = holdFirst };
        app.MapGet("/sdapi/v1/sd-models", () => Results.Json(new[] { new { title = "v1-5-pruned-emaonly.safetensors [6ce0161689]", model_name = "v1-5-pruned-emaonly" } }));
        app.MapGet("/controlnet/model_list", () => Results.Json(new { model_list = new[] { "control_v11p_sd15_scribble [d4ba51ff]" } }));
        app.MapGet("/sdapi/v1/progress", () => Results.Json(new { progress = 0, eta_relative = 0, current_image = (string?)null, current_task = (string?)null }));
        app.MapPost("/sdapi/v1/interrupt", () => Results.Json(new { }));
        app.MapPost("/sdapi/v1/txt2img", (Delegate)backend.Generate);
        await app.StartAsync();
        backend.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return backend;
    }

    /// <summary>"instant-backend [--port N] [--hold-first-ms MS]": serves until Ctrl+C.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        await using var backend = await StartAsync(LoadTestCommand.Option(args, "--port", 0),
            TimeSpan.FromMilliseconds(args.Contains("--hold-first-ms") ? LoadTestCommand.Option(args, "--hold-first-ms", 0) : 0));
        Console.WriteLine($"Instant back end at {backend.Url} (--render-backend a1111={backend.Url})");
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private async Task<IResult> Generate(HttpContext context)
    {
        var body = await context.Request.ReadFromJsonAsync<JsonObject>(context.RequestAborted);
        var prompt = body?["prompt"]?.GetValue<string>() ?? "";
        var number = int.TryParse(prompt.Split(' ').Last(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        Interlocked.Increment(ref jobs);
        if (HoldFirst > TimeSpan.Zero && seen.AddOrUpdate(number, 1, (_, times) => times + 1) == 1)
            await Task.Delay(HoldFirst, context.RequestAborted);
        var picture = Convert.ToBase64String(pictures.GetOrAdd(number, Picture));
        return Results.Json(new { images = new[] { picture }, parameters = new { }, info = "{}" });
    }

    private static byte[] Picture(int number)
    {
        // Opaque, so the file is RGB without alpha, as diffusion servers save them.
        using var bitmap = new SKBitmap(new SKImageInfo(LoadDriver.InstantWidth(number), 512, SKColorType.Rgba8888, SKAlphaType.Opaque));
        bitmap.Erase(new SKColor(40, 90, 200));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
