namespace Darkroom.RenderService.Jobs;

/// <summary>Where a render job is on its way from submission to result.</summary>
public enum JobState
{
    Queued,
    Running,
    Done,
    Failed,
}
