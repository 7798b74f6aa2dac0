/*
 * Measures a render job's whole round trip over HTTP, once for each kind of job store. Setup
 * starts a redis-server only for the redis case, waits until it accepts connections, and then
 * starts the render server on that store with a client that carries a signed token. Each measured
 * call posts the same sketch and asks for the result until a long enough body comes back. Cleanup
 * takes these down in the opposite order, so the server still has its store while it stops.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Jobs;
using Microsoft.Extensions.Logging;

namespace Darkroom.Bench.RenderService;

/// <summary>
/// One job from submission to its collected result with a picture maker that answers at once, its jobs kept
/// in memory against in Redis (a redis-server of the benchmark's own on loopback, no persistence, one front
/// end with one worker): the difference of the medians is the time Redis adds to each job.
/// </summary>
[MemoryDiagnoser]
public class JobStoreOverheadBench
{
    /// <summary>
    /// Stays null in the memory case, which is how Cleanup knows there is no process to stop.
    /// </summary>
    private Process? redis;
    private RenderServer server = null!;
    private HttpClient client = null!;
    private byte[] sketch = null!;

    /// <summary>
    /// BenchmarkDotNet runs Setup, the measurements and Cleanup separately for each value, so the
    /// two stores never share a server.
    /// </summary>
    [Params("memory", "redis")]
    public string Store { get; set; } = "memory";

    [GlobalSetup]
    public async Task Setup()
    {
        var store = JobStoreSettings.Memory;
        if (Store == "redis")
        {
            var port = FreePort();
            var start = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
            foreach (var arg in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" }) start.ArgumentList.Add(arg);
            redis = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start (Debian: apt-get install redis-server)");
            // The process exists before it listens, so the render server must not be started until
            // a connection succeeds.
            await WaitForPort(port);
            store = $"redis=127.0.0.1:{port}";
        }
        // The server is given the same signer that issues the client's token below; with a
        // different key the token's signature would not match.
        var signer = new JwtHs256("a benchmark secret that is long enough to sign"u8.ToArray());
        server = await RenderServer.StartAsync(new RenderServerSetup(signer)
        {
            DefaultUrls = "http://127.0.0.1:0",
            UrlsFromConfiguration = false,
            // Results expire soon, so the in-memory board never fills up over the many thousand runs.
            Options = new RenderServiceOptions
            {
                MaxKeptResults = 1_000_000, MaxKeptResultBytes = 8L << 30, QueueCapacity = 10_000, ResultLifetime = TimeSpan.FromSeconds(2), Workers = 1, JobStore = store,
            },
            Maker = new FixedImageMaker(),
            Logging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        // Port 0 lets the system pick the port, so the real address is known only once the server
        // has started. One client serves all runs, so its connections can be reused.
        client = new HttpClient { BaseAddress = server.Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", signer.Issue("bench"));
        sketch = BenchSketch.Jpeg();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        client.Dispose();
        await server.DisposeAsync();
        if (redis is not null)
        {
            redis.Kill();
            await redis.WaitForExitAsync();
            redis.Dispose();
        }
    }

    [Benchmark(Description = "submit a 512² JPEG sketch and poll until the result is in")]
    public async Task<string> SubmitAndCollect()
    {
        using var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(sketch);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
        form.Add(part, "file", "file.jpg");
        using var submitted = await client.PostAsync("/api/v1/algorithms/scribble2image/predict?prompt=a%20red%20house&ddim_steps=20", form);
        var id = JsonDocument.Parse(await submitted.Content.ReadAsStringAsync()).RootElement.GetProperty("request_uid").GetString()!;
        while (true)
        {
            // There is no pause between polls, so a wait interval does not blur the measured time.
            // A body under 100 bytes counts as not ready yet, and an error status makes the call
            // throw.
            var body = await client.GetByteArrayAsync($"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}");
            if (body.Length >= 100) return id;
        }
    }

    private static async Task WaitForPort(int port)
    {
        // 100 attempts with 50 ms after each refused connection give the 5 s named in the
        // exception.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new TimeoutException("redis-server did not listen within 5 s");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port must be read while the listener is open; disposing it on return frees the
        // number for redis-server to bind.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed class FixedImageMaker : IPictureMaker
    {
        /// <summary>
        /// One shared array stands for all three pictures, 3 × 49,152 = 147,456 bytes a job, so
        /// making them costs next to nothing.
        /// </summary>
        private static readonly byte[] image = new byte[48 * 1024];

        public IReadOnlyList<byte[]> Make(SketchInput input, CancellationToken cancel) => [image, image, image];
    }
}
