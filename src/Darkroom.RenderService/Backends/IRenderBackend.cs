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

    /// <summary>As <see cref="RenderAsync(SketchInput, CancellationToken)"/>, telling <paramref name="progress"/> how far the job is where the back end says.</summary>
    Task<IReadOnlyList<byte[]>> RenderAsync(SketchInput input, IProgress<JobProgress> progress, CancellationToken cancel) => RenderAsync(input, cancel);

    /// <summary>Null when the back end answers right now, else the short reason it does not. Never throws.</summary>
    Task<string?> ProblemAsync(CancellationToken cancel) => Task.FromResult<string?>(null);

    /// <summary>One line for the start-up log: whether the back end answers and which models it has. Never throws.</summary>
    Task<string> CheckAsync(CancellationToken cancel);
}
