using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService.Backends;

/// <summary>What turns a job's sketch and prompt into pictures: the local picture maker or a diffusion server.</summary>
public interface IRenderBackend
{
    /// <summary>
    /// The encoded images of one job, rough to final. Gives up with <see cref="OperationCanceledException"/>
    /// once <paramref name="cancel"/> fires; a back end that cannot make the picture throws <see cref="BackendFailure"/>.
    /// </summary>
    Task<IReadOnlyList<byte[]>> RenderAsync(SketchInput input, CancellationToken cancel);

    /// <summary>One line for the start-up log: whether the back end answers and which models it has. Never throws.</summary>
    Task<string> CheckAsync(CancellationToken cancel);
}
