using System.Text.Json;
using Darkroom.Engine.Diagnostics;

namespace Orvik.Analytics;

/// <summary>
/// Appends analytics events to a file, one JSON object per line: time (UTC, ISO 8601), session id, event
/// name and the event's own fields. Each line reaches the file when it is tracked, so a crash loses none.
/// A file that cannot be written is reported once and the events are dropped; the game goes on.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly object gate = new();
    private readonly Func<DateTimeOffset> now;
    private FileStream? stream;
    private bool failed;

    /// <summary>Opens (or creates) the file for appending.</summary>
    public AnalyticsLog(string filePath, string sessionId, Func<DateTimeOffset>? clock = null)
    {
        FilePath = filePath;
        SessionId = sessionId;
        now = clock ?? (() => DateTimeOffset.UtcNow);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e);
        }
    }

    public string FilePath { get; }

    public string SessionId { get; }

    /// <summary>Number of events written so far in this session.</summary>
    public int WrittenCount { get; private set; }

    /// <summary>Writes one event with its fields (texts, integers, booleans or null).</summary>
    public void Track(string eventName, params (string Name, object? Value)[] fields)
    {
        lock (gate)
        {
            if (stream == null) return;
            var buffer = new MemoryStream(256);
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", now().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
                writer.WriteString("session", SessionId);
                writer.WriteString("event", eventName);
                foreach (var (name, value) in fields) WriteField(writer, name, value);
                writer.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            try
            {
                stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                stream.Flush();
                WrittenCount++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }

    private static void WriteField(Utf8JsonWriter writer, string name, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNull(name); break;
            case string text: writer.WriteString(name, text); break;
            case int number: writer.WriteNumber(name, number); break;
            case long number: writer.WriteNumber(name, number); break;
            case bool flag: writer.WriteBoolean(name, flag); break;
            default: writer.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    private void Fail(Exception e)
    {
        stream?.Dispose();
        stream = null;
        if (failed) return;
        failed = true;
        Log.Warning($"Cannot write analytics to '{FilePath}': {e.Message}; events of this session are not recorded.");
    }
}
