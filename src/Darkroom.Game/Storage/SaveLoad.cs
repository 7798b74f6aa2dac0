using System.Buffers;
using System.Text.Json;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Storage;

/// <summary>
/// Writes any serializable record as a pretty-printed JSON text file under the persistent data folder
/// (data/&lt;folder&gt;/&lt;file&gt;.txt) and reads it back. Byte arrays are written as arrays of integers
/// and the text is plain ASCII. A save replaces the file atomically, so a crash during a save leaves the
/// earlier file whole. A save that fails leaves the earlier file and says why (and logs it), a load that fails
/// gives null. Main thread only; everything runs inside the calling frame.
/// </summary>
public static class SaveLoad
{
    /// <summary>Logs every save and load when on; off unless a developer turns it on.</summary>
    public static bool debug;

    private static readonly JsonSerializerOptions options = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        // the default encoder escapes every character above 127, so the text stays ASCII
        Converters = { new ByteArrayAsNumbers() },
    };

    /// <summary>
    /// Files above this many bytes are refused unread. A slot's two JPEGs take a few hundred kilobytes of text;
    /// a file of hundreds of megabytes would be held by the buffer pool for the rest of the run.
    /// </summary>
    public const long MaxRecordBytes = 16L * 1024 * 1024;

    /// <summary>What a save writes its temporary file through; tests swap it to make a write fail part-way.</summary>
    internal static Func<Stream, Stream> WrapForWrite = stream => stream;

    /// <summary>
    /// Writes <paramref name="data"/> to data/<paramref name="folder"/>/<paramref name="file"/>.txt, replacing the file
    /// whole. A failure leaves the earlier file, is logged as a warning, and is not thrown.
    /// </summary>
    public static void Save<T>(T data, string folder, string file) => TrySave(data, folder, file);

    /// <summary>
    /// As <see cref="Save"/>, telling the caller: null when the file was written, otherwise what the player is told
    /// ("The disk is full", "No permission to write to …"). Every failure is logged as a warning.
    /// </summary>
    public static string? TrySave<T>(T data, string folder, string file)
    {
        var path = GetFilePath(folder, file);
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(data, options);
            // the rename is the moment the new picture replaces the old one; until then the old file is intact
            AtomicFile.Replace(path, stream =>
            {
                var target = WrapForWrite(stream);
                target.Write(bytes);
                target.Flush();
            });
            if (debug)
            {
                Log.Info("Save data to: " + path);
            }

            return null;
        }
        catch (Exception e) when (IsFileOrDataFault(e))
        {
            // a picture that did not reach the disk would be gone after a restart: never only behind the debug switch
            var reason = WriteFailure.Describe(e, Path.GetDirectoryName(path) ?? path);
            Log.Warning($"Failed to save data to: {path}: {e.Message}");
            return reason;
        }
    }


    /// <summary>
    /// Reads data/<paramref name="folder"/>/<paramref name="file"/>.txt into a new record; null when the folder
    /// or file is missing, cannot be read, or does not hold a valid record.
    /// </summary>
    public static T? Load<T>(string folder, string file) where T : class
    {
        var path = GetFilePath(folder, file);
        if (!Directory.Exists(Path.GetDirectoryName(path)))
        {
            if (debug)
            {
                Log.Warning("File or path does not exist! " + path);
            }

            return null;
        }

        // the file is read into a pooled buffer: a slot file is hundreds of kilobytes and read on every request
        byte[] buffer;
        int length;
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length is var size && size > MaxRecordBytes)
            {
                MoveAside(path, $"at {size:N0} bytes it is too large to be a saved picture, which stays below {MaxRecordBytes:N0}");
                return null;
            }

            (buffer, length) = ReadPooled(path);
        }
        catch (Exception e) when (IsFileOrDataFault(e))
        {
            if (debug)
            {
                Log.Warning("Failed to load data from: " + path);
                Log.Warning("Error: " + e.Message);
            }

            return null;
        }

        try
        {
            if (debug)
            {
                Log.Info("Loaded all data from: " + path);
            }

            var text = buffer.AsSpan(0, length);
            // read as ASCII: a byte above 127 stands for '?', as an ASCII decoder would have it
            for (var i = text.IndexOfAnyInRange((byte)0x80, (byte)0xFF); i >= 0 && i < text.Length; i++)
            {
                if (text[i] >= 0x80) text[i] = (byte)'?';
            }

            // slot files are read on every request for a slot drawn in an earlier run, so their usual shape
            // takes a quicker road; whatever that road declines, the general reader decides
            if (typeof(T) == typeof(PicturesContainer) && PicturesFileReader.TryRead(buffer, length, out var pictures))
            {
                return (T)(object)pictures!;
            }

            return ParseWithGeneralReader<T>(text);
        }
        catch (JsonException e)
        {
            if (debug)
            {
                Log.Warning("Failed to read data from: " + path);
                Log.Warning("Error: " + e.Message);
            }

            // the next save would replace the damaged file; set aside, its bytes stay for whoever can mend them
            MoveAside(path, "it does not hold a valid record");
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Deletes the temporary files that saves interrupted before their rename left in
    /// data/<paramref name="folder"/>. Saves run inside a frame on the main thread, so none is in progress
    /// when this runs there; each such file is a cut-off copy of a save whose earlier file is still whole.
    /// </summary>
    public static void RemoveLeftoverTemporaries(string folder)
    {
        var folderPath = GetFilePath(folder, "");
        try
        {
            if (!Directory.Exists(folderPath))
            {
                return;
            }

            // "*.txt.tmp": the temporary beside each record file
            foreach (var temporary in Directory.EnumerateFiles(folderPath, "*" + AtomicFile.DefaultTemporaryPath(".txt")))
            {
                AtomicFile.DeleteQuietly(temporary);
                if (debug)
                {
                    Log.Info("Removed the leftover of an interrupted save: " + temporary);
                }
            }
        }
        catch (Exception e) when (IsFileOrDataFault(e))
        {
            // what cannot be listed cannot be tidied; the slot files themselves are untouched
        }
    }

    /// <summary>
    /// Renames a damaged record file to &lt;file&gt;.corrupt-&lt;UTC time&gt; beside it, its bytes untouched, and
    /// logs one warning whatever the debug switch says: the player's slot looks empty and the reason must show.
    /// </summary>
    internal static void MoveAside(string path, string problem, string what = "picture file", string consequence = "the slot is shown empty")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
            Log.Warning($"The {what} '{path}' is damaged ({problem}); it was moved to '{aside}' and {consequence}.");
        }
        catch (Exception e) when (IsFileOrDataFault(e))
        {
            Log.Warning($"The {what} '{path}' is damaged ({problem}) and cannot be moved aside ({e.Message}); {consequence}.");
        }
    }

    /// <summary>The persistent data folder joined with "data/" + <paramref name="FolderName"/>, then with <paramref name="FileName"/> + ".txt" unless it is empty.</summary>
    public static string GetFilePath(string FolderName, string FileName)
    {
        var folderPath = Path.Combine(AppPaths.PersistentDataPath, "data/" + FolderName);
        return FileName.Length != 0 ? Path.Combine(folderPath, FileName + ".txt") : folderPath;
    }

    /// <summary>Parses a record with the serializer's streaming reader; throws <see cref="JsonException"/> on bad text.</summary>
    internal static T? ParseWithGeneralReader<T>(ReadOnlySpan<byte> text) => JsonSerializer.Deserialize<T>(text, options);

    private static (byte[] Buffer, int Length) ReadPooled(string path)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        var size = RandomAccess.GetLength(handle);
        if (size > Array.MaxLength)
        {
            throw new IOException($"The file is {size} bytes long, too long to be a saved record");
        }

        var buffer = ArrayPool<byte>.Shared.Rent((int)size);
        try
        {
            var length = 0;
            while (length < size)
            {
                var read = RandomAccess.Read(handle, buffer.AsSpan(length, (int)size - length), length);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }

            return (buffer, length);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    private static bool IsFileOrDataFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException or JsonException;
}
