using Darkroom.RenderService.Backends;
using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService.Jobs;

/// <summary>The end of one run of a job on a worker: its images, the reason it failed, or stopped before either.</summary>
public sealed record JobOutcome(IReadOnlyList<byte[]>? Images, JobFailure? Failure)
{
    /// <summary>The run was stopped from outside (the worker is stopping) and has no result of its own.</summary>
    public bool Stopped => Images is null && Failure is null;
}

/// <summary>Runs one job on a back end within its time limit, the same way for every job store.</summary>
public static class JobExecution
{
    /// <summary>Renders the input; failures are logged and returned, never thrown. <paramref name="stopping"/> ends the run with no result.</summary>
    public static async Task<JobOutcome> RunAsync(
        IRenderBackend backend, SketchInput input, TimeSpan timeLimit, CancellationToken stopping, ILogger logger, string id,
        IProgress<JobProgress>? progress = null)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        limit.CancelAfter(timeLimit);
        try
        {
            var images = await (progress is null ? backend.RenderAsync(input, limit.Token) : backend.RenderAsync(input, progress, limit.Token)).ConfigureAwait(false);
            if (images.Count == 0) throw new InvalidOperationException("the picture maker returned no image");
            return new JobOutcome(images, null);
        }
        catch (BackendFailure failure)
        {
            logger.LogWarning("Job {RequestUid} failed: {Reason}", id, failure.Message);
            return new JobOutcome(null, failure.AsJobFailure());
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            return new JobOutcome(null, null);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            const string reason = "the picture took longer than the time limit";
            logger.LogWarning("Job {RequestUid} failed: {Reason}", id, reason);
            return new JobOutcome(null, new JobFailure(reason, FailureReason.Timeout));
        }
        catch (Exception error)
        {
            logger.LogError(error, "Job {RequestUid} failed", id);
            return new JobOutcome(null, new JobFailure("the picture could not be made"));
        }
    }
}
