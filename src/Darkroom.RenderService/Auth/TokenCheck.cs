namespace Darkroom.RenderService.Auth;

/// <summary>The outcome of checking a bearer token.</summary>
public enum TokenCheck
{
    Valid,
    Malformed,
    WrongAlgorithm,
    BadSignature,
    Expired,
}
