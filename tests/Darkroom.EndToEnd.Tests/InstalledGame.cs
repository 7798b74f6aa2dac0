/*
 * Launches a game command as a child process and gives a test the means to watch it, photograph it
 * and wait for its end. Start builds the command line and environment, hooks up the output readers
 * and returns the running instance. From then on WindowId and WaitForUiMap poll in 100 ms steps
 * for up to 60 seconds, because the game reports its progress only through its window, its files
 * and its exit. Standard output and error collect in two buffers shared with reader threads, and
 * failure messages quote them through Describe. Dispose kills a game that is still running.
 */
using System.Diagnostics;
using System.Text;
using Darkroom.EndToEnd.Tests.Harness;

namespace Darkroom.EndToEnd.Tests;

/// <summary>
/// An installed game started as a player starts it: its own command, no SDK, a fresh home, data and config
/// folder, and the system's font folders hidden, so it can draw text only with the fonts it carries.
/// </summary>
public sealed class InstalledGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private InstalledGame(Process process, string folder, string display)
    {
        this.process = process;
        Folder = folder;
        Display = display;
    }

    public string Folder { get; }

    public string Display { get; }

    public string DataDir => Path.Combine(Folder, "data");

    public string UiMapPath => Path.Combine(Folder, "ui-map.json");

    /// <summary>
    /// The lock is needed because the error reader appends to the same builder from another thread
    /// while the game runs.
    /// </summary>
    public string Errors { get { lock (errors) return errors.ToString(); } }

    public string LogText => File.Exists(Path.Combine(DataDir, "darkroom.log")) ? File.ReadAllText(Path.Combine(DataDir, "darkroom.log")) : "";

    /// <summary>Starts <paramref name="command"/> under <paramref name="display"/> with its folders in <paramref name="folder"/>.</summary>
    public static InstalledGame Start(string command, string display, string folder, params string[] args)
    {
        var start = new ProcessStartInfo(command)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"), "--ui-map", Path.Combine(folder, "ui-map.json") })
            start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Variables inherited from the test run are removed, so settings on the developer's
        // machine cannot redirect the game's fonts, folders or .NET runtime.
        foreach (var name in new[] { "DARKROOM_FONT", "DARKROOM_TITLE_FONT", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "DOTNET_ROOT", "DARKROOM_DATA_DIR", "DARKROOM_CONFIG_DIR" })
            start.Environment.Remove(name);
        start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = Path.Combine(folder, "home");
        start.Environment["DARKROOM_FONT_DIRS"] = "";
        // A single-file .NET program unpacks its bundled files below this folder, which keeps them
        // inside the test's own folder.
        start.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(folder, "extract");
        start.Environment["LP_NUM_THREADS"] = "4";
        Directory.CreateDirectory(Path.Combine(folder, "home"));
        var process = new Process { StartInfo = start };
        // The instance has to exist before the process starts, since the handlers below write into
        // its buffers.
        var game = new InstalledGame(process, folder, display);
        // A null Data marks the end of the stream, not an empty line, so it is not recorded.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game.output) game.output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game.errors) game.errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>The game's X window, waiting for it to appear.</summary>
    public string WindowId()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // This check stands outside the try block; inside it, its exception would be swallowed
            // as "no window yet" and the loop would run on for the full minute.
            if (process.HasExited) throw new InvalidOperationException($"The game exited with {process.ExitCode} before its window appeared.{Describe()}");
            try
            {
                var found = Tools.Run(Display, "xdotool", "search", "--pid", process.Id.ToString()).Trim();
                // When several windows match, the last one listed wins: "111\n222" gives "222".
                if (found.Length > 0) return found.Split('\n')[^1].Trim();
            }
            catch (InvalidOperationException)
            {
                // no window yet: xdotool exits with 1
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The installed game's window did not appear.{Describe()}");
    }

    /// <summary>Waits until the UI map satisfies <paramref name="condition"/>.</summary>
    public UiMapFile WaitForUiMap(Func<UiMapFile, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        UiMapFile? last = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
        {
            // A read that fails, for instance while the game is writing the file, keeps the
            // previous map, so the final message can still describe the last one seen.
            last = UiMapFile.TryRead(UiMapPath) ?? last;
            if (last != null && condition(last)) return last;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"Waited in vain for {what}; last map: {last?.Describe() ?? "none"}.{Describe()}");
    }

    public Picture CaptureWindow(string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        Tools.Run(Display, "import", "-window", WindowId(), path);
        return Picture.Load(path);
    }

    /// <summary>Waits for the end of the process and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) throw new TimeoutException($"The installed game did not exit within {timeout.TotalSeconds:F0} s.{Describe()}");
        // The overload with a timeout can return before the redirected output has been fully read.
        // This second call waits for the readers to finish, so Errors is complete when a test
        // inspects it afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    public string Describe()
    {
        string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(25));
        // Both locks are held so the two tails belong to the same moment. The reader handlers take
        // only one lock each, so this nesting cannot deadlock with them.
        lock (output) lock (errors) return $"\n--- stdout\n{Tail(output.ToString())}\n--- stderr\n{Tail(errors.ToString())}\n--- log tail\n{Tail(LogText)}";
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // Child processes are killed too, so none started by the game outlives the test.
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // it ended by itself
        }
        process.Dispose();
    }
}
