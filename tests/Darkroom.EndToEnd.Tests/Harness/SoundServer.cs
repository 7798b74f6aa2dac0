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
        Tools.Find("pulseaudio") == null || Tools.Find("parec") == null ? "pulseaudio and parec (Debian: pulseaudio, pulseaudio-utils) are not installed" : null;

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
        return server;
    }

    /// <summary>Records the silent output while <paramref name="action"/> runs and for <paramref name="tail"/> after; returns the loudest sample (0 … 32767).</summary>
    public int LoudestWhile(Action action, TimeSpan tail)
    {
        var file = Path.Combine(runtimeDir, $"recording-{Guid.NewGuid():N}.raw");
        var start = new ProcessStartInfo(Tools.Find("parec")!) { UseShellExecute = false, RedirectStandardOutput = true };
        start.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        foreach (var a in new[] { "-d", "nul.monitor", "--raw", "--format=s16le", "--rate=44100", "--channels=1" }) start.ArgumentList.Add(a);
        using var recorder = Process.Start(start)!;
        using var output = File.Create(file);
        var copy = recorder.StandardOutput.BaseStream.CopyToAsync(output);
        // the recorder must be listening before the sound comes
        Thread.Sleep(400);
        action();
        Thread.Sleep(tail);
        recorder.Kill();
        recorder.WaitForExit();
        try { copy.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        output.Flush();
        output.Position = 0;
        var loudest = 0;
        var buffer = new byte[2];
        while (output.Read(buffer, 0, 2) == 2) loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(buffer, 0)));
        return loudest;
    }

    public void Dispose()
    {
        var pidFile = Path.Combine(runtimeDir, "pulse", "pid");
        if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out var pid))
        {
            try { Process.GetProcessById(pid).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        }
        try { Directory.Delete(runtimeDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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
