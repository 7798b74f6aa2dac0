using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>
/// A real redis-server of the test's own on a free loopback port, without persistence, in a temporary folder;
/// it can be stopped and started again on the same port, as an outage would.
/// </summary>
public sealed class RedisServer : IAsyncDisposable
{
    private const string Program = "redis-server";
    private readonly string folder = Directory.CreateTempSubdirectory("darkroom-redis-").FullName;
    private Process? process;

    private readonly string[] settings;

    private RedisServer(int port, string[] settings)
    {
        Port = port;
        this.settings = settings;
    }

    /// <summary>Why no Redis can be started here, or null when redis-server is installed.</summary>
    public static string? Missing { get; } = FindProgram() is null ? "redis-server is not installed (Debian: apt-get install redis-server)" : null;

    public int Port { get; }

    /// <summary>The --job-store value that names this server.</summary>
    public string JobStore => $"redis=127.0.0.1:{Port}";

    /// <summary>Starts a server; <paramref name="settings"/> are more of its flags, such as "--maxmemory", "4mb".</summary>
    public static async Task<RedisServer> StartAsync(params string[] settings)
    {
        if (Missing is not null) throw new InvalidOperationException(Missing + "; CI runs these tests and must have it");
        var server = new RedisServer(FreePort(), settings);
        await server.StartAgainAsync();
        return server;
    }

    /// <summary>Starts the server (again) on its port, loading what a saving stop left in its folder.</summary>
    public async Task StartAgainAsync()
    {
        var start = new ProcessStartInfo(FindProgram()!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder, "--loglevel", "warning" }.Concat(settings))
            start.ArgumentList.Add(arg);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        for (var attempt = 0; attempt < 200; attempt++)
        {
            if (process.HasExited) throw new InvalidOperationException($"redis-server exited with code {process.ExitCode}");
            try
            {
                if (await CommandAsync("PING") == "+PONG") return;
            }
            catch (SocketException)
            {
            }
            catch (IOException)
            {
            }
            await Task.Delay(25);
        }
        throw new TimeoutException("redis-server did not answer within 5 s");
    }

    /// <summary>
    /// Stops the server. With <paramref name="save"/> it writes its data first (as a stop of a server with
    /// persistence would) and the next start loads it; without, everything in it is gone.
    /// </summary>
    public async Task StopAsync(bool save)
    {
        if (process is null || process.HasExited) return;
        try
        {
            await CommandAsync("SHUTDOWN", save ? "SAVE" : "NOSAVE");
        }
        catch (IOException)
        {
        }
        catch (SocketException)
        {
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await process.WaitForExitAsync(timeout.Token);
    }

    /// <summary>Sends one command and returns the first line of the reply.</summary>
    public async Task<string> CommandAsync(params string[] words)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, Port);
        var stream = client.GetStream();
        var request = new StringBuilder($"*{words.Length}\r\n");
        foreach (var word in words) request.Append($"${Encoding.UTF8.GetByteCount(word)}\r\n{word}\r\n");
        await stream.WriteAsync(Encoding.UTF8.GetBytes(request.ToString()));
        var reply = new List<byte>();
        var buffer = new byte[1];
        while (await stream.ReadAsync(buffer) == 1 && buffer[0] != '\n') reply.Add(buffer[0]);
        return Encoding.UTF8.GetString([.. reply]).TrimEnd('\r');
    }

    public async ValueTask DisposeAsync()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static string? FindProgram() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin")
            .Select(dir => Path.Combine(dir, Program)).FirstOrDefault(File.Exists);

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
