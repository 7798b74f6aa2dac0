/*
 * Starts the built service as a separate process and checks what a command-line user sees: exit
 * codes, standard output, standard error and HTTP replies. Commands that end by themselves go
 * through Run, which collects both streams and the exit code. Tests that need a live server call
 * Start directly and kill the process tree in a finally block. Start clears any inherited secret
 * variable before setting the test's own, so the machine's environment cannot decide the outcome.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests;

/// <summary>The built program itself, run as "dotnet Darkroom.RenderService.dll".</summary>
public sealed class StandaloneTests
{
    private const string Secret = "standalone secret of more than thirty-two bytes";
    /// <summary>
    /// The service's assembly is looked up beside the test assembly, so it must be present in the
    /// test output folder.
    /// </summary>
    private static readonly string program = Path.Combine(AppContext.BaseDirectory, "Darkroom.RenderService.dll");

    [Fact]
    public async Task The_token_command_prints_a_token_for_the_secret_in_the_environment()
    {
        var (code, output, _) = await Run(["token"], Secret);
        Assert.Equal(0, code);
        // The signer here is built from the same text in the test process, so the check passes
        // only if the program derives an equal key. Only surrounding white space is trimmed, so
        // any other text on standard output would spoil the token.
        Assert.Equal(TokenCheck.Valid, ServiceCredentials.SignerFromSecretText(Secret).Check(output.Trim(), DateTimeOffset.UtcNow));
    }

    [Fact]
    public async Task Without_a_secret_it_says_how_to_give_one_and_fails()
    {
        var (code, _, errors) = await Run(["token"], null);
        Assert.Equal(2, code);
        Assert.Contains(StandaloneCommand.SecretVariable, errors);
    }

    [Fact]
    public async Task It_serves_on_the_given_address_with_a_secret_file()
    {
        var secretFile = Path.GetTempFileName();
        // The file ends in a newline but the client signs with the text alone, so an OK reply
        // shows that the line end does not count as part of the secret.
        await File.WriteAllTextAsync(secretFile, Secret + "\n");
        var port = FreePort();
        using var process = Start(["--urls", $"http://127.0.0.1:{port}", "--secret-file", secretFile], null);
        try
        {
            using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServiceCredentials.SignerFromSecretText(Secret).Issue("t"));
            HttpResponseMessage? reply = null;
            // Until the program listens, connecting throws HttpRequestException and is tried
            // again, up to 100 times with 100 ms between. An HTTP error status does not throw, so
            // it ends the loop and fails the status check below.
            for (var attempt = 0; attempt < 100 && reply is null; attempt++)
            {
                try
                {
                    reply = await client.PostAsync(TestService.SubmitUrl("a cat"), TestService.SketchForm(Sketches.CircleJpeg()));
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(100);
                }
            }
            Assert.NotNull(reply);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Contains("request_uid", await reply.Content.ReadAsStringAsync());
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            // Kill only requests the end, so the exit is awaited before the secret file is
            // deleted.
            await process.WaitForExitAsync();
            File.Delete(secretFile);
        }
    }

    [Theory]
    [InlineData("worker", "worker needs --job-store redis=HOST:PORT")]
    [InlineData("--workers 0", "needs the Redis job store")]
    [InlineData("--workers many", "--workers must be a whole number")]
    [InlineData("--job-store postgres=db:5432", "--job-store takes memory or redis=HOST:PORT")]
    [InlineData("worker --job-store redis=127.0.0.1:1 --workers 0", "worker needs at least one worker")]
    public async Task A_layout_it_cannot_run_is_refused_with_code_2_and_the_reason(string args, string message)
    {
        // The text is split at every space, so no single argument in the data above can contain
        // one.
        var (code, _, errors) = await Run(args.Split(' '), Secret);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    /// <summary>
    /// The first address lies on the public internet and is refused for where it points. The second
    /// names this machine but has no scheme, so it is refused for its form.
    /// </summary>
    [Theory]
    [InlineData("comfyui=http://8.8.8.8:8188", "neither this machine nor a private network")]
    [InlineData("comfyui=127.0.0.1:8188", "is not an http:// or https:// address")]
    public async Task A_back_end_flag_it_cannot_use_is_refused_with_code_2(string flag, string message)
    {
        var (code, _, errors) = await Run(["--render-backend", flag], Secret);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    [Fact]
    public async Task With_a_back_end_flag_it_checks_that_server_at_start_and_logs_what_it_found()
    {
        await using var webUi = await Backends.Fakes.FakeA1111.StartAsync(new Backends.Fakes.FakeA1111());
        using var process = Start(["--urls", $"http://127.0.0.1:{FreePort()}", "--render-backend", "a1111=" + webUi.Url, "--render-controlnet", "control_v11p_sd15_canny"], Secret);
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            string? line;
            // Skips other log lines until the back end report. A null line means the output has
            // ended, which the next assertion turns into a failure, and after 30 seconds the token
            // cancels the read with an exception.
            while ((line = await process.StandardOutput.ReadLineAsync(timeout.Token)) is not null && !line.Contains("Render back end:", StringComparison.Ordinal))
            {
            }
            Assert.NotNull(line);
            Assert.Contains($"AUTOMATIC1111 web UI at {webUi.Url}/ answers; checkpoints: v1-5-pruned-emaonly.safetensors [6ce0161689]", line);
            Assert.DoesNotContain("is not among them", line);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    /// <summary>
    /// The rows give settings as --name=value, as --name value and through the environment, where a
    /// double underscore stands for the colon: RenderService__QueueCapacity=many is reported as
    /// RenderService:QueueCapacity.
    /// </summary>
    public static TheoryData<string, string?, int, string> CommandLines => new()
    {
        // arguments, an environment setting NAME=VALUE, exit code, what it prints (errors: on one line)
        { "--bogus", null, 2, "unknown option '--bogus'" },
        { "serve --bogus", null, 2, "unknown option '--bogus'" },
        { "worker --job-store redis=127.0.0.1:1 extra", null, 2, "unexpected 'extra'" },
        { "token --bogus", null, 2, "unknown option '--bogus'" },
        { "--RenderService:Workers=abc", null, 2, "RenderService:Workers takes a whole number, not 'abc'" },
        { "--RenderService:JobTimeout soon", null, 2, "RenderService:JobTimeout takes a time span such as 00:00:30, not 'soon'" },
        { "--RenderService:Bogus=1", null, 2, "RenderService:Bogus is not a setting" },
        { "--urls http://127.0.0.1:1", "RenderService__QueueCapacity=many", 2, "RenderService:QueueCapacity takes a whole number, not 'many'" },
        { "--RenderService:QueueCapacity=0", null, 2, "QueueCapacity must be at least 1" },
        { "token --days 0", null, 2, "--days must be a positive whole number" },
        { "--secret-file", null, 2, "--secret-file" },
        { "--version", null, 0, "Darkroom.RenderService " },
        { "worker --version", null, 0, "Darkroom.RenderService " },
        { "token --version", null, 0, "Darkroom.RenderService " },
        { "--help", null, 0, "--RenderService:Name=Value" },
        { "worker --help", null, 0, "--job-store" },
        { "token --help", null, 0, "--days" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public async Task Every_command_line_is_run_or_refused_in_one_line_with_code_2(string args, string? environment, int code, string said)
    {
        var (exit, output, errors) = await Run(args.Split(' '), Secret, environment);

        Assert.Equal(code, exit);
        // Help and version text is expected on standard output, refusals on standard error.
        Assert.Contains(said, code == 0 ? output : errors);
        if (code != 0)
        {
            // Trimming comes first because the final newline would otherwise add an empty second
            // element to the split.
            Assert.Single(errors.Trim().Split('\n'));
            // Lines of a .NET stack trace begin this way, so an exception that escapes the program
            // is caught here.
            Assert.DoesNotContain("   at ", errors);
        }
    }

    private static async Task<(int Code, string Output, string Errors)> Run(string[] args, string? secret, string? environment = null)
    {
        using var process = Start(args, secret, environment);
        // Both reads start before the wait for exit. A child that fills a pipe nobody reads would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await errors);
    }

    private static Process Start(string[] args, string? secret, string? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Removing the variable first means that a null secret really leaves the program without
        // one, even when the test process has it set.
        start.Environment.Remove(StandaloneCommand.SecretVariable);
        if (secret is not null) start.Environment[StandaloneCommand.SecretVariable] = secret;
        // The split stops at the first equals sign, so a value may contain more of them. A null
        // setting, or one without the sign, does not match the pattern and sets nothing.
        if (environment?.Split('=', 2) is [var name, var value]) start.Environment[name] = value;
        return Process.Start(start)!;
    }

    private static int FreePort()
    {
        // Port 0 asks the system for a free port, which is known only after Start. The listener
        // closes on return, so the program can bind that port itself.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
