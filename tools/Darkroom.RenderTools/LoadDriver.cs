using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using SkiaSharp;

namespace Darkroom.RenderTools;

/// <summary>How a load run tells a right answer: the exact picture expected for the job, or the width an instant back end gives it.</summary>
public abstract record AnswerCheck
{
    /// <summary>Null when the final image is the job's own, else what is wrong.</summary>
    public abstract string? Problem(int job, byte[] final);

    /// <summary>The prompt the job is sent with.</summary>
    public abstract string Prompt(int job);

    /// <summary>The sketch the job is sent with.</summary>
    public abstract byte[] Sketch(int job);
}

/// <summary>
/// Jobs from concurrent clients against one or more front ends of a service, round robin: each request goes
/// to the next address, so a job's submission and its polls land on different front ends. Each answer is
/// checked to be the job's own and to be the same when asked of another front end once more. Bounded by the
/// job count and the deadline; it sends traffic only to the addresses it is given.
/// </summary>
public sealed class LoadDriver : IDisposable
{
    private readonly HttpClient[] targets;
    private int turn = -1;

    /// <summary>One client per address, all with the same bearer token.</summary>
    public LoadDriver(IReadOnlyList<Uri> addresses, string token, int clients)
    {
        targets = addresses.Select(address =>
        {
            var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
            {
                BaseAddress = address,
                Timeout = TimeSpan.FromSeconds(60),
            };
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return http;
        }).ToArray();
    }

    /// <summary>Runs <paramref name="jobs"/> jobs from <paramref name="clients"/> clients at once.</summary>
    public async Task<LoadReport> RunAsync(int jobs, int clients, int pollMs, AnswerCheck check, CancellationToken cancel)
    {
        var results = new ConcurrentBag<JobResult>();
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            int job;
            while ((job = Interlocked.Increment(ref next)) < jobs && !cancel.IsCancellationRequested)
                results.Add(await RunJob(job, check, pollMs, cancel));
        })));
        return new LoadReport(jobs, [.. results], clock.Elapsed);
    }

    public void Dispose()
    {
        foreach (var target in targets) target.Dispose();
    }

    private HttpClient Next() => targets[(int)((uint)Interlocked.Increment(ref turn) % (uint)targets.Length)];

    private async Task<JobResult> RunJob(int job, AnswerCheck check, int pollMs, CancellationToken cancel)
    {
        var started = Stopwatch.GetTimestamp();
        var refusals = 0;
        string? id = null;
        try
        {
            while (true)
            {
                using var form = new MultipartFormDataContent();
                var part = new ByteArrayContent(check.Sketch(job));
                part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
                form.Add(part, "file", "file.jpg");
                using var reply = await Next().PostAsync($"/api/v1/algorithms/scribble2image/predict?prompt={Uri.EscapeDataString(check.Prompt(job))}&ddim_steps=20", form, cancel);
                if (reply.StatusCode is HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests)
                {
                    refusals++;
                    await Task.Delay(reply.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1), cancel);
                    continue;
                }
                var body = await reply.Content.ReadAsStringAsync(cancel);
                if (!reply.IsSuccessStatusCode) return new JobResult(job, null, default, refusals, $"submission answered {(int)reply.StatusCode}: {body}");
                id = JsonDocument.Parse(body).RootElement.GetProperty("request_uid").GetString();
                break;
            }

            var raw = job % 2 == 0;
            var accept = raw ? "image/*" : "application/json";
            while (true)
            {
                await Task.Delay(pollMs, cancel);
                var (status, body) = await Poll(id!, accept, cancel);
                if (status == HttpStatusCode.ServiceUnavailable) continue;
                if (status != HttpStatusCode.OK) return new JobResult(job, id, default, refusals, $"poll answered {(int)status}");
                if (body.Length < 100) continue;

                var latency = Stopwatch.GetElapsedTime(started);
                var final = raw ? body : Convert.FromBase64String(JsonDocument.Parse(body).RootElement.EnumerateArray().Last().GetString()!);
                if (check.Problem(job, final) is { } problem) return new JobResult(job, id, latency, refusals, "wrong picture: " + problem);
                // Asked once more, of the next front end: a job answered twice with different pictures shows here.
                var (againStatus, again) = await Poll(id!, accept, cancel);
                if (againStatus == HttpStatusCode.OK && !again.AsSpan().SequenceEqual(body))
                    return new JobResult(job, id, latency, refusals, "wrong: answered twice with different pictures");
                return new JobResult(job, id, latency, refusals, null);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new JobResult(job, id, default, refusals, "the load test ran out of time");
        }
        catch (HttpRequestException error)
        {
            return new JobResult(job, id, default, refusals, error.Message);
        }
    }

    private async Task<(HttpStatusCode Status, byte[] Body)> Poll(string id, string accept, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}");
        request.Headers.Accept.ParseAdd(accept);
        using var reply = await Next().SendAsync(request, cancel);
        return (reply.StatusCode, await reply.Content.ReadAsByteArrayAsync(cancel));
    }

    /// <summary>The width of the picture the instant back end makes for a job: 64 plus its number's remainder by 400.</summary>
    public static int InstantWidth(int job) => 64 + job % 400;

    /// <summary>The answers of an instant back end: each job's picture is as wide as its number says.</summary>
    public sealed record InstantCheck(byte[] SketchJpeg) : AnswerCheck
    {
        public override string Prompt(int job) => $"load job {job % 400}";

        public override byte[] Sketch(int job) => SketchJpeg;

        // Only the header is read: decoding every answer whole would cost the client more than the check is worth.
        public override string? Problem(int job, byte[] final)
        {
            using var data = SKData.CreateCopy(final);
            using var codec = SKCodec.Create(data);
            if (codec is null) return "not an image";
            return codec.Info.Width == InstantWidth(job) ? null : $"{codec.Info.Width} pixels wide, not {InstantWidth(job)}: another job's";
        }
    }
}

/// <summary>Any picture is right (a diffusion server's): the answer need only be an image, the same on every front end.</summary>
public sealed record AnyPictureCheck(byte[] SketchJpeg, string Text) : AnswerCheck
{
    public override string Prompt(int job) => Text;

    public override byte[] Sketch(int job) => SketchJpeg;

    public override string? Problem(int job, byte[] final)
    {
        using var bitmap = SKBitmap.Decode(final);
        return bitmap is null ? "not an image" : null;
    }
}

/// <summary>One job's end: its id, submission-to-result time, how often it was refused, and what went wrong if anything.</summary>
public sealed record JobResult(int Job, string? Id, TimeSpan Latency, int Refusals, string? Error);

/// <summary>What a load run did, with the figures its report prints.</summary>
public sealed record LoadReport(int Jobs, IReadOnlyList<JobResult> Results, TimeSpan Wall)
{
    public int Correct => Results.Count(r => r.Error is null);

    public int Lost => Jobs - Results.Count + Results.Count(r => r.Error is not null && !r.Error.StartsWith("wrong", StringComparison.Ordinal));

    public int Wrong => Results.Count(r => r.Error is { } e && e.StartsWith("wrong", StringComparison.Ordinal)) + DuplicateIds;

    public int DuplicateIds => Results.Count(r => r.Id is not null) - Results.Where(r => r.Id is not null).Select(r => r.Id).Distinct().Count();

    public double Throughput => Correct / Wall.TotalSeconds;

    public double[] Latencies => Results.Where(r => r.Error is null).Select(r => r.Latency.TotalMilliseconds).Order().ToArray();

    public bool AllRight => Correct == Jobs && DuplicateIds == 0;

    public static double Percentile(double[] sorted, double fraction) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>The report's lines, as the load test prints them.</summary>
    public void Print(TextWriter output)
    {
        var latencies = Latencies;
        output.WriteLine($"jobs answered correctly   {Correct} of {Jobs}");
        output.WriteLine($"jobs lost or failed       {Lost}");
        output.WriteLine($"wrong or repeated answers {Wrong}");
        output.WriteLine($"503/429 answers (retried) {Results.Sum(r => r.Refusals)}");
        output.WriteLine($"wall time                 {Wall.TotalSeconds:0.00} s");
        output.WriteLine($"throughput                {Throughput:0.0} jobs/s");
        if (latencies.Length > 0)
            output.WriteLine($"latency submit → result   p50 {Percentile(latencies, 0.5):0} ms, p99 {Percentile(latencies, 0.99):0} ms, max {latencies[^1]:0} ms");
        foreach (var failure in Results.Where(r => r.Error is not null).Take(5)) output.WriteLine($"  job {failure.Job}: {failure.Error}");
    }
}
