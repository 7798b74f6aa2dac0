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

    /// <summary>
    /// Who sent an accepted request, for limits per token: a digest of the bearer token (32 hex digits), so
    /// the token itself is never stored or shown.
    /// </summary>
    public static string Owner(HttpRequest request)
    {
        var value = request.Headers.Authorization.ToString();
        var token = value.Length > "Bearer ".Length ? value["Bearer ".Length..].Trim() : "";
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)))[..32];
    }

    /// <summary>Adds the challenge header that goes with a 401.</summary>
    public static void Challenge(HttpResponse response) =>
        response.Headers[HeaderNames.WWWAuthenticate] = "Bearer error=\"invalid_token\"";

    private static ApiError Unauthorized(string message) => new(StatusCodes.Status401Unauthorized, message);
}
