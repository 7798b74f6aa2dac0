namespace Darkroom.Engine.Net;

/// <summary>What the background work of a request found; handed to the main thread as a whole.</summary>
internal sealed record HttpOutcome(
    HttpResult Result,
    int StatusCode,
    byte[] Body,
    string? CharSet,
    string? Error,
    bool TimedOut = false,
    bool ReplyTooLarge = false)
{
    public static HttpOutcome Failed(string error, int statusCode = 0, bool timedOut = false) =>
        new(HttpResult.ConnectionError, statusCode, Array.Empty<byte>(), null, error, timedOut);
}
