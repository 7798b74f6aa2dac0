using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Darkroom.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's standard error led into a pipe, and hands each line written
/// meanwhile to a callback. The sound library prints dozens of lines there when a machine has no sound
/// card, and offers no switch to stop it; a player's terminal should not see them. What other threads write
/// to standard error during the call is led the same way, so the call is kept short.
/// </summary>
internal static class StandardErrorCapture
{
    private const int StandardErrorFd = 2;

    /// <summary>Runs <paramref name="call"/>; on Linux its standard error goes to <paramref name="onLine"/>, elsewhere it is left alone.</summary>
    public static T Run<T>(Func<T> call, Action<string> onLine)
    {
        if (!OperatingSystem.IsLinux()) return call();
        var fds = new int[2];
        if (pipe(fds) != 0) return call();
        var saved = dup(StandardErrorFd);
        if (saved < 0 || dup2(fds[1], StandardErrorFd) < 0)
        {
            if (saved >= 0) close(saved);
            close(fds[0]);
            close(fds[1]);
            return call();
        }
        close(fds[1]);

        // read while the call runs, so a long complaint cannot fill the pipe and stall it
        var reader = new Thread(() => Drain(fds[0], onLine)) { IsBackground = true, Name = "stderr capture" };
        reader.Start();
        try
        {
            return call();
        }
        finally
        {
            // putting the real standard error back closes the pipe's last writer, which ends the reader
            dup2(saved, StandardErrorFd);
            close(saved);
            reader.Join(TimeSpan.FromSeconds(2));
        }
    }

    private static void Drain(int fd, Action<string> onLine)
    {
        try
        {
            using var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
            using var text = new StreamReader(stream);
            while (text.ReadLine() is { } line)
            {
                if (line.Length > 0) onLine(line);
            }
        }
        catch (IOException)
        {
            // the lines are only for the log: losing them loses nothing the game needs
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int pipe(int[] fds);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int target);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
