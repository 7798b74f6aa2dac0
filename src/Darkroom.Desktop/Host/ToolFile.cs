using System.Text;
using Darkroom.Engine.Storage;

namespace Darkroom.Desktop.Host;

/// <summary>
/// Writes the files kept for tools (the UI map, frame times), replacing them whole so a reader never sees
/// one half-written. They are rewritten often and worth nothing after a crash, so they are not forced to
/// the disk; each process writes through its own temporary file.
/// </summary>
internal static class ToolFile
{
    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        AtomicFile.Replace(full, Encoding.UTF8.GetBytes(text), forceToDisk: false, temporaryPath: AtomicFile.ProcessTemporaryPath(full));
    }
}
