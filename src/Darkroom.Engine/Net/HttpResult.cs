namespace Darkroom.Engine.Net;

/// <summary>How an <see cref="HttpRequest"/> ended.</summary>
public enum HttpResult
{
    /// <summary>Not sent yet, or its end has not been seen on the main thread yet.</summary>
    InProgress,

    /// <summary>The server answered with a 2xx status and the whole reply was read.</summary>
    Success,

    /// <summary>
    /// No usable answer arrived: the address was invalid, the connection was refused or lost, the name did
    /// not resolve, the time-out passed, or the request was aborted.
    /// </summary>
    ConnectionError,

    /// <summary>The server answered, but with a status outside 2xx, or with a reply larger than the cap.</summary>
    ProtocolError,
}
