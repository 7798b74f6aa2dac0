using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService;

/// <summary>Limits and timings of the render service; bound from the "RenderService" configuration section.</summary>
public sealed class RenderServiceOptions
{
    /// <summary>The configuration section these options are read from.</summary>
    public const string Section = "RenderService";

    /// <summary>Jobs that may wait for a worker; a submission beyond this answers 503.</summary>
    public int QueueCapacity { get; set; } = 64;

    /// <summary>
    /// Pictures made at once in this process; unset sizes the pool to the machine (half the cores, 1 … 8),
    /// 0 runs no worker at all (a front end of a service whose jobs are kept in Redis).
    /// </summary>
    public int? Workers { get; set; }

    /// <summary>Where jobs and results are kept: "memory" (this process, the default) or "redis=HOST:PORT" (or any Redis configuration text).</summary>
    public string JobStore { get; set; } = JobStoreSettings.Memory;

    /// <summary>Jobs one bearer token may have queued or running at once across the service; 0 sets no limit.</summary>
    public int MaxJobsInFlightPerToken { get; set; }

    /// <summary>With Redis: how long a job whose worker stopped answering stays with it before another worker takes it over.</summary>
    public TimeSpan VisibilityTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long one job may run on a worker before it fails.</summary>
    public TimeSpan JobTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a finished (or failed) job's result can be polled after it was made.</summary>
    public TimeSpan ResultLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>How long a result stays pollable after it was answered in full (never longer than <see cref="ResultLifetime"/>).</summary>
    public TimeSpan CollectedGrace { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Finished results kept at once; a submission beyond this answers 503 until some expire.</summary>
    public int MaxKeptResults { get; set; } = 2000;

    /// <summary>Bytes of finished images kept at once; past this a submission answers 503 until some expire.</summary>
    public long MaxKeptResultBytes { get; set; } = 128 * 1024 * 1024;

    /// <summary>Largest accepted sketch file, in bytes.</summary>
    public long MaxUploadBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Largest accepted sketch width and height, in pixels.</summary>
    public int MaxImageSide { get; set; } = 2048;

    /// <summary>Longest accepted prompt, in Unicode characters.</summary>
    public int MaxPromptLength { get; set; } = 1000;

    /// <summary>Seconds a client is told to wait (Retry-After) when the queue is full.</summary>
    public int RetryAfterSeconds { get; set; } = 2;

    // The longest prompt with every character four UTF-8 bytes, each byte "%XX", plus the path and the rest of the line.
    internal int MaxRequestLineBytes => Math.Max(8 * 1024, MaxPromptLength * 12 + 1024);

    internal int EffectiveWorkers => Workers ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    internal void Validate()
    {
        if (QueueCapacity < 1) throw new ArgumentException("QueueCapacity must be at least 1.");
        if (Workers < 0) throw new ArgumentException("Workers must be 0 (a front end only) or more.");
        var store = JobStoreSettings.Parse(JobStore);
        if (Workers == 0 && !store.IsRedis) throw new ArgumentException("Workers 0 (a front end only) needs the Redis job store (--job-store redis=HOST:PORT).");
        if (MaxJobsInFlightPerToken < 0) throw new ArgumentException("MaxJobsInFlightPerToken must be 0 (no limit) or more.");
        if (VisibilityTimeout < TimeSpan.FromSeconds(1)) throw new ArgumentException("VisibilityTimeout must be at least one second.");
        if (JobTimeout <= TimeSpan.Zero) throw new ArgumentException("JobTimeout must be positive.");
        if (ResultLifetime <= TimeSpan.Zero) throw new ArgumentException("ResultLifetime must be positive.");
        if (CollectedGrace <= TimeSpan.Zero) throw new ArgumentException("CollectedGrace must be positive.");
        if (MaxKeptResults < 1) throw new ArgumentException("MaxKeptResults must be at least 1.");
        if (MaxKeptResultBytes < 1) throw new ArgumentException("MaxKeptResultBytes must be at least 1.");
        if (MaxUploadBytes < 1) throw new ArgumentException("MaxUploadBytes must be at least 1.");
        if (MaxImageSide < 1) throw new ArgumentException("MaxImageSide must be at least 1.");
        if (MaxPromptLength < 1) throw new ArgumentException("MaxPromptLength must be at least 1.");
    }
}
