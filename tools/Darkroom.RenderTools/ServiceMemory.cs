using System.Diagnostics;

namespace Darkroom.RenderTools;

/// <summary>Samples a process's resident memory (VmRSS) a few times a second and keeps its highest value.</summary>
public sealed class ServiceMemory : IAsyncDisposable
{
    private readonly Process process;
    private readonly CancellationTokenSource stop = new();
    private readonly Task sampling;
    private long peak;

    /// <summary>Starts sampling; the first sample is taken at once.</summary>
    public ServiceMemory(Process process)
    {
        this.process = process;
        Start = Now() ?? 0;
        peak = Start;
        sampling = Task.Run(Sample);
    }

    /// <summary>Resident bytes when sampling started.</summary>
    public long Start { get; }

    /// <summary>The highest resident bytes seen so far.</summary>
    public long Peak => Math.Max(Interlocked.Read(ref peak), Now() ?? 0);

    /// <summary>Resident bytes right now, or null when the process is gone or this is not Linux.</summary>
    public long? Now() => Field("VmRSS:");

    /// <summary>Bytes as whole megabytes, for the report.</summary>
    public static string Describe(long? bytes) => bytes is { } b ? $"{b / 1024.0 / 1024.0:0} MB" : "unknown";

    private long? Field(string name)
    {
        try
        {
            var line = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal));
            return line is not null && long.TryParse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], out var kilobytes) ? kilobytes * 1024 : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private async Task Sample()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (Now() is { } now)
                {
                    long seen;
                    while (now > (seen = Interlocked.Read(ref peak)) && Interlocked.CompareExchange(ref peak, now, seen) != seen)
                    {
                    }
                }
                await Task.Delay(100, stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await sampling;
        stop.Dispose();
    }
}
