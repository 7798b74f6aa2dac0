namespace Darkroom.RenderService.Jobs;

/// <summary>Why a submission was refused; each answers with its own HTTP status.</summary>
public enum RefusalKind
{
    /// <summary>Accepted, not refused.</summary>
    None,

    /// <summary>The queue or the kept results are full (503).</summary>
    Full,

    /// <summary>The job store cannot be reached (503).</summary>
    StoreUnavailable,

    /// <summary>This bearer token already has as many jobs in flight as it may (429).</summary>
    TooManyForToken,
}

/// <summary>What became of a submission: accepted with an id, or refused because the service is full.</summary>
public readonly record struct SubmitOutcome(string? Id, string? Refusal)
{
    /// <summary>True when the job was queued.</summary>
    public bool Accepted => Id is not null;

    /// <summary>Why it was refused; <see cref="RefusalKind.Full"/> for a refusal made without a kind.</summary>
    public RefusalKind Kind { get; init; } = Id is null ? RefusalKind.Full : RefusalKind.None;

    /// <summary>A refusal of this kind with its message.</summary>
    public static SubmitOutcome Refused(RefusalKind kind, string message) => new(null, message) { Kind = kind };
}
