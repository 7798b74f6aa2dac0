using System.Security.Cryptography;
using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// What the back ends on another server have in common: a failure never carries the player's prompt, the
/// start-up check lists the models the server offers and names the ones it lacks, and names of ours are random.
/// </summary>
public abstract class RemoteBackend : IRenderBackend
{
    /// <inheritdoc/>
    public Task<IReadOnlyList<byte[]>> RenderAsync(SketchInput input, CancellationToken cancel) =>
        RenderAsync(input, new Progress<JobProgress>(), cancel);

    /// <inheritdoc/>
    public async Task<IReadOnlyList<byte[]>> RenderAsync(SketchInput input, IProgress<JobProgress> progress, CancellationToken cancel)
    {
        try
        {
            return await RenderJobAsync(input, progress, cancel);
        }
        catch (BackendFailure failure)
        {
            throw failure.WithoutPrompt(input.Prompt);
        }
    }

    /// <inheritdoc/>
    public async Task<string> CheckAsync(CancellationToken cancel)
    {
        var where = $"Render back end: {Describe()}";
        try
        {
            var (checkpoints, controlNets) = await ListModelsAsync(cancel);
            return $"{where} answers; checkpoints: {ModelList.Describe(checkpoints)}; ControlNet models: {ModelList.Describe(controlNets)}"
                + ModelList.Missing(Checkpoint, checkpoints, ExactModelNames) + ModelList.Missing(ControlNet, controlNets, ExactModelNames)
                + CheckNote();
        }
        catch (BackendFailure failure)
        {
            return $"{where} does not answer as expected ({failure.Message}); jobs fail until it does";
        }
    }

    /// <inheritdoc/>
    public async Task<string?> ProblemAsync(CancellationToken cancel)
    {
        try
        {
            await ListModelsAsync(cancel);
            return null;
        }
        catch (BackendFailure failure)
        {
            return failure.Message;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return $"{Describe()} does not answer in time";
        }
    }

    /// <summary>The checkpoint and ControlNet model asked for.</summary>
    protected abstract string Checkpoint { get; }

    protected abstract string ControlNet { get; }

    /// <summary>True when the server wants a model's file name exactly; false when a name without its extension or hash will do.</summary>
    protected abstract bool ExactModelNames { get; }

    /// <summary>The kind of server and its address, for the start-up check.</summary>
    protected abstract string Describe();

    /// <summary>Added to a good start-up check.</summary>
    protected virtual string CheckNote() => "";

    /// <summary>Makes one job's images; a <see cref="BackendFailure"/> says why not.</summary>
    protected abstract Task<IReadOnlyList<byte[]>> RenderJobAsync(SketchInput input, IProgress<JobProgress> progress, CancellationToken cancel);

    /// <summary>The checkpoints and ControlNet models the server offers.</summary>
    protected abstract Task<(IReadOnlyList<string> Checkpoints, IReadOnlyList<string> ControlNets)> ListModelsAsync(CancellationToken cancel);

    /// <summary>"darkroom-" and <paramref name="randomBytes"/> random bytes in hex: a name no other client picks.</summary>
    protected static string NewName(int randomBytes) => "darkroom-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(randomBytes));
}
