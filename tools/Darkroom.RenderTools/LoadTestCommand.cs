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
/// A bounded load test: starts the standalone service on loopback as a child process (or drives the front
/// ends given with --url, round robin), sends it jobs from concurrent clients, checks that every job gets its
/// own picture exactly once, and reports throughput, latency from submission to result and, for a service it
/// started, its peak memory. It stops by itself.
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
        var urls = Values(args, "--url");
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(Option(args, "--minutes", 5)));

        var house = SampleSketches.All().First(sketch => sketch.Name == "house");
        AnswerCheck check = args.Contains("--instant") ? new LoadDriver.InstantCheck(house.Jpeg)
            : args.Contains("--any-picture") ? new AnyPictureCheck(house.Jpeg, house.Prompt)
            : ExactCheck.Make();
        Process? service = null;
        try
        {
            List<Uri> addresses;
            string token;
            if (urls.Count == 0)
            {
                var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
                var port = FreePort();
                service = StartService(args, port, secret);
                addresses = [new Uri($"http://127.0.0.1:{port}")];
                token = ServiceCredentials.SignerFromSecretText(secret).Issue("load-test");
                using var probe = new HttpClient { BaseAddress = addresses[0] };
                await WaitUntilReady(probe, service, deadline.Token);
                Console.WriteLine($"Service pid {service.Id} on port {port}; {jobs} jobs from {clients} clients, polling every {pollMs} ms");
            }
            else
            {
                addresses = [.. urls.Select(ParseUrl)];
                token = ReadToken(args);
                Console.WriteLine($"{jobs} jobs from {clients} clients against {string.Join(", ", addresses)} in turn, polling every {pollMs} ms");
            }

            using var driver = new LoadDriver(addresses, token, clients);
            var report = await driver.RunAsync(jobs, clients, pollMs, check, deadline.Token);
            Console.WriteLine();
            report.Print(Console.Out);
            if (service is not null)
            {
                var peak = PeakMemoryBytes(service);
                // Less swayed than throughput by other work on a shared machine.
                service.Refresh();
                Console.WriteLine($"service CPU per job       {service.TotalProcessorTime.TotalMilliseconds / Math.Max(1, report.Correct):0} ms");
                Console.WriteLine($"service peak memory       {(peak is { } bytes ? $"{bytes / 1024.0 / 1024.0:0} MB (peak resident set)" : "unknown on this platform")}");
            }
            return report.AllRight ? 0 : 1;
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine(error.Message);
            return 2;
        }
        finally
        {
            if (service is not null)
            {
                if (!service.HasExited) service.Kill(entireProcessTree: true);
                await service.WaitForExitAsync(CancellationToken.None);
                service.Dispose();
            }
        }
    }

    private static Uri ParseUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var url) && url.Scheme is "http" or "https"
            ? url
            : throw new ArgumentException($"--url takes an http:// or https:// address, not '{text}'");

    // A token from --token-file or DARKROOM_RENDER_TOKEN, else one signed with the service's secret.
    private static string ReadToken(string[] args)
    {
        if (Values(args, "--token-file").LastOrDefault() is { } file) return File.ReadAllText(file).Trim();
        if (Environment.GetEnvironmentVariable("DARKROOM_RENDER_TOKEN") is { Length: > 0 } token) return token.Trim();
        var secret = Values(args, "--secret-file").LastOrDefault() is { } secretFile
            ? File.ReadAllText(secretFile)
            : Environment.GetEnvironmentVariable(StandaloneCommand.SecretVariable);
        if (string.IsNullOrWhiteSpace(secret))
            throw new ArgumentException($"--url needs a bearer token: --token-file FILE, DARKROOM_RENDER_TOKEN, or the service's secret in {StandaloneCommand.SecretVariable} or --secret-file FILE");
        return ServiceCredentials.SignerFromSecretText(secret).Issue("load-test");
    }

    /// <summary>The local picture maker's own pictures, worked out beforehand: a job's answer must be exactly its input's.</summary>
    private sealed record ExactCheck(List<SampleSketch> Inputs, byte[][] Expected) : AnswerCheck
    {
        public static ExactCheck Make()
        {
            var inputs = LoadTestCommand.Inputs();
            Console.WriteLine($"Working out the expected pictures of {inputs.Count} distinct inputs ...");
            var expected = new byte[inputs.Count][];
            Parallel.For(0, inputs.Count, k =>
            {
                using var sketch = SKBitmap.Decode(inputs[k].Jpeg);
                expected[k] = new PictureMaker().Make(new SketchInput(sketch.Copy(), inputs[k].Prompt, 20), default)[^1];
            });
            return new ExactCheck(inputs, expected);
        }

        public override string Prompt(int job) => Inputs[job % Inputs.Count].Prompt;

        public override byte[] Sketch(int job) => Inputs[job % Inputs.Count].Jpeg;

        public override string? Problem(int job, byte[] final) =>
            final.AsSpan().SequenceEqual(Expected[job % Inputs.Count]) ? null : "not the one made from this job's sketch and prompt";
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
        for (var attempt = 0; attempt < 200; attempt++)
        {
            if (service.HasExited) throw new InvalidOperationException($"the service exited with code {service.ExitCode}");
            try
            {
                using var reply = await http.GetAsync("/api/v1/algorithms/scribble2image/predict/result", cancel);
                // up once the API answers, with or without a token on the probe
                if (reply.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized) return;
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
}
