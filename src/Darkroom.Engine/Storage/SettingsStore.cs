using System.Globalization;
using System.Text.Json;
using Darkroom.Engine.Diagnostics;

namespace Darkroom.Engine.Storage;

/// <summary>
/// The persistent key-value settings: string keys holding integers or texts, kept in memory and written
/// to a JSON file by <see cref="Flush"/>. A write goes to a temporary file in the same folder, reaches the
/// disk, and is then renamed over the old file, so a crash leaves either the old or the new settings,
/// never half of them. A damaged file (one that is not UTF-8, not a JSON object, or holds a text that does
/// not decode) is moved aside and the game starts from defaults. Values of other kinds (fractions, booleans,
/// lists) are not read but written back as they were, so keys of another build of the game survive.
/// </summary>
public sealed class SettingsStore
{
    private static SettingsStore? current;

    private readonly object gate = new();
    private readonly Dictionary<string, Setting> values = new(StringComparer.Ordinal);
    private readonly bool writable = true;
    private bool dirty;
    private bool lastFlushFailed;
    private readonly HashSet<string> warnedKeys = new(StringComparer.Ordinal);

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

    /// <summary>Why the last <see cref="Flush"/> could not write the file, as the player is told it; null after a write.</summary>
    public string? LastWriteProblem { get; private set; }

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
            if (!values.TryGetValue(key, out var setting)) return defaultValue;
            if (setting.IsNumber) return setting.Number;
            // a text where a number belongs ("lots" coins) is not a number the game can use: say so, once
            if (setting.Text != null && warnedKeys.Add(key))
            {
                Log.Warning($"The settings file '{FilePath}' holds the text \"{Shorten(setting.Text)}\" under '{key}', where a whole number belongs; {defaultValue} is used instead, and the next value stored under '{key}' replaces it.");
            }

            return defaultValue;
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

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

    /// <summary>True when <paramref name="key"/> holds an integer or a text (a value of another kind in the file does not count).</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var setting) && (setting.IsNumber || setting.Text != null);
        }
    }

    /// <summary>The keys held now, in no particular order (a copy).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                return values.Keys.ToArray();
            }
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
                LastWriteProblem = null;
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
                LastWriteProblem = WriteFailure.Describe(e, Path.GetDirectoryName(FilePath) ?? FilePath);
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
        var problem = StoredJson.TryParse(bytes, default, out var document);
        if (document == null)
        {
            return problem;
        }

        using (document)
        {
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
                    // another build of the game may own the key: it is not read, but written back as it was
                    values[property.Name] = new Setting(0, null, property.Value.GetRawText());
                    Log.Warning($"The settings file '{FilePath}' has a value of key '{property.Name}' that is neither a whole number nor a text; it is not read: where the game asks for it, its default is used, and it stays in the file until the game stores a new value under that key.");
                }
            }
        }

        return null;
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
                else if (setting.Json != null)
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(setting.Json);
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

    // a text when Text is set; a value of another kind, kept as its JSON, when Json is set; otherwise an integer
    private readonly record struct Setting(int Number, string? Text, string? Json = null)
    {
        public bool IsNumber => Text == null && Json == null;
    }
}
