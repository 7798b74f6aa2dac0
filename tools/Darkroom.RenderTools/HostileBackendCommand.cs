using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darkroom.RenderService.Auth;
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
/// The service's memory in front of a hostile ComfyUI stand-in: "big" answers every job with a 4096 × 4096 picture
/// of noise (tens of megabytes), "previews" sends each job's client 8 MB sampler previews on /ws. Starts the
/// standalone service on it, sends the jobs at once (one worker each) and reports the service's peak resident memory.
/// </summary>
public static class HostileBackendCommand
{
    /// <summary>"hostile-backend big|previews [--jobs 16] [--previews 6]"; exit code 0 when every job ended (made or failed).</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // The mode may stand anywhere among the arguments; without one it is "big".
        var mode = args.FirstOrDefault(arg => arg is "big" or "previews") ?? "big";
        var jobs = LoadTestCommand.Option(args, "--jobs", 16);
        var previewCount = LoadTestCommand.Option(args, "--previews", 6);
        // Started before the service because its address goes on the service's command line. Being
        // declared first, it is also disposed last, after the service has been stopped.
        await using var backend = await HostileComfyUi.StartAsync(mode == "big", previewCount);
        // A new secret for each run, given to the service and also used to sign the bearer token
        // sent with the requests.
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var port = LoadTestCommand.FreePort();
        // As many workers as jobs, so that the large answers are in memory together instead of
        // waiting in line.
        using var service = LoadTestCommand.StartService(args, port, secret,
            ["--render-backend", "comfyui=" + backend.Url, $"--RenderService:Workers={jobs}", "--RenderService:JobTimeout=00:02:00"]);
        // Limits the whole run. It is longer than the two-minute job timeout, so the service has
        // time to end a stuck job itself; if the deadline does pass, the cancellation leaves this
        // method without a report.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServiceCredentials.SignerFromSecretText(secret).Issue("hostile"));
            await LoadTestCommand.WaitUntilReady(http, service, deadline.Token);
            // Created once the service is ready, and disposed on leaving the try block, before the
            // finally block kills the process it watches.
            await using var memory = new ServiceMemory(service);
            Console.WriteLine($"Service pid {service.Id}; {jobs} jobs at once against a ComfyUI stand-in that sends " +
                (mode == "big" ? "4096 × 4096 noise pictures" : $"{previewCount} previews of 8 MB per job"));
            var clock = Stopwatch.StartNew();
            // WhenAll walks the lazy sequence at once, and each RunJob runs to its first await, so
            // the submissions go out together. An exception in one job surfaces here only after
            // the others have ended.
            var outcomes = await Task.WhenAll(Enumerable.Range(0, jobs).Select(_ => RunJob(http, deadline.Token)));
            // Read before the report is printed, directly after the last job ends.
            var peak = memory.Peak;
            Console.WriteLine();
            foreach (var group in outcomes.GroupBy(o => o).OrderBy(g => g.Key)) Console.WriteLine($"  {group.Key,-40} {group.Count()}");
            Console.WriteLine($"wall time                 {clock.Elapsed.TotalSeconds:0.0} s");
            Console.WriteLine($"resident memory at start  {ServiceMemory.Describe(memory.Start)}");
            Console.WriteLine($"resident memory peak      {ServiceMemory.Describe(peak)}");
            // A failed job counts as ended. Outcomes such as "submission 503" or "poll 404" mean
            // the service did not see the job through and give exit code 1.
            return outcomes.All(o => o.StartsWith("done", StringComparison.Ordinal) || o.StartsWith("failed", StringComparison.Ordinal)) ? 0 : 1;
        }
        finally
        {
            if (!service.HasExited) service.Kill(entireProcessTree: true);
            // Waits without the deadline's token, which may already be cancelled when the run
            // ended that way.
            await service.WaitForExitAsync(CancellationToken.None);
        }
    }

    /// <summary>
    /// Returns the outcome as text. RunAsync groups equal texts and decides the exit code by the
    /// prefixes "done" and "failed", so those words must stay in step with it.
    /// </summary>
    private static async Task<string> RunJob(HttpClient http, CancellationToken cancel)
    {
        using var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(SampleSketches.All().First().Jpeg);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
        form.Add(part, "file", "file.jpg");
        using var submitted = await http.PostAsync("/api/v1/algorithms/scribble2image/predict?prompt=a%20hostile%20answer&ddim_steps=20", form, cancel);
        if (!submitted.IsSuccessStatusCode) return $"submission {(int)submitted.StatusCode}";
        var id = JsonDocument.Parse(await submitted.Content.ReadAsStringAsync(cancel)).RootElement.GetProperty("request_uid").GetString();
        // Leaves only through a return or an exception, such as the one the deadline's token
        // causes in the delay or the requests.
        while (true)
        {
            await Task.Delay(200, cancel);
            using var reply = await http.GetAsync($"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}", cancel);
            var body = await reply.Content.ReadAsStringAsync(cancel);
            // Tested before the other error codes, because a 500 here is taken as the job's own
            // failure and its reason, or "?" when there is none, goes into the outcome. Other
            // codes count as a failed poll.
            if ((int)reply.StatusCode == 500)
                return "failed: " + (JsonDocument.Parse(body).RootElement.TryGetProperty("reason", out var reason) ? reason.GetString() : "?");
            if (!reply.IsSuccessStatusCode) return $"poll {(int)reply.StatusCode}";
            // A successful reply shorter than 100 characters is taken as "not finished yet" and
            // polled again; a longer one is taken as the result.
            if (body.Length >= 100) return "done";
        }
    }

    /// <summary>Just enough of ComfyUI's API for one job, answered in the hostile way asked for.</summary>
    private sealed class HostileComfyUi : IAsyncDisposable
    {
        private const int PreviewBytes = 8 * 1024 * 1024;
        private readonly WebApplication app;
        /// <summary>
        /// Open sockets by the clientId of their /ws address. Queue finds them by the client_id in
        /// the job's body, so the two must be equal for previews to flow.
        /// </summary>
        private readonly ConcurrentDictionary<string, WebSocket> sockets = new();
        /// <summary>
        /// For each job id, the UTC time from which History reports it finished.
        /// </summary>
        private readonly ConcurrentDictionary<string, DateTime> ready = new();
        private readonly byte[] picture;
        private readonly bool big;
        private readonly int previews;

        private HostileComfyUi(WebApplication app, bool big, int previews)
        {
            this.app = app;
            this.big = big;
            this.previews = previews;
            picture = big ? NoisePng(4096) : NoisePng(512);
        }

        public string Url { get; private set; } = "";

        /// <summary>
        /// The routes need the instance and the instance needs the built app, hence the order:
        /// build, construct, map, start, then read the address.
        /// </summary>
        public static async Task<HostileComfyUi> StartAsync(bool big, int previews)
        {
            var builder = WebApplication.CreateSlimBuilder();
            // Port 0 lets the system choose a free port, so the real address is known only after
            // StartAsync.
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            var app = builder.Build();
            var comfy = new HostileComfyUi(app, big, previews);
            app.UseWebSockets();
            app.Map("/ws", (Delegate)comfy.Listen);
            app.MapPost("/upload/image", () => Results.Json(new { name = "sketch.png", subfolder = "", type = "input" }));
            // The cast picks the overload that writes the returned IResult as the response. The
            // method would also fit RequestDelegate, which ignores a returned value.
            app.MapPost("/prompt", (Delegate)comfy.Queue);
            app.MapGet("/history/{id}", (string id) => comfy.History(id));
            // Ignores the file name asked for; every request gets the one prepared picture.
            app.MapGet("/view", () => Results.Bytes(comfy.picture, "image/png"));
            app.MapGet("/queue", () => Results.Json(new { queue_running = Array.Empty<object>(), queue_pending = Array.Empty<object>() }));
            app.MapPost("/interrupt", () => Results.Ok());
            app.MapGet("/object_info/{node}", (string node) => Results.Text("{}", "application/json"));
            await app.StartAsync();
            comfy.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            Console.WriteLine($"Hostile stand-in at {comfy.Url}; its picture is {comfy.picture.Length / 1024 / 1024.0:0.0} MB");
            return comfy;
        }

        public ValueTask DisposeAsync() => app.DisposeAsync();

        private async Task<IResult> Queue(HttpContext context)
        {
            var body = await context.Request.ReadFromJsonAsync<JsonObject>();
            var id = Guid.NewGuid().ToString();
            // Stored before the id is sent back, so a later history request can find it. A job
            // takes one second in big mode and three in previews mode, where Flood sends
            // meanwhile.
            ready[id] = DateTime.UtcNow + TimeSpan.FromSeconds(big ? 1 : 3);
            // Flood is not awaited, so the reply with the job's id goes out while the previews are
            // being sent. When no socket is known for the client the job gets no previews but
            // still finishes.
            if (!big && body?["client_id"]?.GetValue<string>() is { } client && sockets.TryGetValue(client, out var socket)) _ = Flood(socket);
            return Results.Json(new { prompt_id = id, number = 1, node_errors = new { } });
        }

        // 8 MB binary frames: a preview event (1), a JPEG type (1), then noise
        private async Task Flood(WebSocket socket)
        {
            var frame = RandomNumberGenerator.GetBytes(PreviewBytes);
            // Each header number takes four bytes, highest first, so 0 0 0 1 reads as 1. The
            // remaining 8,388,600 bytes stay random.
            frame[0] = frame[1] = frame[2] = 0; frame[3] = 1;
            frame[4] = frame[5] = frame[6] = 0; frame[7] = 1;
            try
            {
                // Each send is awaited because a WebSocket allows one outstanding send at a time.
                // A connection lost on the way ends the flood quietly.
                for (var k = 0; k < previews; k++) await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
            }
            catch (WebSocketException)
            {
            }
        }

        /// <summary>
        /// Must not return while the socket is in use, since the connection ends with the request.
        /// </summary>
        private async Task Listen(HttpContext context)
        {
            if (!context.WebSockets.IsWebSocketRequest) return;
            var client = context.Request.Query["clientId"].ToString();
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            sockets[client] = socket;
            var buffer = new byte[1024];
            try
            {
                // What the client sends is thrown away; the reads are there to notice a close or a
                // lost connection.
                while (socket.State == WebSocketState.Open && (await socket.ReceiveAsync(buffer, context.RequestAborted)).MessageType != WebSocketMessageType.Close)
                {
                }
            }
            catch (Exception error) when (error is OperationCanceledException or WebSocketException)
            {
            }
            // Removed before the socket is disposed at the end of the method, so that new jobs do
            // not find a closed one.
            sockets.TryRemove(client, out _);
        }

        private IResult History(string id)
        {
            // An unknown id and an unfinished job get the same empty object, so the caller simply
            // asks again.
            if (!ready.TryGetValue(id, out var at) || DateTime.UtcNow < at) return Results.Text("{}", "application/json");
            // The entry is keyed by the job's id and names a single image, which the service can
            // then fetch from /view.
            var entry = new JsonObject
            {
                ["outputs"] = new JsonObject { ["9"] = new JsonObject { ["images"] = new JsonArray(new JsonObject { ["filename"] = "out.png", ["subfolder"] = "", ["type"] = "output" }) } },
                ["status"] = new JsonObject { ["status_str"] = "success", ["completed"] = true, ["messages"] = new JsonArray() },
            };
            return Results.Text(new JsonObject { [id] = entry }.ToJsonString(), "application/json");
        }

        // Noise does not compress: the file is as large as such a picture gets.
        private static byte[] NoisePng(int side)
        {
            using var bitmap = new SKBitmap(side, side, SKColorType.Rgba8888, SKAlphaType.Opaque);
            var pixels = RandomNumberGenerator.GetBytes(side * side * 4);
            // Sets every fourth byte, the alpha, to 255, as the bitmap is declared opaque. The
            // three colour bytes stay random, about 48 MiB of them for a side of 4096.
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            // Copies the whole array in one go, which relies on rows of exactly side × 4 bytes
            // without padding.
            System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
    }
}
