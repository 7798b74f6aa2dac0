namespace Darkroom.RenderService.Backends;

/// <summary>A back end could not make a job's picture; the message is the short reason logged and given to the poll.</summary>
public sealed class BackendFailure(string reason) : Exception(reason)
{
    /// <summary>
    /// The same failure with the prompt taken out of its reason, where a server echoed it back: the
    /// service's log never holds what the player wrote.
    /// </summary>
    public BackendFailure WithoutPrompt(string prompt) =>
        prompt.Trim().Length >= 3 && Message.Contains(prompt, StringComparison.Ordinal)
            ? new BackendFailure(Message.Replace(prompt, "(the prompt)", StringComparison.Ordinal))
            : this;
}
