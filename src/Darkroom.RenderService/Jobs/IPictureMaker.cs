namespace Darkroom.RenderService.Jobs;

/// <summary>Turns a sketch and a prompt into encoded images, ordered from rough to final.</summary>
public interface IPictureMaker
{
    /// <summary>Runs on a worker thread; gives up with <see cref="OperationCanceledException"/> once <paramref name="cancel"/> fires.</summary>
    IReadOnlyList<byte[]> Make(SketchInput input, CancellationToken cancel);
}
