/*
 * Measures one job sent through the render service against the same back-end calls made by hand,
 * once for each value of Kind. Setup starts an InstantBackend, then a RenderServer pointed at its
 * URL, and prepares two clients: one carries a bearer token to the service, the other talks to the
 * back end directly. JobThroughTheService uploads the sketch and polls for the result, while
 * BackEndAlone posts a scribble made beforehand, so turning the sketch into a scribble counts as
 * service time. Both sides share the one back end, which has to outlive the server.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;

namespace Darkroom.Bench.RenderService;

/// <summary>
/// The service's own time per job in front of a diffusion server that answers at once: one job through
/// the service (submit, then poll until the JSON result is in), against the same calls made to the back
/// end directly. The difference is what the service adds: upload, scribble, back-end exchange, development.
/// </summary>
[MemoryDiagnoser]
public class BackendOverheadBench
{
    private InstantBackend backend = null!;
    private RenderServer server = null!;
    private HttpClient client = null!;
    private HttpClient direct = null!;
    private byte[] sketch = null!;
    private byte[] scribble = null!;

    [Params("comfyui", "a1111")]
    public string Kind { get; set; } = "comfyui";

    [GlobalSetup]
    public async Task Setup()
    {
        // The back end starts first because the server's settings below contain its URL, whose
        // port is known only once it is listening.
        backend = Kind == "comfyui" ? await InstantBackend.ComfyUi() : await InstantBackend.A1111();
        var signer = new JwtHs256("a benchmark secret that is long enough to sign"u8.ToArray());
        // The signer given to the server also issues the client's token further down, so the two
        // match. Port 0 lets the system pick a free port, which is why the client takes its
        // address from the running server.
        server = await RenderServer.StartAsync(new RenderServerSetup(signer)
        {
            DefaultUrls = "http://127.0.0.1:0",
            UrlsFromConfiguration = false,
            Options = new RenderServiceOptions { MaxKeptResults = 1_000_000, QueueCapacity = 10_000, ResultLifetime = TimeSpan.FromMinutes(1) },
            Backend = BackendSettings.Parse($"{Kind}={backend.Url}"),
            Logging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        // Awaited here so that the check of the back end does not overlap with the measured jobs.
        await server.BackendCheck;
        client = new HttpClient { BaseAddress = server.Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", signer.Issue("bench"));
        direct = new HttpClient { BaseAddress = new Uri(backend.Url) };
        sketch = BenchSketch.Jpeg();
        // The scribble comes from the same sketch, prompt and step count that JobThroughTheService
        // submits, which keeps the picture uploaded by the baseline comparable. Making it once
        // here leaves its cost out of the baseline.
        using (var bitmap = SkiaSharp.SKBitmap.Decode(sketch))
            scribble = ScribbleImage.From(new Darkroom.RenderService.Jobs.SketchInput(bitmap.Copy(), "job 1", 20)).Png;
        // One whole job runs before measuring, so first-request costs such as opening connections
        // fall into setup, and a broken configuration throws here.
        await JobThroughTheService();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        // Torn down in reverse order of use: the clients, then the server that calls the back end,
        // then the back end.
        client.Dispose();
        direct.Dispose();
        await server.DisposeAsync();
        await backend.DisposeAsync();
    }

    [Benchmark(Baseline = true, Description = "the back end's calls alone")]
    public Task<int> BackEndAlone() => Kind == "comfyui" ? ComfyCalls() : WebUiCall();

    [Benchmark(Description = "one job through the service, JSON result")]
    public async Task<int> JobThroughTheService()
    {
        using var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(sketch);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
        form.Add(part, "file", "file.jpg");
        using var submitted = await client.PostAsync("/api/v1/algorithms/scribble2image/predict?prompt=job%201&ddim_steps=20", form);
        var id = JsonDocument.Parse(await submitted.Content.ReadAsStringAsync()).RootElement.GetProperty("request_uid").GetString()!;
        // Polls without a pause, so no waiting interval is added to the measured time. A body
        // under 100 bytes is taken as "not ready yet" and a longer one as the result; an error
        // status throws, since a short error body would otherwise keep the loop running.
        while (true)
        {
            using var reply = await client.GetAsync($"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}");
            var body = await reply.Content.ReadAsByteArrayAsync();
            if (!reply.IsSuccessStatusCode) throw new InvalidOperationException(Encoding.UTF8.GetString(body));
            if (body.Length >= 100) return body.Length;
        }
    }

    /// <summary>
    /// Goes through the ComfyUI exchange in order: open the progress socket, upload the scribble,
    /// queue the graph, read the history under the returned id, fetch the picture. The summed
    /// lengths give the benchmark a result to return, so the reads can't be optimised away.
    /// </summary>
    private async Task<int> ComfyCalls()
    {
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        await socket.ConnectAsync(new Uri(backend.Url.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws?clientId=bench"), CancellationToken.None);
        using var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(scribble);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(file, "image", "darkroom-bench.png");
        using var uploaded = await direct.PostAsync("upload/image", form);
        // A cut-down graph: InstantBackend reads just the text of node "2", and "job 1" makes it
        // remember the number 1 for this prompt id.
        var graph = """{"prompt": {"2": {"class_type": "CLIPTextEncode", "inputs": {"text": "job 1"}}}, "client_id": "bench"}""";
        using var queued = await direct.PostAsync("prompt", new StringContent(graph, Encoding.UTF8, "application/json"));
        var id = JsonDocument.Parse(await queued.Content.ReadAsStringAsync()).RootElement.GetProperty("prompt_id").GetString();
        var history = await direct.GetStringAsync($"history/{id}");
        // The name can be fixed because number 1 is listed in the history as p1.png; a different
        // number in the graph's text would need a different name here.
        var picture = await direct.GetByteArrayAsync("view?filename=p1.png&subfolder=&type=output");
        // Drops the connection without a closing handshake, so no extra round trip is timed; the
        // back end's socket handler catches the resulting exception.
        socket.Abort();
        return history.Length + picture.Length;
    }

    private async Task<int> WebUiCall()
    {
        // Base64 has no characters that JSON must escape, so the scribble can be joined into the
        // string as it is.
        var body = "{\"prompt\": \"job 1\", \"steps\": 20, \"alwayson_scripts\": {\"controlnet\": {\"args\": [{\"image\": \"" + Convert.ToBase64String(scribble) + "\"}]}}}";
        using var reply = await direct.PostAsync("sdapi/v1/txt2img", new StringContent(body, Encoding.UTF8, "application/json"));
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }
}
