namespace Darkroom.RenderService.Backends;

/// <summary>A back end could not make a job's picture; the message is the short reason logged and given to the poll.</summary>
public sealed class BackendFailure(string reason) : Exception(reason);
