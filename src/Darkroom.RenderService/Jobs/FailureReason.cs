namespace Darkroom.RenderService.Jobs;

/// <summary>The short machine-readable reasons a failed result carries beside its text ("reason" in the poll's JSON).</summary>
public static class FailureReason
{
    /// <summary>The back end does not answer: not running, or not reachable from here.</summary>
    public const string Unreachable = "unreachable";

    /// <summary>The job ran past the time limit.</summary>
    public const string Timeout = "timeout";

    /// <summary>The back end lacks the checkpoint or ControlNet model asked for ("model" names it).</summary>
    public const string ModelMissing = "model_missing";

    /// <summary>The back end refused the workflow or the request made from it.</summary>
    public const string WorkflowRefused = "workflow_refused";

    /// <summary>The back end answered something that is not a picture.</summary>
    public const string NotAnImage = "not_an_image";

    /// <summary>The back end's answer is larger than the service takes.</summary>
    public const string TooLarge = "too_large";

    /// <summary>Anything else.</summary>
    public const string Internal = "internal";
}

/// <summary>Why a job failed: the text logged and answered, its <see cref="FailureReason"/>, and the missing model's name where that is the reason.</summary>
public sealed record JobFailure(string Text, string Reason = FailureReason.Internal, string? Model = null);
