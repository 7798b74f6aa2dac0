using Darkroom.Engine.Context;

namespace Darkroom.Engine.Diagnostics;

/// <summary>
/// The process-wide log: lines with a level go to the console and, once configured, to a log file.
/// Safe to call from any thread; a failing sink never throws into the caller.
/// </summary>
public static class Log
{
    /// <summary>A log file larger than this is kept as "&lt;name&gt;.old" and a fresh one started at configure time.</summary>
    public const long RotateAtBytes = 4 * 1024 * 1024;

    private static readonly object gate = new();
    private static readonly List<LogCapture> captures = new();
    private static StreamWriter? fileWriter;
    private static string? filePath;
    private static LogLevel minimumLevel = LogLevel.Info;
    private static bool consoleEnabled = true;

    /// <summary>
    /// Raised after a line at or above the minimum level has been written, on the thread that logged it.
    /// A handler that throws is ignored.
    /// </summary>
    public static event Action<LogLine>? LineWritten;

    /// <summary>Lines below this level are dropped (captures still see them).</summary>
    public static LogLevel MinimumLevel
    {
        get { lock (gate) { return minimumLevel; } }
    }

    /// <summary>The log file in use, or null when logging to the console only.</summary>
    public static string? FilePath
    {
        get { lock (gate) { return filePath; } }
    }

    /// <summary>
    /// Sets where lines go: a log file (appended to; null for none), the minimum level, and whether the
    /// console gets them. Closes any file opened before. If the file cannot be opened, logging goes on
    /// without it and a warning says why; with the console off that warning also goes to standard error,
    /// since it would otherwise reach no one.
    /// </summary>
    public static void Configure(string? logFilePath = null, LogLevel minimum = LogLevel.Info, bool console = true)
    {
        string? failure = null;
        lock (gate)
        {
            CloseFile();
            minimumLevel = minimum;
            consoleEnabled = console;
            if (logFilePath != null)
            {
                try
                {
                    fileWriter = OpenFile(logFilePath);
                    filePath = Path.GetFullPath(logFilePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    failure = $"Cannot open the log file '{logFilePath}': {e.Message}; " + (console ? "logging to the console only." : "nothing is logged.");
                }
            }
        }

        if (failure != null)
        {
            Warning(failure);
            if (!console)
            {
                WriteStandardError(failure);
            }
        }
    }

    /// <summary>Closes the log file, if any; console logging goes on.</summary>
    public static void Close()
    {
        lock (gate)
        {
            CloseFile();
        }
    }

    /// <summary>
    /// Starts collecting every line written from now until the capture is disposed: in a run context of its own
    /// (a test's), the lines written in that context; in the process's, every line.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(RunContext.Current);
        lock (captures)
        {
            captures.Add(capture);
        }

        return capture;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error with the exception's type, message and stack trace.</summary>
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, $"{message}: {exception}");

    /// <summary>Writes one line at <paramref name="level"/>.</summary>
    public static void Write(LogLevel level, string message)
    {
        var line = new LogLine(DateTime.UtcNow, level, message ?? string.Empty);
        FeedCaptures(line);

        bool written;
        lock (gate)
        {
            written = level >= minimumLevel;
            if (written)
            {
                WriteToSinks(line);
            }
        }

        // raised outside the lock so a handler may log without deadlocking against another thread
        if (written)
        {
            RaiseLineWritten(line);
        }
    }

    internal static void RemoveCapture(LogCapture capture)
    {
        lock (captures)
        {
            captures.Remove(capture);
        }
    }

    private static void FeedCaptures(LogLine line)
    {
        var context = RunContext.Current;
        lock (captures)
        {
            foreach (var capture in captures)
            {
                if (capture.Context.IsProcessWide || ReferenceEquals(capture.Context, context)) capture.Add(line);
            }
        }
    }

    private static void WriteToSinks(LogLine line)
    {
        var text = line.Format();
        if (consoleEnabled)
        {
            try
            {
                var console = line.Level >= LogLevel.Warning ? Console.Error : Console.Out;
                console.WriteLine(text);
            }
            catch (IOException)
            {
                // a closed console must not stop the game
            }
        }

        if (fileWriter == null)
        {
            return;
        }

        try
        {
            fileWriter.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            var lostPath = filePath;
            CloseFile();
            // the file is closed, so this is said once; with the console off, standard error is the only one left to tell
            WriteStandardError(consoleEnabled
                ? $"{text}\n(log file '{lostPath}' failed and is closed: {e.Message})"
                : $"Cannot write the log file '{lostPath}': {e.Message}; nothing more is logged to it.");
        }
    }

    private static void WriteStandardError(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
            // a closed console must not stop the game
        }
    }

    private static void RaiseLineWritten(LogLine line)
    {
        var handlers = LineWritten;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<LogLine>>())
        {
            try
            {
                handler(line);
            }
            catch (Exception)
            {
                // a listener's fault must never turn a log call into a crash
            }
        }
    }

    private static StreamWriter OpenFile(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var existing = new FileInfo(path);
        if (existing.Exists && existing.Length > RotateAtBytes)
        {
            File.Move(path, path + ".old", overwrite: true);
        }

        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // every line reaches the file at once, so a crash keeps the lines that led to it
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private static void CloseFile()
    {
        try
        {
            fileWriter?.Dispose();
        }
        catch (IOException)
        {
            // the file is being dropped anyway
        }

        fileWriter = null;
        filePath = null;
    }
}
