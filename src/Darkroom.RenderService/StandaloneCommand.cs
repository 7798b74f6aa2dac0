using System.Globalization;
using System.Reflection;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Backends;

namespace Darkroom.RenderService;

/// <summary>
/// The service run on its own: "serve" (the default) listens until Ctrl+C; "worker" runs picture workers
/// on a shared Redis with no listener; "token" prints a bearer token. The secret comes from --secret-file
/// PATH or the DARKROOM_RENDER_SECRET environment variable.
/// </summary>
public static class StandaloneCommand
{
    /// <summary>The environment variable that holds the signing secret.</summary>
    public const string SecretVariable = "DARKROOM_RENDER_SECRET";

    private const string Usage = """
        Usage:
          Darkroom.RenderService [--urls http://127.0.0.1:5055] [--secret-file PATH] [--RenderService:QueueCapacity=N ...]
                                 [--job-store memory|redis=HOST:PORT] [--workers N]
                                 [--render-backend local|comfyui=URL|a1111=URL] [--render-workflow FILE]
                                 [--render-checkpoint NAME] [--render-controlnet NAME]
          Darkroom.RenderService worker --job-store redis=HOST:PORT [--workers N] [--secret-file PATH] [--render-backend ...]
          Darkroom.RenderService token [--secret-file PATH] [--days N]
          Darkroom.RenderService --version

        The signing secret (at least 32 bytes) is read from --secret-file PATH, else from DARKROOM_RENDER_SECRET.
        "token" prints a bearer token for that secret, without expiry unless --days is given.
        --job-store redis=… keeps jobs and results in Redis (or a full Redis client configuration: Sentinel, TLS),
        shared by every front end and worker with the same secret; memory (the default) keeps them in this process.
        --workers N sets how many pictures this process makes at once; 0 makes it a front end only (Redis).
        "worker" runs workers only, with no HTTP listener.
        --render-backend hands each job to a diffusion server on this machine or the local network.
        """;

    /// <summary>Runs the command line; returns the process exit code.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var rest = new List<string>(args);
        if (rest.Contains("--help") || rest.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (rest.Contains("--version"))
        {
            var version = typeof(StandaloneCommand).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            Console.WriteLine($"Darkroom.RenderService {version}");
            return 0;
        }
        var command = rest.Count > 0 && rest[0] is "token" or "worker" or "serve" ? rest[0] : "serve";
        if (rest.Count > 0 && rest[0] == command) rest.RemoveAt(0);
        var issueToken = command == "token";

        JwtHs256 signer;
        int? days;
        BackendSettings backend;
        try
        {
            var secretFile = TakeOption(rest, "--secret-file");
            days = TakeOption(rest, "--days") is { } text ? ParseDays(text) : null;
            backend = ReadBackend(rest);
            // Given as flags, read as the configuration keys they stand for, so either way works.
            if (TakeOption(rest, "--job-store") is { } store) rest.Add($"--{RenderServiceOptions.Section}:{nameof(RenderServiceOptions.JobStore)}={store}");
            if (TakeOption(rest, "--workers") is { } workers) rest.Add($"--{RenderServiceOptions.Section}:{nameof(RenderServiceOptions.Workers)}={ParseWorkers(workers)}");
            signer = ReadSigner(secretFile);
        }
        catch (UsageException error)
        {
            Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (issueToken)
        {
            if (rest.Count > 0)
            {
                Console.Error.WriteLine($"Unknown argument: {rest[0]}");
                return 2;
            }
            Console.WriteLine(signer.Issue("darkroom-player", days is { } d ? DateTimeOffset.UtcNow.AddDays(d) : null));
            return 0;
        }

        NativeHeap.ReturnLargeBuffersPromptly();
        if (command == "worker") return await WorkerCommand.RunAsync([.. rest], signer, backend);
        RenderServer server;
        try
        {
            server = await RenderServer.StartAsync(new RenderServerSetup(signer) { Args = [.. rest], Backend = backend });
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine(error.Message);
            return 2;
        }
        await using (server)
        {
            Console.WriteLine($"Render service listening on {server.Address.GetLeftPart(UriPartial.Authority)}");
            await server.WaitForShutdownAsync();
        }
        return 0;
    }

    private static int ParseWorkers(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count <= 256
            ? count
            : throw new UsageException("--workers must be a whole number from 0 to 256.");

    private static JwtHs256 ReadSigner(string? secretFile)
    {
        string text;
        if (secretFile is not null)
        {
            try
            {
                text = File.ReadAllText(secretFile);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"Cannot read the secret file {secretFile}: {error.Message}");
            }
        }
        else
        {
            text = Environment.GetEnvironmentVariable(SecretVariable)
                ?? throw new UsageException($"No signing secret: set {SecretVariable} or pass --secret-file PATH.");
        }
        try
        {
            return ServiceCredentials.SignerFromSecretText(text);
        }
        catch (ArgumentException)
        {
            throw new UsageException($"The signing secret must be at least {JwtHs256.MinSecretBytes} bytes long.");
        }
    }

    private static BackendSettings ReadBackend(List<string> args)
    {
        var values = BackendSettings.Flags.Select(flag => TakeOption(args, flag)).ToArray();
        try
        {
            return BackendSettings.Parse(values[0], values[1], values[2], values[3]);
        }
        catch (ArgumentException error)
        {
            throw new UsageException(error.Message);
        }
    }

    private static string? TakeOption(List<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == name)
            {
                if (i + 1 >= args.Count) throw new UsageException($"{name} needs a value.");
                var value = args[i + 1];
                args.RemoveRange(i, 2);
                return value;
            }
            if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
            {
                var value = args[i][(name.Length + 1)..];
                args.RemoveAt(i);
                return value;
            }
        }
        return null;
    }

    private static int ParseDays(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var days) && days > 0
            ? days
            : throw new UsageException("--days must be a positive whole number.");

    private sealed class UsageException(string message) : Exception(message);
}
