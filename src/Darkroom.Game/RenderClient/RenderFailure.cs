namespace Darkroom.Game.RenderClient;

/// <summary>Why a picture did not come: the short reason the service (or the client itself) gives, and the missing model's name where there is one.</summary>
public readonly record struct RenderFailure(string Reason, string? Model = null)
{
    public const string Unreachable = "unreachable";
    public const string Timeout = "timeout";
    public const string ModelMissing = "model_missing";
    public const string WorkflowRefused = "workflow_refused";
    public const string NotAnImage = "not_an_image";
    public const string TooLarge = "too_large";
    public const string Internal = "internal";

    /// <summary>The service refused the sketch for now: its queue is full, or it is told to wait.</summary>
    public const string Busy = "busy";

    /// <summary>The service no longer knows the job (it restarted, or the result expired).</summary>
    public const string Lost = "lost";

    /// <summary>The one plain sentence the bad-connection screen shows for this failure.</summary>
    public string Sentence => Reason switch
    {
        Unreachable => "The picture server isn't running. Start it, then try again.",
        Timeout => "The picture server took too long. Try again, or give it more time with --render-timeout.",
        ModelMissing when !string.IsNullOrWhiteSpace(Model) => $"The model {Model} is missing on the picture server.",
        ModelMissing => "A model is missing on the picture server.",
        WorkflowRefused => "The picture server refused the workflow. Check its log, then try again.",
        NotAnImage => "The picture server sent something that is not a picture. Try again.",
        TooLarge => "The picture server sent a picture too large to show. Try again.",
        Busy => "The picture server is busy right now. Try again in a moment.",
        Lost => "The picture server lost this picture. Try again to send it once more.",
        _ => "Something went wrong on the picture server. Try again, or go home.",
    };
}
