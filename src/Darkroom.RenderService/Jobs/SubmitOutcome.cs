namespace Darkroom.RenderService.Jobs;

/// <summary>What became of a submission: accepted with an id, or refused because the service is full.</summary>
public readonly record struct SubmitOutcome(string? Id, string? Refusal)
{
    /// <summary>True when the job was queued.</summary>
    public bool Accepted => Id is not null;
}
