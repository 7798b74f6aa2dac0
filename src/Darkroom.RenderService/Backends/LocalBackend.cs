using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService.Backends;

/// <summary>The picture maker inside this process; it runs on the job's worker thread.</summary>
public sealed class LocalBackend(IPictureMaker maker) : IRenderBackend
{
    /// <inheritdoc/>
    public Task<IReadOnlyList<byte[]>> RenderAsync(SketchInput input, CancellationToken cancel) =>
        Task.FromResult(maker.Make(input, cancel));

    /// <inheritdoc/>
    public Task<string> CheckAsync(CancellationToken cancel) => Task.FromResult("Render back end: the local picture maker");
}
