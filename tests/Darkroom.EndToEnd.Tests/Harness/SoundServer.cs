using System.Diagnostics;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>
/// A real sound server with one silent output, private to a test, and a recorder of what is played on it:
/// the game opens it as its audio device and nothing reaches a loudspeaker.
/// </summary>
public sealed class SoundServer : IDisposable
{
    private readonly string runtimeDir;

    private SoundServer(string runtimeDir) => this.runtimeDir = runtimeDir;

    /// <summary>Why no server can be started here, or null when one can.</summary>
    public static string? Problem =>
        Tools.Find("pulseaudio") == null || Tools.Find("parec") == null || Tools.Find("pactl") == null ? "pulseaudio, parec and pactl (Debian: pulseaudio, pulseaudio-utils) are not installed" : null;

    /// <summary>What a game process needs in its environment to play on this server.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtimeDir };

    public static SoundServer Start()
    {
        var dir = Directory.CreateTempSubdirectory("darkroom-sound-").FullName;
        var server = new SoundServer(dir);
        server.Run("pulseaudio", "-D", "-n", "--exit-idle-time=-1", "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=nul");
        var socket = Path.Combine(dir, "pulse", "native");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        if (!File.Exists(socket)) throw new InvalidOperationException("the sound server did not open its socket");
        // the socket can be there before the silent output is
        while (!server.Pactl("list", "short", "sinks").Contains("nul", StringComparison.Ordinal))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException($"the sound server has no silent output.{server.Describe()}");
            Thread.Sleep(50);
        }
        return server;
    }

    /// <summary>Starts recording the silent output; returns once the recorder takes sound (see <see cref="SoundRecording.Start"/>).</summary>
    public SoundRecording Record() => SoundRecording.Start(runtimeDir, "nul.monitor", TimeSpan.FromSeconds(20));

    /// <summary>
    /// Waits until the process <paramref name="processId"/> has a playing stream into the silent output and returns the
    /// server's description of it: until then a sound it plays reaches no recorder.
    /// </summary>
    public string WaitForStreamOf(int processId, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var stream = Pactl("list", "sink-inputs").Split("Sink Input #")
                .FirstOrDefault(s => s.Contains($"application.process.id = \"{processId}\"", StringComparison.Ordinal) && s.Contains("Corked: no", StringComparison.Ordinal));
            if (stream != null) return "Sink Input #" + stream.Trim();
            if (clock.Elapsed > timeout)
                throw new TimeoutException($"the game (process {processId}) opened no playing stream on the sound server within {timeout.TotalSeconds:F0} s.{Describe()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The server's outputs, inputs, streams and clients as it lists them, for failure messages.</summary>
    public string Describe()
    {
        var text = new System.Text.StringBuilder("\n--- sound server");
        foreach (var what in new[] { "sinks", "sources", "sink-inputs", "source-outputs", "clients" })
            text.Append($"\n{what}:\n{Pactl("list", "short", what)}");
        return text.ToString();
    }

    public void Dispose()
    {
        TestDiagnostics.Add("sound server at its end", Describe());
        var pidFile = Path.Combine(runtimeDir, "pulse", "pid");
        if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out var pid))
        {
            try { Process.GetProcessById(pid).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        }
        try { Directory.Delete(runtimeDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // the tool's output, or what went wrong running it: this feeds waits and failure messages, never a verdict by itself
    private string Pactl(params string[] args)
    {
        var start = new ProcessStartInfo(Tools.Find("pactl") ?? "pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10000))
            {
                process.Kill();
                return "(pactl did not answer in 10 s)";
            }
            return process.ExitCode == 0 ? output.Result.Trim() : $"(pactl failed: {error.Result.Trim()})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"(pactl could not run: {e.Message})";
        }
    }

    private void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(Tools.Find(program)!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(15000) || process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed: {error.Result}");
    }
}
