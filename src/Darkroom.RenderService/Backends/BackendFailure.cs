using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// A back end could not make a job's picture; the message is the short reason logged and given to the poll,
/// <see cref="Kind"/> its <see cref="FailureReason"/>, and <see cref="Model"/> the missing model's name.
/// </summary>
public sealed class BackendFailure(string reason, string kind = FailureReason.Internal, string? model = null) : Exception(reason)
{
    /// <summary>One of <see cref="FailureReason"/>.</summary>
    public string Kind { get; } = kind;

    /// <summary>The model the back end lacks, for <see cref="FailureReason.ModelMissing"/>.</summary>
    public string? Model { get; } = model;

    /// <summary>The failure as a job's result.</summary>
    public JobFailure AsJobFailure() => new(Message, Kind, Model);

    /// <summary>
    /// The same failure with the prompt taken out of its reason, where a server echoed it back: the
    /// service's log never holds what the player wrote.
    /// </summary>
    public BackendFailure WithoutPrompt(string prompt) =>
        prompt.Trim().Length >= 3 && Message.Contains(prompt, StringComparison.Ordinal)
            ? new BackendFailure(Message.Replace(prompt, "(the prompt)", StringComparison.Ordinal), Kind, Model)
            : this;
}
