using System.Diagnostics;

namespace Darkroom.Game.Tests.Storage;

/// <summary>
/// A real, tiny disk: a tmpfs of a few kilobytes mounted on a temporary folder, so that writes fail with
/// "No space left on device" as on a full disk. Only root may mount; elsewhere <see cref="Mounted"/> is false
/// and the folder is an ordinary one.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    /// <summary>A disk of <paramref name="kilobytes"/> on <paramref name="mountPoint"/> (made if missing), or on a new temporary folder.</summary>
    public SmallDisk(int kilobytes, string? mountPoint = null)
    {
        Path = mountPoint ?? Directory.CreateTempSubdirectory("darkroom-small-disk-").FullName;
        ownsFolder = mountPoint == null;
        Directory.CreateDirectory(Path);
        Mounted = OperatingSystem.IsLinux() && Environment.UserName == "root" && Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
    }

    private readonly bool ownsFolder;

    /// <summary>Makes the disk read-only, as a write-protected card or a locked-down folder is even to root.</summary>
    public void MakeReadOnly()
    {
        if (Mounted) Run("mount", "-o", "remount,ro", Path);
    }

    /// <summary>Makes the disk writable again.</summary>
    public void MakeWritable()
    {
        if (Mounted) Run("mount", "-o", "remount,rw", Path);
    }

    public string Path { get; }

    public bool Mounted { get; }

    /// <summary>Gives the disk room again.</summary>
    public void Grow(int kilobytes)
    {
        if (Mounted) Run("mount", "-o", $"remount,size={kilobytes}k", Path);
    }

    public void Dispose()
    {
        if (Mounted) Run("umount", "-l", Path);
        if (!ownsFolder) return;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool Run(string file, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit(10_000);
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
