namespace Darkroom.RenderService.Jobs;

/// <summary>How far a job is on its back end: the share done (0–1) and its place in the back end's queue (1: next), each where the back end says.</summary>
public readonly record struct JobProgress(float? Done, int? QueuePosition)
{
    /// <summary>Nothing is known.</summary>
    public static readonly JobProgress Unknown = new(null, null);
}
