/*
 * Starts redis-server and the rendering service as child processes, puts jobs through them over
 * HTTP and reports the figures. The measurements share one Redis, one secret, one token and one
 * administrator connection, and each empties that Redis first, so they must run one after another.
 * Layouts come first, in rounds, then the recoveries, then the kept results; their lines gather in
 * one summary printed at the end. A service process is created, waited for until ready, used and
 * then disposed, also when a step in between throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;
using StackExchange.Redis;

namespace Darkroom.RenderTools;

/// <summary>
/// The scale-out benchmark, all on loopback and bounded: a redis-server of its own (no persistence), the
/// instant back end, and the built service as separate front-end and worker processes. It measures
/// 1 front end + 2 workers against 2 front ends + 4 workers (every job checked, none lost or answered twice),
/// the time from a worker's SIGKILL to its job's completion elsewhere, Redis memory per kept result of the
/// local picture maker, and a front end's resident memory and CPU per job.
/// </summary>
public static class ScaleOutCommand
{
    /// <summary>
    /// Returns 2 without redis-server, 1 when a round of a layout had jobs that were not all right,
    /// and 0 otherwise. The targets for throughput ratio and recovery time are only printed and do
    /// not change the exit code.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var jobs = LoadTestCommand.Option(args, "--jobs", 2000);
        var clients = LoadTestCommand.Option(args, "--clients", 32);
        var visibility = LoadTestCommand.Option(args, "--visibility", 2);
        var kept = LoadTestCommand.Option(args, "--kept", 300);
        var pollMs = LoadTestCommand.Option(args, "--poll-ms", 20);
        // One limit for the whole run, not for each measurement: the polling loops below have no
        // limit of their own and end through this token when a result never comes.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(LoadTestCommand.Option(args, "--minutes", 15)));
        var redisServer = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        if (redisServer is null)
        {
            Console.Error.WriteLine("redis-server is not installed (Debian: apt-get install redis-server)");
            return 2;
        }

        // 32 random bytes give 64 hex digits. The same text goes to the child processes through
        // their environment and makes the signer here, so the token issued below matches the
        // secret the front ends hold.
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var signer = ServiceCredentials.SignerFromSecretText(secret);
        var token = signer.Issue("scale-out");
        var redisPort = LoadTestCommand.FreePort();
        // Disposal runs in reverse order of declaration, so the administrator connection closes
        // before the Redis it talks to is killed.
        using var redis = StartRedis(redisServer, redisPort);
        await using var instant = await InstantBackend.StartAsync();
        var store = $"--job-store=redis=127.0.0.1:{redisPort}";
        // The "c" format writes the timeout as the service's configuration reads a TimeSpan: 2
        // seconds become 00:00:02.
        var common = new[] { store, $"--RenderService:VisibilityTimeout={TimeSpan.FromSeconds(visibility):c}", "--RenderService:QueueCapacity=4096" };
        // Kept apart from the common arguments because front ends do not get it, and the workers
        // of the kept-results measurement leave it out to draw with the local picture maker.
        var instantBackend = new[] { "--render-backend", "a1111=" + instant.Url };
        using var admin = await ConnectAdmin(redisPort, deadline.Token);
        var summary = new List<string>();
        var ok = true;

        // Runs one layout once on fresh processes and an emptied Redis, and gives its report with
        // the CPU milliseconds spent per correct job by front ends, workers and this process.
        async Task<(LoadReport Report, double FrontEndCpuPerJob, double WorkerCpuPerJob, double ClientCpuPerJob)> Layout(int frontEnds, int workers)
        {
            await admin.GetServers()[0].FlushAllDatabasesAsync();
            var group = new List<ServiceProcess>();
            try
            {
                for (var i = 0; i < workers; i++) group.Add(ServiceProcess.Worker(secret, [.. common, "--workers", "1", .. instantBackend]));
                for (var i = 0; i < frontEnds; i++) group.Add(ServiceProcess.FrontEnd(secret, [.. common, "--workers", "0"]));
                // The whole group is started before the first wait, so the processes start up side
                // by side.
                foreach (var process in group) await process.WaitUntilReady(token, deadline.Token);
                // Only front ends have an address, so the load goes to them and reaches the
                // workers through Redis.
                using var driver = new LoadDriver([.. group.Where(p => p.Address is not null).Select(p => p.Address!)], token, clients);
                // This process lives through every round, so its CPU time is taken as a
                // difference; the children are new each round, and their totals include their own
                // start-up.
                var clientCpu = Process.GetCurrentProcess().TotalProcessorTime;
                var report = await driver.RunAsync(jobs, clients, pollMs, new LoadDriver.InstantCheck(SampleSketches.All()[0].Jpeg), deadline.Token);
                // Time is summed over the front ends, then shared among correct jobs: two at 3000
                // ms each with 2000 correct jobs give 3.0 ms. The floor of 1 avoids dividing by
                // zero when no job was correct.
                var frontEndCpu = group.Where(p => p.Address is not null).Sum(p => p.CpuMilliseconds) / Math.Max(1, report.Correct);
                var workerCpu = group.Where(p => p.Address is null).Sum(p => p.CpuMilliseconds) / Math.Max(1, report.Correct);
                clientCpu = Process.GetCurrentProcess().TotalProcessorTime - clientCpu;
                return (report, frontEndCpu, workerCpu, clientCpu.TotalMilliseconds / Math.Max(1, report.Correct));
            }
            finally
            {
                foreach (var process in group) process.Dispose();
            }
        }

        Console.WriteLine($"Redis on 127.0.0.1:{redisPort}; instant back end at {instant.Url}; {jobs} jobs from {clients} clients per layout");
        // The last --layouts given wins. "1x2,2x4" becomes (1, 2) and (2, 4); a piece without
        // exactly two parts around "x" throws. ToList parses them here, so a bad layout fails
        // before the first round.
        var layouts = (LoadTestCommand.Values(args, "--layouts").LastOrDefault() ?? "1x2,2x4").Split(',')
            .Select(text => text.Split('x') is [var f, var w] ? (FrontEnds: int.Parse(f, CultureInfo.InvariantCulture), Workers: int.Parse(w, CultureInfo.InvariantCulture))
                : throw new ArgumentException("--layouts takes FRONTENDSxWORKERS,…, for example 1x2,2x4"))
            .ToList();
        // Taken in turn, several rounds: other work on the machine then sways every layout alike.
        var rounds = LoadTestCommand.Option(args, "--rounds", 3);
        // One list per layout, matched by index, so a layout's rounds stay together although the
        // layouts take turns.
        var throughputs = layouts.Select(_ => new List<double>()).ToList();
        for (var round = 1; round <= rounds; round++)
        {
            for (var k = 0; k < layouts.Count; k++)
            {
                var (frontEnds, workers) = layouts[k];
                var (report, frontEndCpu, workerCpu, clientCpu) = await Layout(frontEnds, workers);
                var name = $"{frontEnds} front end{(frontEnds == 1 ? "" : "s")} + {workers} workers";
                Console.WriteLine($"{name}, round {round}:");
                report.Print(Console.Out);
                // Once a round fails, this stays false whatever later rounds bring.
                ok &= report.AllRight;
                throughputs[k].Add(report.Throughput);
                // The name is padded to 26 characters so the figures line up with the other
                // summary lines, whose labels are padded by hand.
                summary.Add($"{name,-26} {report.Throughput:0.0} jobs/s, {report.Correct} of {jobs} right, {report.Lost} lost, {report.Wrong} wrong or doubled, " +
                    $"p50 {LoadReport.Percentile(report.Latencies, 0.5):0} ms; CPU per job: front ends {frontEndCpu:0.0} ms, workers {workerCpu:0.0} ms, load clients {clientCpu:0.0} ms");
            }
        }
        // The values are sorted before the middle one is taken; a median keeps a single disturbed
        // round from moving the result much.
        var medians = throughputs.Select(values => LoadReport.Percentile([.. values.Order()], 0.5)).ToList();
        // Compares only the last layout with the first: medians of 100 and 180 jobs/s give 1.80. A
        // single layout has nothing to compare with, so the line is left out.
        if (medians.Count > 1)
            summary.Add($"throughput ratio           {medians[^1] / medians[0]:0.00}, median of the last layout's rounds to the first's (target at least 1.7)");

        var recoveries = new List<double>();
        // The runs must not overlap, since each empties the shared Redis and would wipe out
        // another's job.
        for (var run = 0; run < 3; run++) recoveries.Add(await Recovery(run));
        summary.Add($"recovery after SIGKILL     {string.Join(", ", recoveries.Select(r => $"{r:0.00} s"))} (visibility timeout {visibility} s; target at most {visibility + 1} s)");

        summary.AddRange(await KeptResults());
        Console.WriteLine();
        foreach (var line in summary) Console.WriteLine(line);
        if (LoadTestCommand.Values(args, "--summary").LastOrDefault() is { } file)
        {
            // GetFullPath turns a bare file name into a path with a directory, so there is one to
            // create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            await File.WriteAllLinesAsync(file, summary);
        }
        return ok ? 0 : 1;

        // One job held by the back end on a worker that is then killed; another worker finishes it.
        async Task<double> Recovery(int run)
        {
            await admin.GetServers()[0].FlushAllDatabasesAsync();
            // The hold has to outlast the survivor's start and the kill; otherwise the first
            // worker could finish the job itself and there would be nothing to recover.
            await using var holding = await InstantBackend.StartAsync(holdFirst: TimeSpan.FromSeconds(60));
            using var frontEnd = ServiceProcess.FrontEnd(secret, [.. common, "--workers", "0"]);
            // The only worker running when the job is submitted, so it is the one that takes it.
            using var doomed = ServiceProcess.Worker(secret, [.. common, "--workers", "1", "--render-backend", "a1111=" + holding.Url]);
            await frontEnd.WaitUntilReady(token, deadline.Token);
            await doomed.WaitUntilReady(token, deadline.Token);
            using var http = Client(frontEnd.Address!, token);
            var id = await Submit(http, $"load job {run}", deadline.Token);
            while (holding.Jobs == 0) await Task.Delay(10, deadline.Token);
            // Started only after the back end has seen the job, so it cannot take it first.
            // Waiting until it is ready keeps its start-up out of the measured time.
            using var survivor = ServiceProcess.Worker(secret, [.. common, "--workers", "1", "--render-backend", "a1111=" + holding.Url]);
            await survivor.WaitUntilReady(token, deadline.Token);
            var killed = Stopwatch.StartNew();
            // Unlike Dispose, which sends SIGTERM, this leaves the worker no chance to hand its
            // job back, so the job has to come free by the visibility timeout.
            doomed.Kill();
            while (true)
            {
                await Task.Delay(10, deadline.Token);
                var body = await http.GetByteArrayAsync($"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}", deadline.Token);
                // A body of 100 bytes or more counts as the finished picture; a shorter one means
                // asking again. Polling every 10 ms adds about that much to the measured time.
                if (body.Length >= 100) return killed.Elapsed.TotalSeconds;
            }
        }

        // Results of the local picture maker kept in Redis: its memory per result, and a front end's memory with them.
        async Task<List<string>> KeptResults()
        {
            await admin.GetServers()[0].FlushAllDatabasesAsync();
            using var frontEnd = ServiceProcess.FrontEnd(secret, [.. common, "--workers", "0"]);
            // ToList starts the four workers once; a lazy sequence would start four more each time
            // it was enumerated.
            var workers = Enumerable.Range(0, 4).Select(_ => ServiceProcess.Worker(secret, [.. common, "--workers", "1"])).ToList();
            try
            {
                await frontEnd.WaitUntilReady(token, deadline.Token);
                foreach (var worker in workers) await worker.WaitUntilReady(token, deadline.Token);
                using var http = Client(frontEnd.Address!, token);
                // Warmed up with a few jobs first, so the figures show the results, not the first requests' set-up.
                await RunLocal(http, 20);
                // Removes the warm-up results, so the memory read next is the baseline without
                // kept results.
                await admin.GetServers()[0].FlushAllDatabasesAsync();
                var before = await UsedMemory();
                var rss = new List<string> { $"{frontEnd.ResidentBytes / 1048576.0:0} MB with none" };
                // Whole-number division sets the size of each part: 300 gives 100, 200 and 300
                // results, while 100 gives 33, 66 and 99. The report therefore divides by kept / 3
                // * 3, the number really made.
                for (var part = 1; part <= 3; part++)
                {
                    await RunLocal(http, kept / 3);
                    rss.Add($"{frontEnd.ResidentBytes / 1048576.0:0} MB with {part * (kept / 3)}");
                }
                var after = await UsedMemory();
                // Growth divided by results, then by 1024: 30,720,000 bytes over 300 results are
                // 100 KB each.
                return
                [
                    $"Redis memory per kept result {(after - before) / (double)(kept / 3 * 3) / 1024:0} KB (local picture maker, {kept / 3 * 3} results of the sample sketches)",
                    $"front end resident memory  {string.Join(", ", rss)} kept",
                ];
            }
            finally
            {
                foreach (var worker in workers) worker.Dispose();
            }
        }

        // Submits all the jobs before waiting for the first, so the workers have a queue to draw
        // from, and returns only when each result has been fetched. The sample sketches are used
        // in turn, starting over when they run out.
        async Task RunLocal(HttpClient http, int count)
        {
            var samples = SampleSketches.All();
            var ids = new List<string>();
            for (var i = 0; i < count; i++) ids.Add(await Submit(http, samples[i % samples.Count].Prompt, deadline.Token, samples[i % samples.Count].Jpeg));
            foreach (var id in ids)
            {
                while ((await http.GetByteArrayAsync($"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}", deadline.Token)).Length < 100)
                    await Task.Delay(20, deadline.Token);
            }
        }

        // Reads used_memory, in bytes, from the memory section of Redis's INFO reply, which
        // arrives as groups of key and value pairs.
        async Task<long> UsedMemory()
        {
            var info = await admin.GetServers()[0].InfoAsync("memory");
            return long.Parse(info.SelectMany(group => group).First(pair => pair.Key == "used_memory").Value, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Every request carries the bearer token and gives up after 60 seconds. The caller disposes
    /// the client.
    /// </summary>
    private static HttpClient Client(Uri address, string token)
    {
        var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http;
    }

    /// <summary>
    /// Posts one sketch as a form file, the first sample when none is given, and returns the
    /// request_uid by which the result is polled.
    /// </summary>
    private static async Task<string> Submit(HttpClient http, string prompt, CancellationToken cancel, byte[]? sketch = null)
    {
        using var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(sketch ?? SampleSketches.All()[0].Jpeg);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
        form.Add(part, "file", "file.jpg");
        // The prompt travels in the query string and must be escaped: "load job 0" becomes
        // load%20job%200.
        using var reply = await http.PostAsync($"/api/v1/algorithms/scribble2image/predict?prompt={Uri.EscapeDataString(prompt)}&ddim_steps=20", form, cancel);
        var body = await reply.Content.ReadAsStringAsync(cancel);
        // The body is read before the status is checked, so the exception can quote what the
        // service answered.
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"submission answered {(int)reply.StatusCode}: {body}");
        return JsonDocument.Parse(body).RootElement.GetProperty("request_uid").GetString()!;
    }

    private static ChildProcess StartRedis(string program, int port)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", Path.GetTempPath() })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        // The output is read and dropped: a redirected pipe that nobody reads fills up and would
        // block Redis on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ChildProcess(process);
    }

    /// <summary>
    /// Redis needs a moment before it accepts connections, so failures are retried after 100 ms, up
    /// to 50 times; the next failure reaches the caller.
    /// </summary>
    private static async Task<ConnectionMultiplexer> ConnectAdmin(int port, CancellationToken cancel)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                // FLUSHALL, which empties Redis between measurements, is refused by the client
                // library unless AllowAdmin is set.
                return await ConnectionMultiplexer.ConnectAsync(new ConfigurationOptions { EndPoints = { { "127.0.0.1", port } }, AllowAdmin = true });
            }
            catch (RedisConnectionException) when (attempt < 50)
            {
                await Task.Delay(100, cancel);
            }
        }
    }

    // Ends the child with the run.
    private sealed class ChildProcess(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }

    /// <summary>A front end or worker of the built service, as a child process.</summary>
    private sealed class ServiceProcess : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Set on the thread that reads the child's output and polled by WaitUntilReady on another,
        /// hence volatile.
        /// </summary>
        private volatile bool ready;

        private ServiceProcess(Process process, Uri? address)
        {
            this.process = process;
            Address = address;
            // Depends on the wording of the worker's log line: if that text changes, workers never
            // count as ready. Data is null when the output ends. The handlers are attached before
            // reading begins, so no early line is missed.
            process.OutputDataReceived += (_, line) =>
            {
                if (line.Data?.Contains("Render worker running", StringComparison.Ordinal) == true) ready = true;
            };
            process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine($"service {process.Id}: {line.Data}"); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>
        /// Null for a worker, which is how the rest of the code tells workers from front ends.
        /// </summary>
        public Uri? Address { get; }

        /// <summary>
        /// Processor time since the child started; Refresh drops figures the Process object may
        /// have cached.
        /// </summary>
        public double CpuMilliseconds
        {
            get
            {
                process.Refresh();
                return process.TotalProcessorTime.TotalMilliseconds;
            }
        }

        /// <summary>
        /// Takes the number from a line such as "VmRSS: 51200 kB" and multiplies by 1024, here
        /// 52,428,800 bytes. It needs Linux's /proc and a process that is still running.
        /// </summary>
        public long ResidentBytes
        {
            get
            {
                var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }

        /// <summary>
        /// The chosen port goes both to the service's --urls and into Address, so the two always
        /// agree.
        /// </summary>
        public static ServiceProcess FrontEnd(string secret, string[] args)
        {
            var port = LoadTestCommand.FreePort();
            return new ServiceProcess(Start(secret, ["--urls", $"http://127.0.0.1:{port}", .. args]), new Uri($"http://127.0.0.1:{port}"));
        }

        public static ServiceProcess Worker(string secret, string[] args) => new(Start(secret, ["worker", .. args]), null);

        /// <summary>
        /// A front end is asked over HTTP; a worker has no address, so its log line is awaited
        /// instead.
        /// </summary>
        public async Task WaitUntilReady(string token, CancellationToken cancel)
        {
            if (Address is null)
            {
                // Checks every 50 ms and gives up after about 15 seconds, or at once when the
                // process has exited.
                for (var attempt = 0; !ready; attempt++)
                {
                    if (process.HasExited || attempt > 300) throw new InvalidOperationException("a worker did not start");
                    await Task.Delay(50, cancel);
                }
                return;
            }
            using var http = Client(Address, token);
            await LoadTestCommand.WaitUntilReady(http, process, cancel);
        }

        /// <summary>
        /// Process.Kill sends SIGKILL on Unix. Dispose may still follow, since it looks at
        /// HasExited before signalling.
        /// </summary>
        public void Kill()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }

        /// <summary>
        /// Allows 5 seconds after SIGTERM before killing. An InvalidOperationException is
        /// swallowed, so a loop disposing several processes goes on to the next.
        /// </summary>
        public void Dispose()
        {
            try
            {
                // SIGTERM first: a worker hands its job back and a front end finishes its requests.
                if (!process.HasExited && kill(process.Id, 15) == 0 && !process.WaitForExit(5000)) process.Kill();
                process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }

        private static Process Start(string secret, string[] args)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The service's DLL must lie in this tool's own output folder.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Darkroom.RenderService.dll"));
            foreach (var arg in args) start.ArgumentList.Add(arg);
            // The secret goes through the environment and so does not appear among the
            // command-line arguments.
            start.Environment[StandaloneCommand.SecretVariable] = secret;
            return Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
        }

        /// <summary>
        /// Process.Kill cannot send SIGTERM, so the C library's function is called directly; it
        /// returns 0 when the signal was sent.
        /// </summary>
        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }
}
