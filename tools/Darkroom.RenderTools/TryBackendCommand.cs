using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Darkroom.RenderService;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderTools;

/// <summary>
/// Checks a diffusion server with one real job: starts the render service on loopback in front of it,
/// sends a sample sketch the way the game does, and writes the development it gets back (rough to final)
/// into a folder, or says why the job failed.
/// </summary>
public static class TryBackendCommand
{
    /// <summary>Runs the check; exit code 0 when the pictures came back, 1 when the job failed, 2 for a bad command line.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var rest = new List<string>(args);
        BackendSettings backend;
        string folder;
        int seconds;
        try
        {
            // by default a folder of its own among the temporary files, so a check leaves nothing in the working folder
            folder = Take(rest, "--out") ?? Path.Combine(Path.GetTempPath(), "darkroom-backend-check-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)));
            var secondsText = Take(rest, "--seconds");
            seconds = 120;
            if (secondsText is not null && (!int.TryParse(secondsText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out seconds) || seconds < 1))
                throw new ArgumentException($"--seconds takes a whole number of seconds, not '{secondsText}'");
            var values = BackendSettings.Flags.Select(flag => Take(rest, flag)).ToArray();
            var spec = values[0];
            if (spec is null && rest.Count > 0 && !rest[0].StartsWith('-'))
            {
                spec = rest[0];
                rest.RemoveAt(0);
            }
            if (rest.Count > 0) throw new ArgumentException(rest[0].StartsWith('-') ? $"unknown flag '{rest[0]}'" : $"unexpected '{rest[0]}'");
            if (spec is null || spec == "local") throw new ArgumentException("name the server: try-backend comfyui=URL or a1111=URL");
            backend = BackendSettings.Parse(spec, values[1], values[2], values[3]);
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine("try-backend: " + error.Message);
            return 2;
        }

        var signer = new JwtHs256(RandomNumberGenerator.GetBytes(32));
        await using var server = await RenderServer.StartAsync(new RenderServerSetup(signer)
        {
            DefaultUrls = "http://127.0.0.1:0",
            UrlsFromConfiguration = false,
            // A first job on a cold server loads its models, which can take a while.
            Options = new RenderServiceOptions { JobTimeout = TimeSpan.FromSeconds(seconds) },
            Backend = backend,
            // the check says what matters itself, once: the service's own start-up lines would repeat it
            Logging = logging => logging.ClearProviders(),
        });
        Console.WriteLine(await server.BackendCheck);

        var sample = SampleSketches.All().First(sketch => sketch.Name == "house");
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(30) };
        using (var ready = await http.GetAsync("/readyz"))
        {
            if (!ready.IsSuccessStatusCode)
            {
                Console.Error.WriteLine("No job was sent: the server does not answer as it should.");
                return 1;
            }
        }
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", signer.Issue("try-backend"));
        using var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(sample.Jpeg);
        part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
        form.Add(part, "file", "file.jpg");
        using var submitted = await http.PostAsync($"/api/v1/algorithms/scribble2image/predict?prompt={Uri.EscapeDataString(sample.Prompt)}&ddim_steps=20", form);
        var id = JsonDocument.Parse(await submitted.Content.ReadAsStringAsync()).RootElement.GetProperty("request_uid").GetString()!;
        Console.WriteLine($"Sent the sample sketch \"{sample.Prompt}\"; waiting up to {seconds} s ...");

        var said = "";
        while (true)
        {
            await Task.Delay(1000);
            using var reply = await http.GetAsync($"/api/v1/algorithms/scribble2image/predict/result?request_uid={id}");
            var body = await reply.Content.ReadAsStringAsync();
            if (reply.IsSuccessStatusCode && body.StartsWith('{'))
            {
                var waiting = JsonDocument.Parse(body).RootElement;
                var line = waiting.TryGetProperty("progress", out var done) ? $"running: {done.GetDouble() * 100:0} %"
                    : waiting.TryGetProperty("queue_position", out var place) ? $"waiting: number {place.GetInt32()} in the server's queue"
                    : waiting.GetProperty("status").GetString() ?? "";
                if (line != said) Console.WriteLine("  " + line);
                said = line;
                continue;
            }
            if (!reply.IsSuccessStatusCode)
            {
                var reason = JsonDocument.Parse(body).RootElement.TryGetProperty("error", out var error) ? error.GetString() : body;
                Console.Error.WriteLine($"The job failed: {reason}");
                return 1;
            }
            if (body.Length < 100) continue;
            Directory.CreateDirectory(folder);
            await File.WriteAllBytesAsync(Path.Combine(folder, "sketch.jpg"), sample.Jpeg);
            var images = JsonDocument.Parse(body).RootElement.EnumerateArray().Select(e => Convert.FromBase64String(e.GetString()!)).ToList();
            for (var k = 0; k < images.Count; k++)
                await File.WriteAllBytesAsync(Path.Combine(folder, $"development-{k + 1}.jpg"), images[k]);
            Console.WriteLine($"OK: the sketch and {images.Count} pictures, rough to final, are in {Path.GetFullPath(folder)}");
            return 0;
        }
    }

    private static string? Take(List<string> args, string name)
    {
        var i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count) return null;
        var value = args[i + 1];
        args.RemoveRange(i, 2);
        return value;
    }
}
