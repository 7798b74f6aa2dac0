namespace Darkroom.Engine.Storage;

/// <summary>
/// Replaces files whole, so a reader (or the next run, after a crash) sees the old file or the new one,
/// never half of either: the contents go to a temporary file in the same folder, optionally reach the disk,
/// and the temporary file is then renamed over the old one.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file a replace of <paramref name="path"/> writes unless told otherwise.</summary>
    public static string DefaultTemporaryPath(string path) => path + ".tmp";

    /// <summary>
    /// A temporary file name beside <paramref name="fullPath"/> that is this process's own (so two processes
    /// writing the same file never share one), hidden, and ending in <paramref name="extension"/>.
    /// </summary>
    public static string ProcessTemporaryPath(string fullPath, string extension = "") =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}.tmp{extension}");

    /// <summary>Replaces <paramref name="path"/> with <paramref name="contents"/>; see <see cref="Replace(string, Action{Stream}, bool, string?)"/>.</summary>
    public static void Replace(string path, byte[] contents, bool forceToDisk = true, string? temporaryPath = null) =>
        Replace(path, stream => stream.Write(contents), forceToDisk, temporaryPath);

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> writes, creating its folder when
    /// missing. With <paramref name="forceToDisk"/> the new contents reach the disk before the rename, so a
    /// power cut cannot leave an empty file behind the new name. On any failure the temporary file is removed,
    /// the old file is left as it was, and the exception is rethrown.
    /// </summary>
    public static void Replace(string path, Action<Stream> write, bool forceToDisk = true, string? temporaryPath = null)
    {
        var full = Path.GetFullPath(path);
        var temporary = temporaryPath ?? DefaultTemporaryPath(full);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: forceToDisk);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> whole with <paramref name="contents"/>, forced to disk, but never over an
    /// existing file: false when the name is taken (then nothing is written). Other failures remove the
    /// temporary file and are rethrown.
    /// </summary>
    public static bool TryCreate(string path, byte[] contents)
    {
        var full = Path.GetFullPath(path);
        var temporary = ProcessTemporaryPath(full);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(full))
        {
            DeleteQuietly(temporary);
            return false;
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>Deletes a file if it can; a leftover temporary file is harmless, so failures are ignored.</summary>
    public static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // a stray temporary file is never read; the next replace overwrites it
        }
    }
}
