/*
 * Starts an Xvfb process and owns it until Dispose. Start looks for a display number with no lock
 * file or socket, launches the server and waits up to ten seconds for its socket. If the server
 * exits or stays silent, the next number is tried, but a missing Xvfb program ends the search with
 * an exception.
 */
using System.Diagnostics;

namespace Darkroom.Screens;

/// <summary>An X virtual frame buffer of our own, big enough for every window size of the gallery.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process process;

    private XServer(Process process, int number)
    {
        this.process = process;
        Name = $":{number}";
    }

    public string Name { get; }

    public static XServer Start()
    {
        // The process id spreads the first guess over 200 to 499, so tools running side by side
        // seldom collide: id 1234 starts at 234.
        for (var number = 200 + Environment.ProcessId % 300; ; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1600x1600x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("Xvfb could not be started (Debian: apt-get install xvfb)", e);
            }
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(20);
            // The socket shows that clients can connect.
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return new XServer(process, number);
            if (!process.HasExited) process.Kill();
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(2000);
        process.Dispose();
    }
}
