using System.Diagnostics;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>
/// An X virtual frame buffer started by the tests on a free display number, shared by every test of the
/// run and stopped when the test process exits.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1600;
    public const int ScreenHeight = 1600;

    private static readonly Lazy<(VirtualDisplay? Display, string? Problem)> shared = new(StartShared);

    private readonly Process server;

    private VirtualDisplay(Process server, int number)
    {
        this.server = server;
        Number = number;
    }

    /// <summary>The display name, for the DISPLAY variable: ":N".</summary>
    public string Name => $":{Number}";

    public int Number { get; }

    /// <summary>The shared display, started on first use; null when none could be started.</summary>
    public static VirtualDisplay? Shared => shared.Value.Display;

    /// <summary>Why no display could be started, or null when one runs.</summary>
    public static string? Problem => shared.Value.Problem;

    /// <summary>A display of its own with a screen of the given size, for a test that needs one; dispose it after.</summary>
    public static VirtualDisplay StartOwn(int screenWidth, int screenHeight)
    {
        var (display, problem) = Start(screenWidth, screenHeight);
        return display ?? throw new InvalidOperationException(problem);
    }

    public void Dispose() => Stop();

    private static (VirtualDisplay?, string?) StartShared()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "import" })
            if (Tools.Find(tool) == null)
                return (null, $"{tool} is not installed (the CI script installs xvfb, xdotool and imagemagick), so the game's window cannot be driven");
        var started = Start(ScreenWidth, ScreenHeight);
        if (started.Display is { } display) AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Stop();
        return started;
    }

    private static (VirtualDisplay? Display, string? Problem) Start(int screenWidth, int screenHeight)
    {
        string? lastProblem = null;
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var number = FreeDisplayNumber(attempt);
            var start = new ProcessStartInfo(Tools.Find("Xvfb")!)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { $":{number}", "-screen", "0", $"{screenWidth}x{screenHeight}x24", "-nolisten", "tcp", "-noreset" })
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited && !File.Exists(socket))
                Thread.Sleep(20);
            if (!process.HasExited && File.Exists(socket)) return (new VirtualDisplay(process, number), null);
            lastProblem = process.HasExited ? $"Xvfb :{number} exited with code {process.ExitCode}" : $"Xvfb :{number} did not start within 10 s";
            if (!process.HasExited) process.Kill();
        }
        return (null, $"no X virtual frame buffer could be started: {lastProblem}");
    }

    private static int FreeDisplayNumber(int attempt)
    {
        // spread the start so parallel runs on one machine rarely race for a number
        var first = 100 + (Environment.ProcessId % 400) + attempt * 7;
        for (var n = first; n < first + 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        return first;
    }

    private void Stop()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }
}
