using System.Globalization;
using StackExchange.Redis;

namespace Darkroom.RenderService.Jobs.Redis;

/// <summary>
/// Writes a running job's progress into its hash, one write at a time and only the latest value, so a back end
/// that reports often costs Redis little. A write that finds the hash gone (the client cancelled) stops the job.
/// </summary>
internal sealed class ProgressWriter(RedisConnection connection, RedisKey job, CancellationTokenSource cancelled) : IProgress<JobProgress>
{
    private readonly Lock gate = new();
    private JobProgress? pending;
    private JobProgress? written;
    private Task writing = Task.CompletedTask;

    public void Report(JobProgress value)
    {
        lock (gate)
        {
            pending = value;
            if (writing.IsCompleted) writing = Task.Run(WriteAsync);
        }
    }

    /// <summary>Waits for the write under way, if any.</summary>
    public Task FlushAsync()
    {
        lock (gate) return writing;
    }

    private async Task WriteAsync()
    {
        while (true)
        {
            JobProgress value;
            lock (gate)
            {
                if (pending is not { } next || next == written)
                {
                    pending = null;
                    return;
                }
                value = next;
                pending = null;
            }
            try
            {
                var kept = (int)await connection.Database.ScriptEvaluateAsync(RedisScripts.Progress, [job],
                    [value.Done is { } done ? done.ToString("0.###", CultureInfo.InvariantCulture) : "",
                     value.QueuePosition is { } place ? place.ToString(CultureInfo.InvariantCulture) : ""]).ConfigureAwait(false);
                written = value;
                if (kept == 0)
                {
                    await cancelled.CancelAsync().ConfigureAwait(false);
                    return;
                }
            }
            catch (RedisException error)
            {
                // progress is only a nicety: the heartbeat and the result carry the job
                connection.ReportProblem(error, "writing a job's progress");
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }
}
