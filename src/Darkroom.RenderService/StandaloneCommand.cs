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

    /// <summary>The exit code for a command line the service cannot run with.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Runs the command line; returns the process exit code.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var line = new ServiceCommandLine();
        var parsed = line.Root.Parse(args);
        if (parsed.Errors.Count > 0) return Refuse(parsed.Errors[0].Message);
        if (parsed.GetValue(line.Version))
        {
            var version = typeof(StandaloneCommand).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            Console.WriteLine($"Darkroom.RenderService {version}");
            return 0;
        }
        // --help (built in): the help of the command asked about
        if (parsed.Action is System.CommandLine.Help.HelpAction) return await parsed.InvokeAsync();

        var command = parsed.CommandResult.Command.Name;
        var rest = new List<string>();
        JwtHs256 signer;
        int? days;
        BackendSettings backend;
        try
        {
            // Configuration keys pass through to the configuration, where they are checked by name and value.
            rest.AddRange(ServiceCommandLine.ConfigurationKeys(parsed.UnmatchedTokens));
            days = parsed.GetValue(line.Days) is { } daysText ? WholeNumber(daysText, 1, int.MaxValue, "--days must be a positive whole number.") : null;
            backend = ReadBackend(parsed.GetValue(line.Backend), parsed.GetValue(line.Workflow), parsed.GetValue(line.Checkpoint), parsed.GetValue(line.ControlNet));
            // Given as flags, read as the configuration keys they stand for, so either way works.
            if (parsed.GetValue(line.JobStore) is { } store) rest.Add($"--{RenderServiceOptions.Section}:{nameof(RenderServiceOptions.JobStore)}={store}");
            if (parsed.GetValue(line.Workers) is { } workersText)
            {
                var workers = WholeNumber(workersText, 0, 256, "--workers must be a whole number from 0 to 256.");
                rest.Add($"--{RenderServiceOptions.Section}:{nameof(RenderServiceOptions.Workers)}={workers}");
            }
            if (parsed.GetValue(line.Urls) is { } urls) rest.AddRange(["--urls", urls]);
            signer = ReadSigner(parsed.GetValue(line.SecretFile));
        }
        catch (UsageException error)
        {
            return Refuse(error.Message);
        }

        if (command == "token")
        {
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
            return Refuse(error.Message);
        }
        await using (server)
        {
            Console.WriteLine($"Render service listening on {server.Address.GetLeftPart(UriPartial.Authority)}");
            await server.WaitForShutdownAsync();
        }
        return 0;
    }

    private static int WholeNumber(string text, int least, int most, string problem) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= least && value <= most
            ? value
            : throw new UsageException(problem);

    // One line saying what is wrong, and where to look for the rest.
    private static int Refuse(string message)
    {
        Console.Error.WriteLine($"Darkroom.RenderService: {message.TrimEnd('.')}. (--help lists the options)");
        return UsageExitCode;
    }

    /// <summary>
    /// A given file takes precedence: if it cannot be read, the command fails and does not fall
    /// back to the environment variable.
    /// </summary>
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

    private static BackendSettings ReadBackend(string? backend, string? workflow, string? checkpoint, string? controlNet)
    {
        try
        {
            return BackendSettings.Parse(backend, workflow, checkpoint, controlNet);
        }
        catch (ArgumentException error)
        {
            throw new UsageException(error.Message);
        }
    }

    internal sealed class UsageException(string message) : Exception(message);
}
