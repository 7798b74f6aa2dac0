/*
 * Times requests against a RenderServer whose picture maker returns a ready array, so what remains
 * is HTTP, authorisation, queueing and logging. Setup starts the server, gives the client a token
 * from the same signer, and runs one full job whose id PollRaw then asks for. SubmitAndCollect
 * covers a job from upload to result, while Submit and PollRaw time its two ends separately.
 * Logging goes to a provider that formats messages and discards them.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Jobs;
using Microsoft.Extensions.Logging;

namespace Darkroom.Bench.RenderService;

/// <summary>
/// The service's own cost per request with the picture maker left out (it answers a fixed image at
/// once): token check, multipart upload and decode, queueing, polling, over real loopback HTTP.
/// </summary>
[MemoryDiagnoser]
public class RequestOverheadBench
{
    private RenderServer server = null!;
    private HttpClient client = null!;
    private byte[] sketch = null!;
    /// <summary>
    /// Id of the job finished in Setup; PollRaw asks for this same result on every call.
    /// </summary>
    private string finishedId = "";

    [GlobalSetup]
    public async Task Setup()
    {
        var signer = new JwtHs256("a benchmark secret that is long enough to sign"u8.ToArray());
        server = await RenderServer.StartAsync(new RenderServerSetup(signer)
        {
            DefaultUrls = "http://127.0.0.1:0",
            UrlsFromConfiguration = false,
            Options = new RenderServiceOptions { MaxKeptResults = 1_000_000, QueueCapacity = 10_000, ResultLifetime = TimeSpan.FromMinutes(1) },
            Maker = new FixedImageMaker(),
            // The request log is kept: it is part of what every request costs.
            Logging = logging => logging.AddProvider(new DiscardingLoggerProvider()),
        });
        client = new HttpClient { BaseAddress = server.Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", signer.Issue("bench"));
        sketch = BenchSketch.Jpeg();
        // Needs the client and the sketch to be in place. It also serves as a warm-up, taking the
        // first request's costs out of the measurements.
        finishedId = await SubmitAndCollect();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        client.Dispose();
        await server.DisposeAsync();
    }

    [Benchmark(Description = "submit a 512² JPEG sketch and poll until the result is in")]
    public Task<string> SubmitAndCollect() => RoundTrip();

    /// <summary>
    /// Returns once the service has answered the upload; the job's result is not collected, so the
    /// queue and the maker work on in the background.
    /// </summary>
    [Benchmark(Description = "submit a 512² JPEG sketch")]
    public async Task<int> Submit()
    {
        using var form = SketchForm();
        using var submitted = await client.PostAsync("/api/v1/algorithms/scribble2image/predict?prompt=a%20red%20house&ddim_steps=20", form);
        return (int)submitted.StatusCode;
    }

    [Benchmark(Description = "poll a finished result, raw form")]
    public async Task<int> PollRaw()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/v1/algorithms/scribble2image/predict/result?request_uid={finishedId}");
        // The Accept header asks for the image itself, in contrast to RoundTrip, which sends none
        // and gets the default form.
        request.Headers.Accept.ParseAdd("image/*");
        using var reply = await client.SendAsync(request);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    private async Task<string> RoundTrip()
    {
        using var form = SketchForm();
        using var submitted = await client.PostAsync("/api/v1/algorithms/scribble2image/predict?prompt=a%20red%20house&ddim_steps=20", form);
        var id = JsonDocument.Parse(await submitted.Content.ReadAsStringAsync()).RootElement.GetProperty("request_uid").GetString()!;
        // Polls without a pause. A body under 100 bytes counts as "not ready yet";
        // GetByteArrayAsync throws on an error status, so a failed job ends the loop with an
        // exception.
        while (true)
        {
            var body = await client.GetByteArrayAsync($"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}");
            if (body.Length >= 100) return id;
        }
    }

    /// <summary>
    /// Built anew for each request because disposing the form also disposes its parts; the sketch's
    /// bytes are shared between forms and not copied here.
    /// </summary>
    private MultipartFormDataContent SketchForm()
    {
        var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(sketch);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
        form.Add(part, "file", "file.jpg");
        return form;
    }

    private sealed class FixedImageMaker : IPictureMaker
    {
        /// <summary>
        /// One array of 49,152 bytes serves as all three images of every job, so making a picture
        /// allocates just the small list around it.
        /// </summary>
        private static readonly byte[] image = new byte[48 * 1024];

        public IReadOnlyList<byte[]> Make(SketchInput input, CancellationToken cancel) => [image, image, image];
    }

    private sealed class DiscardingLoggerProvider : ILoggerProvider, ILogger
    {
        /// <summary>
        /// The provider is its own logger, so all categories share one instance and no logger
        /// objects are added to the memory figures.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Enabled at every level, so callers that check it first don't skip building their
        /// messages.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The formatter is still called, so the cost of producing the text is measured while
        /// writing it anywhere is left out.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            _ = formatter(state, exception);

        public void Dispose()
        {
        }
    }
}
