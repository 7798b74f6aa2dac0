using System.Formats.Tar;
using System.IO.Compression;

namespace Darkroom.Pack.Archives;

/// <summary>Writes a folder as a .tar.gz or a .zip, keeping file modes and symbolic links, so executables stay executable.</summary>
public static class PackageArchive
{
    /// <summary>Writes <paramref name="folder"/> to <paramref name="archive"/> as gzip-compressed tar, its entries under <paramref name="folder"/>'s own name.</summary>
    public static void WriteTarGz(string folder, string archive)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        var parent = Path.GetDirectoryName(Path.GetFullPath(folder))!;
        foreach (var path in Walk(folder))
            tar.WriteEntry(path, Path.GetRelativePath(parent, path).Replace('\\', '/'));
    }

    /// <summary>
    /// Writes <paramref name="folder"/> to <paramref name="archive"/> as a zip, its entries under the folder's own
    /// name, with Unix modes and links in the entries' attributes (what unzip and the macOS archive tool restore).
    /// </summary>
    public static void WriteZip(string folder, string archive)
    {
        using var file = File.Create(archive);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        var parent = Path.GetDirectoryName(Path.GetFullPath(folder))!;
        foreach (var path in Walk(folder))
        {
            var name = Path.GetRelativePath(parent, path).Replace('\\', '/');
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                // a link is stored as its target's text with the link type in the mode bits
                var link = zip.CreateEntry(name, CompressionLevel.NoCompression);
                link.ExternalAttributes = unchecked((int)((0xA000u | 0x1FFu) << 16));
                using var text = new StreamWriter(link.Open());
                text.Write(info.LinkTarget);
            }
            else if (Directory.Exists(path))
            {
                var entry = zip.CreateEntry(name + "/", CompressionLevel.NoCompression);
                entry.ExternalAttributes = (int)((0x4000u | 0x1EDu) << 16) | 0x10;
            }
            else
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                var mode = OperatingSystem.IsWindows() ? 0x1A4u : (uint)File.GetUnixFileMode(path);
                entry.ExternalAttributes = unchecked((int)((0x8000u | mode) << 16));
                entry.LastWriteTime = info.LastWriteTime;
                using var target = entry.Open();
                using var source = File.OpenRead(path);
                source.CopyTo(target);
            }
        }
    }

    // the folder itself first, then everything under it in a stable order; links are listed, not followed
    private static IEnumerable<string> Walk(string folder)
    {
        yield return Path.GetFullPath(folder);
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            if (entry is DirectoryInfo directory && directory.LinkTarget == null)
            {
                foreach (var inner in Walk(directory.FullName)) yield return inner;
            }
            else
            {
                yield return entry.FullName;
            }
        }
    }
}
