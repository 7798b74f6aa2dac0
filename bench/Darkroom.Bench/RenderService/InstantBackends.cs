/*
 * Runs a small web server inside the benchmark process that imitates a diffusion back end and does
 * no diffusion. ComfyUi and A1111 each hand Start a function that maps their routes; Start binds a
 * free port, starts the server and publishes its address in Url. A job's number is read from the
 * end of its prompt and decides the width of its picture. The ComfyUI routes carry that number
 * from request to request, through a table and then the file name, while the web UI route answers
 * with the picture straight away. Encoded pictures are cached for the whole process.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using SkiaSharp;

namespace Darkroom.Bench.RenderService;

/// <summary>
/// Diffusion servers that answer at once, on loopback, speaking the same routes as ComfyUI and the web UI:
/// what is left of a job's time in front of them is the service's own. The picture's width is 64 plus the
/// number in the prompt ("job 17" gives 81 pixels), so a client can tell its own picture from another's.
/// </summary>
internal sealed class InstantBackend : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Raised with Interlocked because requests may be handled at the same time.
    /// </summary>
    private int prompts;

    private InstantBackend(WebApplication app) => this.app = app;

    /// <summary>
    /// Empty until Start has bound the port; callers get the instance after that, so they see the
    /// real address.
    /// </summary>
    public string Url { get; private set; } = "";

    /// <summary>How many jobs the back end was given.</summary>
    public int Prompts => prompts;

    public static Task<InstantBackend> ComfyUi() => Start(static (app, backend) =>
    {
        // Maps a prompt id to the number in its text and belongs to one server instance. Entries
        // stay for the server's lifetime, so an id's history can be read repeatedly; an unknown id
        // makes the lookup throw.
        var graphs = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        app.UseWebSockets();
        // The progress socket: accepted and held open until the client closes it, sending nothing (no preview method).
        app.Map("/ws", async (HttpContext context) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[256];
            try
            {
                // Incoming messages are read and dropped, so a small buffer is enough; the loop
                // ends when the client sends its close frame.
                while ((await socket.ReceiveAsync(buffer, context.RequestAborted)).MessageType != System.Net.WebSockets.WebSocketMessageType.Close)
                {
                }
                // Answers the client's close frame to complete the handshake. A client that aborts
                // instead ends up in the catch below, which treats that as a normal end.
                await socket.CloseOutputAsync(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            }
            catch (Exception error) when (error is OperationCanceledException or System.Net.WebSockets.WebSocketException)
            {
            }
        });
        app.MapPost("/upload/image", async (HttpContext context) =>
        {
            var form = await context.Request.ReadFormAsync();
            // Echoes the uploaded file's name without keeping its content, as the picture depends
            // on the prompt's number alone.
            return Results.Json(new { name = form.Files["image"]!.FileName, subfolder = "", type = "input" });
        });
        app.MapPost("/prompt", async (HttpContext context) =>
        {
            var body = await context.Request.ReadFromJsonAsync<JsonObject>();
            var id = Guid.NewGuid().ToString();
            // Stored before the id is sent back, so a history request made right after the reply
            // finds its entry.
            graphs[id] = NumberIn(body!["prompt"]!["2"]!["inputs"]!["text"]!.GetValue<string>());
            Interlocked.Increment(ref backend.prompts);
            return Results.Json(new { prompt_id = id, number = 1, node_errors = new { } });
        });
        // Reports the job as completed on the first request, so a client need not ask again. The
        // number travels in the file name: "job 17" is listed as p17.png, which /view turns back
        // into 17.
        app.MapGet("/history/{id}", (string id) => Results.Text(
            "{\"" + id + "\": {\"outputs\": {\"10\": {\"images\": [{\"filename\": \"p" + graphs[id] + ".png\", \"subfolder\": \"\", \"type\": \"output\"}]}}, "
            + "\"status\": {\"status_str\": \"success\", \"completed\": true, \"messages\": []}}}",
            "application/json"));
        // The range drops the leading "p" and the four characters of ".png", so "p17.png" leaves
        // "17".
        app.MapGet("/view", (HttpContext context) =>
            Results.Bytes(Picture(int.Parse(context.Request.Query["filename"].ToString()[1..^4], System.Globalization.CultureInfo.InvariantCulture)), "image/png"));
        app.MapGet("/object_info/{node}", (string node) => Results.Text("{}", "application/json"));
    });

    public static Task<InstantBackend> A1111() => Start(static (app, backend) =>
    {
        app.MapGet("/sdapi/v1/sd-models", () => Results.Json(new[] { new { title = "v1-5-pruned-emaonly.safetensors [6ce0161689]", model_name = "v1-5-pruned-emaonly" } }));
        app.MapGet("/controlnet/model_list", () => Results.Json(new { model_list = new[] { "control_v11p_sd15_scribble [d4ba51ff]" } }));
        app.MapGet("/sdapi/v1/progress", () => Results.Json(new { progress = 0, eta_relative = 0, current_image = (string?)null, current_task = (string?)null }));
        // The picture is returned as base64 in the reply to the post itself, so this variant needs
        // no table of jobs.
        app.MapPost("/sdapi/v1/txt2img", async (HttpContext context) =>
        {
            var body = await context.Request.ReadFromJsonAsync<JsonObject>();
            Interlocked.Increment(ref backend.prompts);
            var picture = Convert.ToBase64String(Picture(NumberIn(body!["prompt"]!.GetValue<string>())));
            return Results.Json(new { images = new[] { picture }, parameters = new { }, info = "{}" });
        });
    });

    /// <summary>The width of the picture a job with this prompt number gets.</summary>
    public static int WidthFor(int number) => 64 + number;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// Takes the last word after a space and accepts plain digits only: "job 17" gives 17, while "a
    /// red house" or "job -5" gives 0 and so a picture 64 pixels wide.
    /// </summary>
    private static int NumberIn(string prompt) =>
        int.TryParse(prompt.Split(' ').Last(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// Static, so back ends in the same process share it. Each number is encoded on first use, and
    /// later jobs with that number skip the PNG encoding, which would otherwise count as service
    /// time.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, byte[]> pictures = new();

    private static byte[] Picture(int number) => pictures.GetOrAdd(number, n =>
    {
        // Opaque, so the file is RGB without alpha, as diffusion servers save them.
        using var bitmap = new SKBitmap(new SKImageInfo(WidthFor(n), 512, SKColorType.Rgba8888, SKAlphaType.Opaque));
        bitmap.Erase(new SKColor(40, 90, 200));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    });

    /// <summary>
    /// Routes are mapped before the server starts. Port 0 asks the system for a free port, so the
    /// address can be read only after StartAsync has returned.
    /// </summary>
    private static async Task<InstantBackend> Start(Action<WebApplication, InstantBackend> map)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var backend = new InstantBackend(app);
        map(app, backend);
        await app.StartAsync();
        backend.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return backend;
    }
}
