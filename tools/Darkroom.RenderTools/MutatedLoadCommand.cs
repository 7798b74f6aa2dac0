/*
 * Measures how the service's memory behaves under broken input. RunAsync starts the service as a
 * child process with a fresh secret, and its workers draw upload numbers from one shared counter;
 * each number goes through Mutate for a damaged file and Upload for an outcome text. The outcomes
 * are tallied by text, and their prefixes later decide the job count and the exit code. Memory is
 * read after the load and again after a wait that outlasts the kept results, so the wait must come
 * last. The service is ended however the run ends.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Darkroom.RenderService.Auth;
using SkiaSharp;

namespace Darkroom.RenderTools;

/// <summary>
/// The memory load: many damaged JPEG and PNG uploads from concurrent clients against the standalone
/// service, each accepted one polled to its end. Reports the service's resident memory at start, at its
/// peak, and once the kept results have expired (their lifetime is shortened for the run).
/// </summary>
public static class MutatedLoadCommand
{
    /// <summary>Runs the load; exit code 0 when no upload was answered with a server error other than a full queue.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // Option falls back for a missing, malformed or zero value, so uploads and clients are at
        // least 1 and the report's divisions by uploads hold.
        var uploads = LoadTestCommand.Option(args, "--uploads", 10_000);
        var clients = LoadTestCommand.Option(args, "--clients", 8);
        var lifetime = LoadTestCommand.Option(args, "--result-lifetime", 60);
        var seed = LoadTestCommand.Option(args, "--seed", 6);
        var pollMs = LoadTestCommand.Option(args, "--poll-ms", 50);
        var environment = LoadTestCommand.Values(args, "--env");
        var serviceArgs = LoadTestCommand.Values(args, "--service-arg");
        // This one deadline covers start-up, load and the wait for expiry. When it passes, the
        // pending call throws, the finally block ends the service and no report is printed.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(LoadTestCommand.Option(args, "--minutes", 20)));

        var originals = SampleSketches.All().SelectMany(sample => new[] { sample.Jpeg, AsPng(sample.Jpeg) }).ToArray();
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var port = LoadTestCommand.FreePort();
        using var service = LoadTestCommand.StartService(args, port, secret, [$"--RenderService:ResultLifetime={TimeSpan.FromSeconds(lifetime):c}", .. serviceArgs], environment);
        try
        {
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients };
            using var http = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServiceCredentials.SignerFromSecretText(secret).Issue("load-test"));
            await LoadTestCommand.WaitUntilReady(http, service, deadline.Token);
            // Created only once the service answers, and inside the try, so it is disposed before
            // the finally block ends the process it watches.
            await using var memory = new ServiceMemory(service);
            Console.WriteLine($"Service pid {service.Id}; {uploads} damaged uploads from {clients} clients; results kept {lifetime} s; " +
                $"environment: {(environment.Count == 0 ? "as is" : string.Join(' ', environment))}");

            var statuses = new ConcurrentDictionary<string, int>();
            // Starts at -1 because Interlocked.Increment returns the new value: the first worker
            // to ask gets upload 0, and no two get the same number.
            var next = -1;
            var clock = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                int upload;
                while ((upload = Interlocked.Increment(ref next)) < uploads && !deadline.IsCancellationRequested)
                {
                    // The damage depends only on the seed and the upload number, not on which
                    // worker takes it. With seed 6, upload 10 uses 6,000,028 in every run.
                    var random = new Random(seed * 1_000_003 + upload);
                    var file = Mutate(originals[upload % originals.Length], random);
                    var outcome = await Upload(http, file, upload % 2 == 0, pollMs, deadline.Token);
                    statuses.AddOrUpdate(outcome, 1, (_, n) => n + 1);
                }
            })).ToArray();
            await Task.WhenAll(workers);
            var wall = clock.Elapsed;
            var atEnd = memory.Now();
            // Process keeps the figures it has read; without Refresh the processor time could be
            // an old one. It is taken before the wait, so idle time after the load is left out.
            service.Refresh();
            var cpu = service.TotalProcessorTime;
            var peak = memory.Peak;

            // The sweeper runs every quarter of the lifetime (1 … 30 s); wait for it to have run after the last result expired.
            var sweep = Math.Clamp(lifetime / 4.0, 1, 30);
            // With the default lifetime of 60 s the sweep is 15 s and the wait 80 s; a lifetime of
            // 2 s gives 0.5, raised to 1, and a wait of 8 s.
            var wait = TimeSpan.FromSeconds(lifetime + sweep + 5);
            Console.WriteLine($"Load done in {wall.TotalSeconds:0.0} s; waiting {wait.TotalSeconds:0} s for the results to expire ...");
            await Task.Delay(wait, deadline.Token);
            var afterExpiry = memory.Now();

            Console.WriteLine();
            foreach (var (outcome, count) in statuses.OrderBy(pair => pair.Key)) Console.WriteLine($"  {outcome,-28} {count}");
            // Counts both "job done" and "job failed (500 on poll)", that is, accepted uploads
            // whose job came to an end.
            var served = statuses.Where(pair => pair.Key.StartsWith("job", StringComparison.Ordinal)).Sum(pair => pair.Value);
            Console.WriteLine($"shed as 503, retried      {Volatile.Read(ref shed)}");
            Console.WriteLine($"wall time                 {wall.TotalSeconds:0.00} s");
            Console.WriteLine($"uploads per second        {uploads / wall.TotalSeconds:0.0} ({served / wall.TotalSeconds:0.0} jobs/s made)");
            Console.WriteLine($"service CPU per upload    {cpu.TotalMilliseconds / uploads:0.0} ms");
            Console.WriteLine($"resident memory at start  {ServiceMemory.Describe(memory.Start)}");
            Console.WriteLine($"resident memory peak      {ServiceMemory.Describe(peak)}");
            Console.WriteLine($"resident at end of load   {ServiceMemory.Describe(atEnd)}");
            Console.WriteLine($"resident after expiry     {ServiceMemory.Describe(afterExpiry)}");
            // Only a refused submission's outcome begins with a digit, so a job that failed on
            // damaged input does not fail the run. A 503 is retried in Upload and never becomes
            // such a key.
            return statuses.Keys.Any(key => key.StartsWith("5", StringComparison.Ordinal)) ? 1 : 0;
        }
        finally
        {
            if (!service.HasExited) service.Kill(entireProcessTree: true);
            await service.WaitForExitAsync(CancellationToken.None);
        }
    }

    // Submissions answered 503 (the queue or the kept results full); each is tried again after Retry-After.
    private static int shed;

    // One upload: refused with its status, or accepted and polled until its job is done or failed.
    private static async Task<string> Upload(HttpClient http, byte[] file, bool raw, int pollMs, CancellationToken cancel)
    {
        try
        {
            string id;
            while (true)
            {
                // The form is disposed at the end of each attempt, so a retry builds a new one
                // around the same bytes.
                using var form = new MultipartFormDataContent();
                var part = new ByteArrayContent(file);
                part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
                form.Add(part, "file", "file.jpg");
                using var reply = await http.PostAsync("/api/v1/algorithms/scribble2image/predict?prompt=a%20damaged%20sketch&ddim_steps=20", form, cancel);
                if (reply.StatusCode == HttpStatusCode.ServiceUnavailable)
                {
                    // Counts answers, not uploads: one upload turned away three times adds 3.
                    Interlocked.Increment(ref shed);
                    // Delta is null when the header is missing or holds a date; the pause is then
                    // one second.
                    await Task.Delay(reply.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1), cancel);
                    continue;
                }
                if (!reply.IsSuccessStatusCode) return ((int)reply.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
                using var body = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync(cancel));
                id = body.RootElement.GetProperty("request_uid").GetString()!;
                break;
            }
            while (true)
            {
                await Task.Delay(pollMs, cancel);
                using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}");
                request.Headers.Accept.ParseAdd(raw ? "image/*" : "application/json");
                using var reply = await http.SendAsync(request, cancel);
                var length = (await reply.Content.ReadAsByteArrayAsync(cancel)).Length;
                if (reply.StatusCode == HttpStatusCode.InternalServerError) return "job failed (500 on poll)";
                if (!reply.IsSuccessStatusCode) return $"poll answered {(int)reply.StatusCode}";
                // A successful answer under 100 bytes means the job is not finished, so the loop
                // polls again.
                if (length >= 100) return "job done";
            }
        }
        catch (HttpRequestException error)
        {
            // The error's kind rather than its message keeps the tally to a few distinct keys.
            return "connection: " + error.HttpRequestError;
        }
    }

    private static byte[] AsPng(byte[] jpeg)
    {
        using var bitmap = SKBitmap.Decode(jpeg);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // A few edits past the signature, so most files still claim to be JPEG or PNG: flipped bytes, a cut,
    // a run of noise, or (for PNG) a new width and height in the header.
    private static byte[] Mutate(byte[] original, Random random)
    {
        // The originals are shared by all workers at once, so the edits must go to a copy.
        var file = (byte[])original.Clone();
        // 0x89 opens the PNG signature. Every edit starts at index 8 or later, so this stays true
        // of the file throughout.
        var isPng = file[0] == 0x89;
        // One to four edits, each applied to the result of the one before.
        for (var edits = random.Next(1, 5); edits > 0; edits--)
        {
            switch (random.Next(6))
            {
                case 0 or 1:
                    // Flips a single bit; with two of the six draws this is twice as likely as the
                    // overwrite or the noise.
                    file[random.Next(8, file.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    file[random.Next(8, Math.Min(file.Length, 400))] = (byte)random.Next(256);
                    break;
                case 3 when file.Length > 64:
                    // Leaves 32 bytes or more, so the later edits' ranges from index 8 stay valid.
                    // A file already down to 64 bytes or fewer goes to the default case instead.
                    Array.Resize(ref file, random.Next(32, file.Length));
                    break;
                case 4:
                    var at = random.Next(8, file.Length);
                    // The end is drawn again on every pass, so the run stops at the first draw no
                    // greater than the bytes written so far: at least 1 byte, at most 63.
                    for (var k = at; k < Math.Min(file.Length, at + random.Next(1, 64)); k++) file[k] = (byte)random.Next(256);
                    break;
                default:
                    // The width starts at 16, after the 8-byte signature and the chunk's 4-byte
                    // length and 4-byte type, and the height ends at 24. Other files get one byte
                    // inverted near the front.
                    if (isPng && file.Length > 24)
                    {
                        // width and height of the IHDR chunk; its checksum is left as it was
                        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), random.Next(1, 2100));
                        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), random.Next(1, 2100));
                    }
                    else file[random.Next(8, Math.Min(file.Length, 200))] ^= 0xFF;
                    break;
            }
        }
        return file;
    }
}
