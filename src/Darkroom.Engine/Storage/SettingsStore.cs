using System.Globalization;
using System.Text.Json;
using Darkroom.Engine.Diagnostics;

namespace Darkroom.Engine.Storage;

/// <summary>
/// The persistent key-value settings: string keys holding integers or texts, kept in memory and written
/// to a JSON file by <see cref="Flush"/>. A write goes to a temporary file in the same folder, reaches the
/// disk, and is then renamed over the old file, so a crash leaves either the old or the new settings,
/// never half of them. A damaged file is moved aside and the game starts from defaults.
/// </summary>
public sealed class SettingsStore
{
    private static SettingsStore? current;

    private readonly object gate = new();
    private readonly Dictionary<string, Setting> values = new(StringComparer.Ordinal);
    private readonly bool writable = true;
    private bool dirty;
    private bool lastFlushFailed;

    /// <summary>Opens the store over <paramref name="filePath"/> and reads it; a missing file means no keys yet.</summary>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        writable = Load();
    }

    /// <summary>The store the game uses; the host sets it at start (tests open their own).</summary>
    public static SettingsStore Current
    {
        get => current ?? throw new InvalidOperationException("No settings store is open: the host sets SettingsStore.Current at start.");
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once <see cref="Current"/> has been set.</summary>
    public static bool HasCurrent => current != null;

    /// <summary>The JSON file behind the store.</summary>
    public string FilePath { get; }

    /// <summary>True when a change has not yet been written by <see cref="Flush"/>.</summary>
    public bool IsDirty
    {
        get { lock (gate) { return dirty; } }
    }

    /// <summary>Opens the store over <see cref="AppPaths.SettingsFile"/>.</summary>
    public static SettingsStore OpenDefault() => new(AppPaths.SettingsFile);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var setting) && setting.Text == null ? setting.Number : defaultValue;
        }
    }

    /// <summary>Stores an integer under <paramref name="key"/> in memory, replacing whatever it held.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, new Setting(value, null));
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var setting) && setting.Text != null ? setting.Text : defaultValue;
        }
    }

    /// <summary>Stores a text under <paramref name="key"/> in memory, replacing whatever it held.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Setting(0, value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            dirty |= values.Remove(key);
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            values.Clear();
        }
    }

    /// <summary>
    /// Writes every key to the file now, atomically. Returns false (and logs a warning) when the file cannot
    /// be written; the values stay in memory and a later flush tries again.
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            if (!writable)
            {
                return false;
            }

            try
            {
                AtomicFile.Replace(FilePath, Serialize());
                dirty = false;
                if (lastFlushFailed)
                {
                    Log.Info($"The settings file '{FilePath}' is written again.");
                }

                lastFlushFailed = false;
                return true;
            }
            catch (Exception e) when (IsFileFault(e))
            {
                // one warning per run of failures: a host that flushes every frame must not flood the log
                if (!lastFlushFailed)
                {
                    Log.Warning($"Cannot write the settings file '{FilePath}': {e.Message}; the settings are kept in memory.");
                }

                lastFlushFailed = true;
                return false;
            }
        }
    }

    /// <summary>Flushes when something changed since the last write; cheap otherwise. Hosts call it at their own pace and on exit.</summary>
    public bool FlushIfDirty()
    {
        lock (gate)
        {
            return !dirty || Flush();
        }
    }

    private void Set(string key, Setting setting)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == setting)
            {
                return;
            }

            values[key] = setting;
            dirty = true;
        }
    }

    // false when the file exists but cannot be read: it may hold progress, so it must not be overwritten
    private bool Load()
    {
        // a write interrupted before its rename leaves only this; the real file is still whole
        AtomicFile.DeleteQuietly(AtomicFile.DefaultTemporaryPath(FilePath));

        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return true;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Log.Warning($"Cannot read the settings file '{FilePath}': {e.Message}; default settings are used and the file is left alone.");
            return false;
        }

        var problem = Parse(bytes);
        if (problem != null)
        {
            values.Clear();
            MoveAside(problem);
        }

        return true;
    }

    // null on success, else what is wrong with the file
    private string? Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        // a file saved by a text editor may start with a byte-order mark
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            return "not UTF-8 text";
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"expected a JSON object, found {document.RootElement.ValueKind}";
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    values[property.Name] = new Setting(0, property.Value.GetString()!);
                }
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var number))
                {
                    values[property.Name] = new Setting(number, null);
                }
                else
                {
                    Log.Warning($"The settings file '{FilePath}' has a value of key '{property.Name}' that is neither a whole number nor a text; it is ignored.");
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private void MoveAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"The settings file '{FilePath}' is damaged ({problem}); it was moved to '{aside}' and default settings are used.");
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Log.Warning($"The settings file '{FilePath}' is damaged ({problem}) and cannot be moved aside ({e.Message}); default settings are used.");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // sorted, so that the same settings always give the same file
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var setting = values[key];
                if (setting.Text != null)
                {
                    writer.WriteString(key, setting.Text);
                }
                else
                {
                    writer.WriteNumber(key, setting.Number);
                }
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    // an integer when Text is null, otherwise a text
    private readonly record struct Setting(int Number, string? Text);
}
