namespace Darkroom.RenderService.Jobs;

/// <summary>The job store cannot be reached right now; the client should try again shortly.</summary>
public sealed class JobStoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
