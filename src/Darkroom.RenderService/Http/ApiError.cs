namespace Darkroom.RenderService.Http;

/// <summary>A refusal with its HTTP status and a short message that names the problem.</summary>
public sealed class ApiError(int status, string message) : Exception(message)
{
    /// <summary>The HTTP status code to answer with.</summary>
    public int Status { get; } = status;
}
