using Darkroom.Engine.Context;

namespace Darkroom.Engine.Diagnostics;

/// <summary>
/// Collects every log line written while it is open, whatever the minimum level; for tests that assert
/// something was logged. Dispose to stop collecting.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();

    internal LogCapture(RunContext context)
    {
        Context = context;
    }

    internal RunContext Context { get; }

    /// <summary>A snapshot of the lines collected so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>True if a line at <paramref name="level"/> contains <paramref name="text"/> (ordinal, ignoring case).</summary>
    public bool Contains(LogLevel level, string text) =>
        Lines.Any(line => line.Level == level && line.Message.Contains(text, StringComparison.OrdinalIgnoreCase));

    public void Dispose() => Log.RemoveCapture(this);

    internal void Add(LogLine line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
