using Darkroom.RenderService.Auth;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Darkroom.RenderService.Http;

/// <summary>Checks the "Authorization: Bearer" header of every API request; the token itself is never logged or echoed.</summary>
public static class BearerCheck
{
    /// <summary>Null when the request carries a valid token, else the refusal to answer with.</summary>
    public static ApiError? Refusal(HttpRequest request, JwtHs256 signer, DateTimeOffset now)
    {
        var headers = request.Headers.Authorization;
        if (headers.Count == 0) return Unauthorized("missing bearer token");
        if (headers.Count > 1) return Unauthorized("more than one Authorization header");
        var value = headers[0] ?? "";
        const string scheme = "Bearer ";
        if (!value.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || value.Length == scheme.Length)
            return Unauthorized("the Authorization header must be \"Bearer <token>\"");
        return signer.Check(value[scheme.Length..].Trim(), now) switch
        {
            TokenCheck.Valid => null,
            TokenCheck.Expired => Unauthorized("the token has expired"),
            _ => Unauthorized("the token is not valid"),
        };
    }

    /// <summary>Adds the challenge header that goes with a 401.</summary>
    public static void Challenge(HttpResponse response) =>
        response.Headers[HeaderNames.WWWAuthenticate] = "Bearer error=\"invalid_token\"";

    private static ApiError Unauthorized(string message) => new(StatusCodes.Status401Unauthorized, message);
}
