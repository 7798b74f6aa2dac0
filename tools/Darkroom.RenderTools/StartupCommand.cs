/*
 * Measures how long the render service takes from process start to its first HTTP answer. RunAsync
 * makes one secret and one token, then for each run picks a port, launches the service as a child
 * process and lets FirstAnswer poll it until a reply arrives. A 404 proves the token was accepted
 * and routing works, so any other status ends the measurement with exit code 1. Runs go strictly
 * one after another, and the sorted times give the median, minimum and maximum.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;

namespace Darkroom.RenderTools;

/// <summary>
/// Start-up time of the standalone service: starts it again and again and times each run from process
/// start to the first answered request that passed the token check (a poll for an unknown id, 404).
/// </summary>
public static class StartupCommand
{
    /// <summary>Runs the measurement; exit code 0 when every run answered.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var runs = LoadTestCommand.Option(args, "--runs", 10);
        var program = Path.Combine(AppContext.BaseDirectory, "Darkroom.RenderService.dll");
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        // The same secret reaches each child through its environment below, so this one token is
        // valid in every run.
        var token = ServiceCredentials.SignerFromSecretText(secret).Issue("startup");
        var times = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var port = LoadTestCommand.FreePort();
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { program, "--urls", $"http://127.0.0.1:{port}" }) start.ArgumentList.Add(arg);
            start.Environment[StandaloneCommand.SecretVariable] = secret;
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(5) };
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);

            // The clock starts before Process.Start so that process creation counts, while the
            // client and its headers are already prepared and do not.
            var clock = Stopwatch.StartNew();
            using var service = Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
            // Both redirected streams must be drained, or a full pipe would block the service; the
            // text itself is discarded.
            service.OutputDataReceived += (_, _) => { };
            service.ErrorDataReceived += (_, _) => { };
            service.BeginOutputReadLine();
            service.BeginErrorReadLine();
            try
            {
                var status = await FirstAnswer(http, service);
                var elapsed = clock.Elapsed.TotalMilliseconds;
                if (status != HttpStatusCode.NotFound)
                {
                    Console.Error.WriteLine($"run {run + 1}: the first answer was {(int)status}, not 404");
                    return 1;
                }
                times.Add(elapsed);
                Console.WriteLine($"run {run + 1,2}: {elapsed:0} ms");
            }
            finally
            {
                // This also runs on the early return and on exceptions, so no child outlives its
                // run or overlaps the next one.
                if (!service.HasExited) service.Kill(entireProcessTree: true);
                await service.WaitForExitAsync();
            }
        }
        times.Sort();
        // With 10 sorted times the median is times[5], the sixth smallest; no averaging of the
        // middle pair takes place.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"time to first answered request over {runs} runs: median {times[times.Count / 2]:0} ms, min {times[0]:0} ms, max {times[^1]:0} ms"));
        return 0;
    }

    private static async Task<HttpStatusCode> FirstAnswer(HttpClient http, Process service)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            // A crashed service is reported at once instead of after the full 30 s.
            if (service.HasExited) throw new InvalidOperationException($"the service exited with code {service.ExitCode}");
            try
            {
                using var reply = await http.GetAsync("/api/v1/algorithms/scribble2image/predict/result?request_uid=0123456789abcdef0123456789abcdef");
                return reply.StatusCode;
            }
            catch (HttpRequestException)
            {
                // Connections are refused until the service listens; the short pause keeps the
                // error added to the measured time small.
                await Task.Delay(5);
            }
        }
        throw new TimeoutException("the service did not answer within 30 s");
    }
}
