using System.Globalization;

namespace Darkroom.Engine.Diagnostics;

/// <summary>One line of the log: when it was written (UTC), how serious it is, and what it says.</summary>
public readonly record struct LogLine(DateTime TimeUtc, LogLevel Level, string Message)
{
    /// <summary>The line as it appears on the console and in the log file.</summary>
    public string Format()
    {
        var time = TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        return $"{time} [{LevelTag(Level)}] {Message}";
    }

    public override string ToString() => Format();

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };
}
