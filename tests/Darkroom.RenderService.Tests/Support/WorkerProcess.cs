/*
 * Starts the service's dll with dotnet as a separate worker on a test's Redis and collects what it
 * prints. Start wires both output streams into one queue, which WaitForLine searches until a text
 * turns up or the limit passes. Pause and Resume send signals through libc's kill, so they need a
 * Unix system. Disposal kills a worker that is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>The built service's "worker" command as a process of its own, which a test can kill, pause and resume.</summary>
public sealed class WorkerProcess : IAsyncDisposable
{
    /// <summary>
    /// Linux numbers for x86 and ARM; macOS numbers these signals differently. A process cannot
    /// catch or ignore SIGSTOP.
    /// </summary>
    private const int SigStop = 19, SigCont = 18;
    /// <summary>
    /// Looked up beside the test assembly, so the service must be built into the tests' output
    /// folder.
    /// </summary>
    private static readonly string program = Path.Combine(AppContext.BaseDirectory, "Darkroom.RenderService.dll");
    private readonly Process process;

    private WorkerProcess(Process process) => this.process = process;

    /// <summary>
    /// Filled from the callbacks of two streams, hence concurrent; the order between a standard
    /// output line and an error line is not guaranteed.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public static WorkerProcess Start(RedisServer redis, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { program, "worker", "--job-store", redis.JobStore }.Concat(args)) start.ArgumentList.Add(arg);
        // The secret TestService signs with, so this worker and the tests' front ends count as one
        // service.
        start.Environment[StandaloneCommand.SecretVariable] = Encoding.UTF8.GetString(TestService.Secret);
        var worker = new WorkerProcess(Process.Start(start)!);
        // Attached before reading begins, so no line is lost. Null data marks the end of a stream.
        // Draining both pipes also keeps the worker from blocking on a full one.
        worker.process.OutputDataReceived += (_, line) => { if (line.Data is not null) worker.Lines.Enqueue(line.Data); };
        worker.process.ErrorDataReceived += (_, line) => { if (line.Data is not null) worker.Lines.Enqueue(line.Data); };
        worker.process.BeginOutputReadLine();
        worker.process.BeginErrorReadLine();
        return worker;
    }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Returns without waiting for the exit, so HasExited may stay false for a moment. The worker
    /// gets no chance to clean up.
    /// </summary>
    public void Kill() => process.Kill();

    /// <summary>
    /// A paused worker is still alive: HasExited stays false and its sockets stay open, but it runs
    /// no code until Resume.
    /// </summary>
    public void Pause() => Check(kill(process.Id, SigStop));

    public void Resume() => Check(kill(process.Id, SigCont));

    /// <summary>Waits until the worker has written a line containing <paramref name="text"/>.</summary>
    public bool WaitForLine(string text, TimeSpan limit) =>
        SpinWait.SpinUntil(() => Lines.Any(line => line.Contains(text, StringComparison.Ordinal)), limit);

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // Works on a paused worker too, since a stopped process can still be killed.
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    /// <summary>
    /// kill returns 0 on success and -1 on failure, with the reason in errno, such as 3 when the
    /// process no longer exists.
    /// </summary>
    private static void Check(int result)
    {
        if (result != 0) throw new InvalidOperationException($"kill failed with errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// SetLastError saves errno right after the call; without it Check could not report the reason.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
