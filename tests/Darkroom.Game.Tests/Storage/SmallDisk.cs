using System.Diagnostics;

namespace Darkroom.Game.Tests.Storage;

/// <summary>
/// A real, tiny disk: a tmpfs of a few kilobytes mounted on a temporary folder, so that writes fail with
/// "No space left on device" as on a full disk. Only root may mount; elsewhere <see cref="Mounted"/> is false
/// and the folder is an ordinary one.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("darkroom-small-disk-").FullName;
        Mounted = OperatingSystem.IsLinux() && Environment.UserName == "root" && Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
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
