using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>
/// A real temporary folder that nobody can write, the test process included. Permission bits stop an
/// ordinary user but not root, so as root the folder and its files are made immutable instead (or, where
/// the file system has no such flag, the folder is mounted read-only over itself). Whichever way is used,
/// a write is tried and must fail, so a test never passes on a folder that is in truth writable.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "darkroom-readonly-" + Guid.NewGuid().ToString("N"));
    private readonly string inside;
    private readonly string[] locked;
    private readonly string? mountedAt;
    private readonly bool immutable;

    /// <summary>Creates the folder with the given files (name → text, mode 0600), then makes it read-only.</summary>
    public ReadOnlyFolder(IReadOnlyDictionary<string, string> files)
    {
        inside = System.IO.Path.Combine(root, "config");
        Directory.CreateDirectory(inside);
        foreach (var (name, text) in files)
        {
            var file = System.IO.Path.Combine(inside, name);
            File.WriteAllText(file, text);
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        locked = [inside, .. files.Keys.Select(name => System.IO.Path.Combine(inside, name))];
        Path = inside;

        if (geteuid() != 0)
        {
            File.SetUnixFileMode(inside, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            How = "permission bits 0500";
        }
        else if (Run("chattr", ["+i", .. locked]) is "")
        {
            immutable = true;
            How = "the immutable flag (root ignores permission bits)";
        }
        else
        {
            mountedAt = System.IO.Path.Combine(root, "mounted");
            Directory.CreateDirectory(mountedAt);
            var error = Run("mount", ["--bind", inside, mountedAt]);
            if (error == "") error = Run("mount", ["-o", "remount,bind,ro", mountedAt]);
            Path = mountedAt;
            How = "a read-only bind mount (root ignores permission bits)";
            if (error != "") throw new InvalidOperationException($"Running as root, the folder could be made read-only neither by chattr nor by a bind mount: {error}");
        }
        if (Writable(Path)) throw new InvalidOperationException($"The folder is still writable after making it read-only with {How}.");
    }

    /// <summary>The read-only folder.</summary>
    public string Path { get; }

    /// <summary>How the folder was made read-only, for the test's messages.</summary>
    public string How { get; }

    public void Dispose()
    {
        if (mountedAt is not null) Run("umount", [mountedAt]);
        if (immutable) Run("chattr", ["-i", .. locked]);
        File.SetUnixFileMode(inside, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(root, recursive: true);
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    private static bool Writable(string folder)
    {
        var probe = System.IO.Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The command's error text; empty when it succeeded.
    private static string Run(string command, string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? "" : $"{command} exited with {process.ExitCode}: {errors.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{command} cannot be run: {e.Message}";
        }
    }
}
