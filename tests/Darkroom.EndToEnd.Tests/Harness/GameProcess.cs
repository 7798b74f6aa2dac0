using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>
/// The real game executable in its own process, with data and config folders in a fresh temporary
/// folder and a UI map file the tests read to find what to click.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const int SigTerm = 15;

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly bool ownsFolder;
    private string? windowId;

    private GameProcess(Process process, string folder, string? display, bool ownsFolder)
    {
        this.process = process;
        Folder = folder;
        Display = display;
        this.ownsFolder = ownsFolder;
    }

    /// <summary>The temporary folder holding data/, config/, the UI map and screenshots.</summary>
    public string Folder { get; }

    public string DataDir => Path.Combine(Folder, "data");

    public string ConfigDir => Path.Combine(Folder, "config");

    public string UiMapPath => Path.Combine(Folder, "ui-map.json");

    public string? Display { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string Output { get { lock (output) return output.ToString(); } }

    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>
    /// Starts the game with --data-dir, --config-dir and --ui-map in <paramref name="folder"/> (a new
    /// temporary folder when null, deleted on dispose) plus <paramref name="args"/>; under
    /// <paramref name="display"/>, or with no display at all when null.
    /// </summary>
    public static GameProcess Start(string? display, IEnumerable<string> args, string? folder = null, bool standardFolders = true,
        IReadOnlyDictionary<string, string>? environment = null, string? settings = null)
    {
        var ownsFolder = folder == null;
        folder ??= Directory.CreateTempSubdirectory("darkroom-e2e-").FullName;
        if (settings != null)
        {
            // the stored settings (JSON) a player brings to this start
            Directory.CreateDirectory(Path.Combine(folder, "config"));
            File.WriteAllText(Path.Combine(folder, "config", "settings.json"), settings);
        }
        // a map left by an earlier run in the same folder would answer for this one
        File.Delete(Path.Combine(folder, "ui-map.json"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(GameBinary.Path);
        if (standardFolders)
        {
            foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
                         "--ui-map", Path.Combine(folder, "ui-map.json") })
                start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        // fewer rasterizer threads: several tests' games share the machine
        start.Environment["LP_NUM_THREADS"] = "4";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        var process = new Process { StartInfo = start };
        var game = new GameProcess(process, folder, display, ownsFolder);
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game.output) game.output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game.errors) game.errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits for the process to end and returns its exit code; throws if it is still running after the time-out.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:F0} s.{Describe()}");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits for the process to end and fails, with its output and log, unless it exited with code 0.</summary>
    public void AssertExitsCleanly(TimeSpan timeout)
    {
        var code = WaitForExit(timeout);
        if (code != 0) throw new Xunit.Sdk.XunitException($"The game exited with code {code}, not 0.{Describe()}");
    }

    /// <summary>The X window id of the game's window, waiting for it to appear.</summary>
    public string WindowId(TimeSpan? timeout = null)
    {
        if (windowId != null) return windowId;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (timeout ?? TimeSpan.FromSeconds(30)))
        {
            if (process.HasExited) throw new InvalidOperationException($"The game exited with {process.ExitCode} before its window appeared.{Describe()}");
            try
            {
                var found = Tools.Run(RequireDisplay(), "xdotool", "search", "--pid", process.Id.ToString()).Trim();
                if (found.Length > 0) return windowId = found.Split('\n')[^1].Trim();
            }
            catch (InvalidOperationException)
            {
                // no window yet: xdotool exits with 1
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The game's window did not appear.{Describe()}");
    }

    /// <summary>Waits until the UI map satisfies <paramref name="condition"/> and returns it.</summary>
    public UiMapFile WaitForUiMap(Func<UiMapFile, bool> condition, TimeSpan? timeout = null, string? what = null)
    {
        var clock = Stopwatch.StartNew();
        UiMapFile? last = null;
        while (clock.Elapsed < (timeout ?? TimeSpan.FromSeconds(30)))
        {
            last = Harness.UiMapFile.TryRead(UiMapPath) ?? last;
            if (last != null && condition(last)) return last;
            if (process.HasExited) break;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"Waited in vain for {what ?? "the UI map"}; last map: {last?.Describe() ?? "none"}.{Describe()}");
    }

    /// <summary>Waits until the UI map shows the scene <paramref name="scene"/> and returns the map.</summary>
    public UiMapFile WaitForScene(string scene, TimeSpan? timeout = null) =>
        WaitForUiMap(m => m.Scene == scene, timeout, $"the scene '{scene}'");

    /// <summary>The game's log file so far ("" when there is none yet).</summary>
    public string LogText
    {
        get
        {
            var path = Path.Combine(DataDir, "darkroom.log");
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream).ReadToEnd();
            }
            catch (FileNotFoundException)
            {
                return "";
            }
        }
    }

    /// <summary>Moves the pointer to a window position, then presses and releases it across several frames.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(60);
        Tools.Run(RequireDisplay(), "xdotool", "mousedown", "1");
        // the window compares button states from frame to frame: a press must outlive a frame, a slow one too
        Thread.Sleep(150);
        Tools.Run(RequireDisplay(), "xdotool", "mouseup", "1");
        Thread.Sleep(60);
    }

    public void Click(UiMapControl control) => Click(control.CentreX, control.CentreY);

    /// <summary>A click whose press and release come at once, as a quick finger or a touchpad tap gives them.</summary>
    public void ClickInstantly(UiMapControl control)
    {
        MoveTo(control.CentreX, control.CentreY);
        Thread.Sleep(60);
        Tools.Run(RequireDisplay(), "xdotool", "click", "1");
    }

    /// <summary>
    /// Clicks a control once and waits until <paramref name="effect"/> shows in the UI map. It is not clicked
    /// again: a click that went down and up inside one busy frame used to go unseen, but the game now takes it
    /// from the X server's raw button events, and no click needed a second try in five full runs of this project.
    /// </summary>
    public UiMapFile ClickUntil(UiMapControl control, Func<UiMapFile, bool> effect, string what)
    {
        Click(control);
        return WaitForUiMap(effect, TimeSpan.FromSeconds(30), what);
    }

    public void MoveTo(int x, int y) =>
        Tools.Run(RequireDisplay(), "xdotool", "mousemove", "--window", WindowId(), x.ToString(), y.ToString());

    /// <summary>Holds a key down for a few frames; names are X key names ("Escape", "Return").</summary>
    public void PressKey(string key)
    {
        Tools.Run(RequireDisplay(), "xdotool", "windowfocus", WindowId());
        Tools.Run(RequireDisplay(), "xdotool", "keydown", key);
        Thread.Sleep(150);
        Tools.Run(RequireDisplay(), "xdotool", "keyup", key);
    }

    /// <summary>
    /// Types text into the game's window, a character at a time, <paramref name="delayMs"/> apart. Letters beyond
    /// ASCII go at least <see cref="RemappedLetterMs"/> apart: the virtual keyboard has no key for them, so the
    /// typing tool lends each a spare key for a moment, and a game that reads the key after that finds no letter
    /// on it (a "€" typed 40 ms after the space before it was lost so on a loaded machine).
    /// </summary>
    public void TypeText(string text, int delayMs = 40)
    {
        Tools.Run(RequireDisplay(), "xdotool", "windowfocus", WindowId());
        foreach (var (run, ascii) in RunsByKind(text))
            Tools.Run(RequireDisplay(), "xdotool", "type", "--delay", (ascii ? delayMs : Math.Max(delayMs, RemappedLetterMs)).ToString(), run);
    }

    /// <summary>The least time between two letters the virtual keyboard has no key for, in milliseconds.</summary>
    public const int RemappedLetterMs = 250;

    private static IEnumerable<(string Run, bool Ascii)> RunsByKind(string text)
    {
        var run = new StringBuilder();
        var ascii = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (run.Length > 0 && rune.IsAscii != ascii)
            {
                yield return (run.ToString(), ascii);
                run.Clear();
            }
            ascii = rune.IsAscii;
            run.Append(rune.ToString());
        }
        if (run.Length > 0) yield return (run.ToString(), ascii);
    }

    /// <summary>Taps a key, down and up at once, as a quick typist does.</summary>
    public void TapKey(string key)
    {
        Tools.Run(RequireDisplay(), "xdotool", "windowfocus", WindowId());
        Tools.Run(RequireDisplay(), "xdotool", "key", key);
    }

    public void Resize(int width, int height) =>
        Tools.Run(RequireDisplay(), "xdotool", "windowsize", WindowId(), width.ToString(), height.ToString());

    /// <summary>Captures the window as the X server shows it, into a PNG in the test folder.</summary>
    public Picture CaptureWindow(string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        Tools.Run(RequireDisplay(), "import", "-window", WindowId(), path);
        return Picture.Load(path);
    }

    /// <summary>Which window has the keyboard and the window's size in the last UI map, for a note on an input that showed no effect.</summary>
    public string DescribeInputState()
    {
        string focus;
        try
        {
            focus = Tools.Run(RequireDisplay(), "xdotool", "getwindowfocus").Trim();
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            focus = "none";
        }
        var map = Harness.UiMapFile.TryRead(UiMapPath);
        return $"keyboard on window {focus}, the game's is {WindowId()}; the map's window {map?.WindowWidth}x{map?.WindowHeight}";
    }

    /// <summary>Sends SIGTERM, as a desktop session does at log-out.</summary>
    public void Terminate()
    {
        if (!process.HasExited && kill(process.Id, SigTerm) != 0)
            throw new InvalidOperationException($"kill failed with errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The game's output and log, for failure messages.</summary>
    public string Describe()
    {
        var log = Path.Combine(DataDir, "darkroom.log");
        var logText = File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(25)) : "(no log)";
        return $"\n--- stdout\n{Output}\n--- stderr\n{Errors}\n--- log tail\n{logText}";
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // it ended by itself
        }
        KeepDiagnostics();
        process.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
                // a file still held open; the temporary folder is cleaned by the system
            }
        }
    }

    private void KeepDiagnostics()
    {
        try
        {
            TestDiagnostics.Add($"game, process {process.Id}: {string.Join(' ', process.StartInfo.ArgumentList.Skip(1))}", Describe());
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // the log went with its folder: nothing to keep
        }
    }

    private string RequireDisplay() => Display ?? throw new InvalidOperationException("This game was started without a display");

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
