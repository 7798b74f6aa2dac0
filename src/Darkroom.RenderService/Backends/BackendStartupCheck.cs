using Microsoft.Extensions.Logging;

namespace Darkroom.RenderService.Backends;

/// <summary>Asks the back end at start-up whether it answers and which models it has, and logs the one line it says.</summary>
public static class BackendStartupCheck
{
    /// <summary>How long the check may take; the service is already serving meanwhile.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>Runs the check in the background; the task never fails.</summary>
    public static Task<string> Run(IRenderBackend backend, ILogger logger) => Task.Run(async () =>
    {
        string line;
        try
        {
            using var limit = new CancellationTokenSource(Limit);
            line = await backend.CheckAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            line = $"Render back end: no answer to the start-up check within {Limit.TotalSeconds:0} s; jobs fail until it answers";
        }
        catch (Exception error)
        {
            line = $"Render back end: the start-up check failed ({error.Message})";
        }
        logger.LogInformation("{BackendCheck}", line);
        return line;
    });
}
