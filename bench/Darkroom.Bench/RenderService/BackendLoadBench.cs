/*
 * Puts 50 jobs through a running render service over HTTP and checks the bookkeeping as well as
 * the time. Setup starts the back end, then the server pointed at it, then one HttpClient that the
 * 8 worker loops share. Each worker claims job numbers from a common counter, and RunJob submits a
 * job and polls until its pictures arrive. The counts are compared once all workers have finished,
 * and any mismatch throws, which fails the benchmark.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;
using SkiaSharp;

namespace Darkroom.Bench.RenderService;

/// <summary>
/// 50 jobs from 8 clients at once through the service in front of a back end that answers at once. Every
/// run checks that each job got a result, that it was that job's own picture (its width carries the job's
/// number) and that the back end was given each job exactly once; a lost, doubled or crossed job throws.
/// </summary>
[MemoryDiagnoser]
public class BackendLoadBench
{
    private const int Jobs = 50, Clients = 8;

    private InstantBackend backend = null!;
    private RenderServer server = null!;
    private HttpClient client = null!;
    private byte[] sketch = null!;

    /// <summary>
    /// Picks the back end started in Setup and is also the prefix of the settings string that tells
    /// the service which kind it talks to, so the two stay in step.
    /// </summary>
    [Params("comfyui", "a1111")]
    public string Kind { get; set; } = "comfyui";

    [GlobalSetup]
    public async Task Setup()
    {
        // Started before the server, because its address goes into the server's settings.
        backend = Kind == "comfyui" ? await InstantBackend.ComfyUi() : await InstantBackend.A1111();
        // The same signer goes to the server and issues the client's token below, so the token
        // carries a signature the server can verify.
        var signer = new JwtHs256("a benchmark secret that is long enough to sign"u8.ToArray());
        // Port 0 lets the system choose a free port, so the client has to take its address from
        // server.Address. The queue and result limits are far above 50 because BenchmarkDotNet
        // repeats the benchmark many times against this one server.
        server = await RenderServer.StartAsync(new RenderServerSetup(signer)
        {
            DefaultUrls = "http://127.0.0.1:0",
            UrlsFromConfiguration = false,
            Options = new RenderServiceOptions { MaxKeptResults = 1_000_000, QueueCapacity = 10_000, ResultLifetime = TimeSpan.FromMinutes(1) },
            Backend = BackendSettings.Parse($"{Kind}={backend.Url}"),
            Logging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        // Waits for the server's check of its back end, so that it does not run into the measured
        // time.
        await server.BackendCheck;
        client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = server.Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", signer.Issue("bench"));
        sketch = BenchSketch.Jpeg();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        // Taken down in reverse order of starting: the client first, then the server, then the
        // back end it calls.
        client.Dispose();
        await server.DisposeAsync();
        await backend.DisposeAsync();
    }

    [Benchmark(Description = "50 jobs from 8 clients, each answered once with its own picture")]
    public async Task<int> FiftyJobsFromEightClients()
    {
        // The back end's count keeps rising across invocations, so the check at the end uses the
        // difference from this starting value.
        var given = backend.Prompts;
        var answered = new ConcurrentDictionary<string, int>();
        // Starts at -1 because Increment returns the new value, making the first job 0. Each
        // number goes to one worker only. At the end each of the 8 workers draws one number too
        // many and stops, leaving the counter at 57.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
        {
            int job;
            while ((job = Interlocked.Increment(ref next)) < Jobs)
            {
                var (id, width) = await RunJob(job);
                if (width != InstantBackend.WidthFor(job)) throw new InvalidOperationException($"job {job} got another job's picture (width {width})");
                // TryAdd is false when the id is already there, which catches two jobs given the
                // same request id.
                if (!answered.TryAdd(id, job)) throw new InvalidOperationException($"request id {id} was answered twice");
            }
        })));
        // Reached only if no worker threw, as WhenAll passes their exceptions on.
        if (answered.Count != Jobs) throw new InvalidOperationException($"{Jobs - answered.Count} jobs were lost");
        if (backend.Prompts - given != Jobs) throw new InvalidOperationException($"the back end was given {backend.Prompts - given} jobs for {Jobs}");
        return answered.Count;
    }

    private async Task<(string Id, int Width)> RunJob(int job)
    {
        using var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(sketch);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
        form.Add(part, "file", "file.jpg");
        // The sketch is the same for every job; the number in the prompt is what tells one request
        // from another.
        using var submitted = await client.PostAsync($"/api/v1/algorithms/scribble2image/predict?prompt=job%20{job}&ddim_steps=20", form);
        // A reply that is not JSON or has no request_uid throws here, so a refused submission ends
        // the run instead of being polled for.
        var id = JsonDocument.Parse(await submitted.Content.ReadAsStringAsync()).RootElement.GetProperty("request_uid").GetString()!;
        while (true)
        {
            // The wait comes before the first poll too, so a job takes about 5 ms at least. With
            // 50 jobs over 8 workers, some worker runs 7 or more, which puts a floor of roughly 35
            // ms under the result.
            await Task.Delay(5);
            using var reply = await client.GetAsync($"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}");
            var body = await reply.Content.ReadAsStringAsync();
            // Checked before the length: a short error body would otherwise look like a job still
            // in progress and be polled again.
            if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"job {job} failed: {body}");
            // A successful reply under 100 characters counts as not ready yet; three encoded
            // pictures take far more.
            if (body.Length < 100) continue;
            using var list = JsonDocument.Parse(body);
            var images = list.RootElement.EnumerateArray().Select(e => Convert.FromBase64String(e.GetString()!)).ToList();
            if (images.Count != 3) throw new InvalidOperationException($"job {job} got {images.Count} images");
            // The last of the three images is the one whose width identifies the job, so only that
            // one is decoded.
            using var final = SKBitmap.Decode(images[^1]);
            return (id, final.Width);
        }
    }
}
