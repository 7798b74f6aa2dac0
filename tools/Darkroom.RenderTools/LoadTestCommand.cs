/*
 * Checks the render service under concurrent load by comparing each returned picture byte for byte
 * with one made beforehand in this process. RunAsync makes the expected pictures, starts the
 * service on a free port with a fresh secret, waits until it answers and lets the clients draw job
 * numbers from one shared counter. RunJob takes one job from submission through polling to a
 * JobResult, and the report and exit code come from the collected results. Memory and processor
 * time have to be read before the finally block ends the service. The internal helpers also serve
 * the load of damaged uploads.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Jobs;
using Darkroom.RenderService.Pictures;
using SkiaSharp;

namespace Darkroom.RenderTools;

/// <summary>
/// A bounded load test on loopback: starts the standalone service as a child process, sends it jobs from
/// concurrent clients, checks that every job gets its own picture exactly once, and reports throughput,
/// latency from submission to result and the service's peak memory. It stops by itself.
/// </summary>
public static class LoadTestCommand
{
    /// <summary>
    /// Inputs takes this many endings from its list of five for each sketch, so eight sketches give
    /// 40 distinct inputs; a larger number adds nothing unless the list grows too.
    /// </summary>
    private const int PromptVariants = 5;

    /// <summary>Runs the load test; exit code 0 only when no job was lost, refused for good or answered wrongly.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var jobs = Option(args, "--jobs", 200);
        var clients = Option(args, "--clients", 16);
        var pollMs = Option(args, "--poll-ms", 50);
        // The time starts here, so making the expected pictures already counts against the
        // minutes.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(Option(args, "--minutes", 5)));

        var inputs = Inputs();
        Console.WriteLine($"Working out the expected pictures of {inputs.Count} distinct inputs ...");
        // Each parallel pass writes only its own slot k, so the array needs no lock.
        var expected = new byte[inputs.Count][];
        Parallel.For(0, inputs.Count, k =>
        {
            using var sketch = SKBitmap.Decode(inputs[k].Jpeg);
            // The prompt and the 20 must match the query that RunJob sends, and the last picture
            // is the one RunJob compares; a difference in either makes right answers count as
            // wrong.
            expected[k] = new PictureMaker().Make(new SketchInput(sketch.Copy(), inputs[k].Prompt, 20), default)[^1];
        });

        // The same text goes to the child's environment and to the signer of the token below, so
        // the two sides agree without any stored configuration.
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var port = FreePort();
        using var service = StartService(args, port, secret);
        try
        {
            // Each client has one request open at a time, so this many connections keep clients
            // from queuing for one and adding that wait to the latency.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
            using var http = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServiceCredentials.SignerFromSecretText(secret).Issue("load-test"));
            await WaitUntilReady(http, service, deadline.Token);
            Console.WriteLine($"Service pid {service.Id} on port {port}; {jobs} jobs from {clients} clients, polling every {pollMs} ms");

            var results = new ConcurrentBag<JobResult>();
            // Increment returns the new value, so starting at -1 makes the first job number 0.
            var next = -1;
            var clock = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                int job;
                // Each number goes to exactly one client. Once the deadline passes no more are
                // drawn, and the jobs left over have no result at all.
                while ((job = Interlocked.Increment(ref next)) < jobs && !deadline.IsCancellationRequested)
                    results.Add(await RunJob(http, job, inputs[job % inputs.Count], expected[job % inputs.Count], pollMs, deadline.Token));
            })).ToArray();
            await Task.WhenAll(workers);
            var wall = clock.Elapsed;
            // Read while the service still runs, because its /proc entry goes away with the
            // process.
            var peak = PeakMemoryBytes(service);

            var done = results.Where(r => r.Error is null).ToList();
            // Ascending order is what Percentile needs and what makes the last element the
            // maximum.
            var latencies = done.Select(r => r.Latency.TotalMilliseconds).Order().ToArray();
            var ids = results.Where(r => r.Id is not null).Select(r => r.Id!).ToList();
            // Two jobs given the same id show here: ids a, b, b are three with two distinct, so
            // one duplicate.
            var duplicateIds = ids.Count - ids.Distinct().Count();
            // Jobs never drawn plus jobs that ended in an error: of 200 jobs with 190 results, 3
            // of them errors, 10 + 3 = 13 are lost.
            var lost = jobs - results.Count + results.Count(r => r.Error is not null);

            Console.WriteLine();
            Console.WriteLine($"jobs answered correctly   {done.Count} of {jobs}");
            Console.WriteLine($"jobs lost or failed       {lost}");
            // Wrong pictures are recognised by the first word of the error text set in RunJob, so
            // the two must change together.
            Console.WriteLine($"wrong or repeated answers {results.Count(r => r.Error is { } e && e.StartsWith("wrong", StringComparison.Ordinal)) + duplicateIds}");
            Console.WriteLine($"503 answers (retried)     {results.Sum(r => r.Refusals)}");
            Console.WriteLine($"wall time                 {wall.TotalSeconds:0.00} s");
            Console.WriteLine($"throughput                {done.Count / wall.TotalSeconds:0.0} jobs/s");
            // Less swayed than throughput by other work on a shared machine.
            service.Refresh();
            // The processor time covers the service's whole life, start-up included, so short runs
            // show a higher figure per job. Max avoids a division by zero when no job succeeded.
            Console.WriteLine($"service CPU per job       {service.TotalProcessorTime.TotalMilliseconds / Math.Max(1, done.Count):0} ms");
            if (latencies.Length > 0)
                Console.WriteLine($"latency submit → result   p50 {Percentile(latencies, 0.5):0} ms, p99 {Percentile(latencies, 0.99):0} ms, max {latencies[^1]:0} ms");
            Console.WriteLine($"service peak memory       {(peak is { } bytes ? $"{bytes / 1024.0 / 1024.0:0} MB (peak resident set)" : "unknown on this platform")}");
            foreach (var failure in results.Where(r => r.Error is not null).Take(5)) Console.WriteLine($"  job {failure.Job}: {failure.Error}");
            return done.Count == jobs && duplicateIds == 0 ? 0 : 1;
        }
        finally
        {
            // Disposing of a Process does not end it, so it is killed here, also after an
            // exception. The wait below takes no deadline because that may already have passed.
            if (!service.HasExited) service.Kill(entireProcessTree: true);
            await service.WaitForExitAsync(CancellationToken.None);
        }
    }

    private static async Task<JobResult> RunJob(HttpClient http, int job, SampleSketch input, byte[] expected, int pollMs, CancellationToken cancel)
    {
        // Taken before the first attempt, so waits after a 503 count towards the latency.
        var started = Stopwatch.GetTimestamp();
        var refusals = 0;
        // Declared outside the try so that the catch blocks can still report the id of an accepted
        // job.
        string? id = null;
        try
        {
            while (true)
            {
                // Built anew for each attempt, because the using disposes of the form at the end
                // of every pass.
                using var form = new MultipartFormDataContent();
                var part = new ByteArrayContent(input.Jpeg);
                part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
                form.Add(part, "file", "file.jpg");
                using var reply = await http.PostAsync($"/api/v1/algorithms/scribble2image/predict?prompt={Uri.EscapeDataString(input.Prompt)}&ddim_steps=20", form, cancel);
                if (reply.StatusCode == HttpStatusCode.ServiceUnavailable)
                {
                    refusals++;
                    // Delta is null when the header is missing or holds a date instead of seconds;
                    // the wait is then one second.
                    await Task.Delay(reply.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1), cancel);
                    continue;
                }
                var body = await reply.Content.ReadAsStringAsync(cancel);
                if (!reply.IsSuccessStatusCode) return new JobResult(job, null, default, refusals, $"submission answered {(int)reply.StatusCode}: {body}");
                id = JsonDocument.Parse(body).RootElement.GetProperty("request_uid").GetString();
                break;
            }

            // Even jobs ask for the image bytes and odd ones for JSON, so both answer formats are
            // tested in one run.
            var raw = job % 2 == 0;
            while (true)
            {
                // The wait comes before the first poll, so a latency is never much below pollMs
                // and is only as fine as that step.
                await Task.Delay(pollMs, cancel);
                using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}");
                request.Headers.Accept.ParseAdd(raw ? "image/*" : "application/json");
                using var reply = await http.SendAsync(request, cancel);
                var body = await reply.Content.ReadAsByteArrayAsync(cancel);
                if (!reply.IsSuccessStatusCode) return new JobResult(job, id, default, refusals, $"poll answered {(int)reply.StatusCode}");
                // A successful answer under 100 bytes is taken to mean that the picture is not
                // there yet.
                if (body.Length < 100) continue;

                var latency = Stopwatch.GetElapsedTime(started);
                // The JSON answer is an array of base64 pictures; its last one corresponds to the
                // last expected picture.
                var final = raw ? body : Convert.FromBase64String(JsonDocument.Parse(body).RootElement.EnumerateArray().Last().GetString()!);
                var error = final.AsSpan().SequenceEqual(expected) ? null : "wrong picture: not the one made from this job's sketch and prompt";
                return new JobResult(job, id, latency, refusals, error);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Reached only through the deadline. A request that hits the HttpClient's own timeout
            // leaves this token unset and is not turned into a result here.
            return new JobResult(job, id, default, refusals, "the load test ran out of time");
        }
        catch (HttpRequestException error)
        {
            return new JobResult(job, id, default, refusals, error.Message);
        }
    }

    // Every sample sketch with several prompts, so that neighbouring jobs differ and a mixed-up answer shows.
    private static List<SampleSketch> Inputs()
    {
        string[] moods = ["", " at night", " by the sea", " in the snow", " in a red and yellow garden"];
        // The endings of one sketch follow each other: inputs 0 to 4 are the cat, 5 to 9 the
        // house. With 40 inputs, job 43 uses input 3 again.
        return SampleSketches.All()
            .SelectMany(sample => moods.Take(PromptVariants).Select(mood => sample with { Prompt = sample.Prompt + mood }))
            .ToList();
    }

    // The built service program itself, with its own collector settings, or the one named by --service PATH.
    internal static Process StartService(string[] args, int port, string secret, IReadOnlyList<string>? extraArgs = null, IReadOnlyList<string>? environment = null)
    {
        // When --service is given several times the last one counts.
        var program = Values(args, "--service").LastOrDefault() ?? Path.Combine(AppContext.BaseDirectory, "Darkroom.RenderService.dll");
        // Redirected output and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { program, "--urls", $"http://127.0.0.1:{port}" }.Concat(extraArgs ?? [])) start.ArgumentList.Add(arg);
        // Set before the caller's pairs, so a pair of the same name replaces it.
        start.Environment[StandaloneCommand.SecretVariable] = secret;
        foreach (var pair in environment ?? [])
        {
            // Only the first equals sign divides: A=b=c sets A to b=c. A pair without one, or with
            // no name before it, is skipped.
            var equals = pair.IndexOf('=');
            if (equals > 0) start.Environment[pair[..equals]] = pair[(equals + 1)..];
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
        // The service logs a line per request; read it away so its pipe never fills.
        process.OutputDataReceived += (_, _) => { };
        // Error lines are passed on to the console; a null line only marks the end of the stream.
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine("service: " + line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    internal static async Task WaitUntilReady(HttpClient http, Process service, CancellationToken cancel)
    {
        // 200 attempts with pauses of 100 ms make the 20 s of the message, not counting the time
        // the requests take.
        for (var attempt = 0; attempt < 200; attempt++)
        {
            // A service that has already ended cannot come up any more, so this fails at once with
            // its exit code.
            if (service.HasExited) throw new InvalidOperationException($"the service exited with code {service.ExitCode}");
            try
            {
                using var reply = await http.GetAsync("/api/v1/algorithms/scribble2image/predict/result", cancel);
                // The request leaves out request_uid, so 400 is the answer waited for; any other
                // status, like a refused connection, means trying again.
                if (reply.StatusCode == HttpStatusCode.BadRequest) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100, cancel);
        }
        throw new TimeoutException("the service did not come up within 20 s");
    }

    // The kernel's high-water mark of the process's resident memory.
    private static long? PeakMemoryBytes(Process process)
    {
        var status = $"/proc/{process.Id}/status";
        if (File.Exists(status))
        {
            var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            // The second field is the number, in kilobytes: "VmHWM: 123456 kB" gives 123456 * 1024
            // = 126418944 bytes.
            if (line is not null && long.TryParse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], out var kilobytes)) return kilobytes * 1024;
        }
        // Used where there is no such status line. Process caches its figures, so they are
        // refreshed first, and zero is reported as unknown.
        process.Refresh();
        return process.PeakWorkingSet64 > 0 ? process.PeakWorkingSet64 : null;
    }

    /// <summary>
    /// Nearest rank, so the result is a measured value: with 200 entries p50 is index 99 and p99
    /// index 197. The array must not be empty, which the caller checks, since Clamp throws when its
    /// upper bound is below zero.
    /// </summary>
    private static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    // Every value of an option that may be given more than once, such as --env NAME=VALUE.
    internal static List<string> Values(string[] args, string name) =>
        args.Select((arg, at) => (arg, at)).Where(pair => pair.arg == name && pair.at + 1 < args.Length).Select(pair => args[pair.at + 1]).ToList();

    /// <summary>
    /// The first occurrence counts, and only plain digits above zero are accepted. A missing value,
    /// 0, -5 or a number too large for int gives the fallback without a message.
    /// </summary>
    internal static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : fallback;
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose; disposing of the listener on return frees the port for
        // the service to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The chosen number is known only after Start.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Error is null only for the right picture, and Id is null when no submission was accepted.
    /// Latency stays zero unless a picture came back.
    /// </summary>
    private sealed record JobResult(int Job, string? Id, TimeSpan Latency, int Refusals, string? Error);
}
