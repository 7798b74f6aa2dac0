using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Darkroom.RenderService.Auth;

/// <summary>Issues and checks HS256 JSON Web Tokens signed with one shared secret, on the platform's token handler.</summary>
public sealed class JwtHs256
{
    /// <summary>The shortest secret accepted, in bytes: HS256 wants a key at least as long as its hash.</summary>
    public const int MinSecretBytes = 32;

    private static readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly SymmetricSecurityKey key;
    private readonly string serviceId;
    private readonly SigningCredentials signing;

    /// <summary>Wraps the secret; it must be at least <see cref="MinSecretBytes"/> long.</summary>
    public JwtHs256(byte[] secret)
    {
        if (secret.Length < MinSecretBytes)
            throw new ArgumentException($"The signing secret must be at least {MinSecretBytes} bytes long.", nameof(secret));
        key = new SymmetricSecurityKey((byte[])secret.Clone());
        signing = new SigningCredentials(key, SecurityAlgorithms.HmacSha256);
        serviceId = Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(secret, "darkroom service id"u8))[..16];
    }

    /// <summary>
    /// A short name that every process with the same secret shares and that tells nothing of the secret: it
    /// keeps one service's keys in a shared Redis apart from another's, and the log shows it so an operator can
    /// see which machines belong together.
    /// </summary>
    public string ServiceId => serviceId;

    /// <summary>A token for the subject, without expiry when <paramref name="expiresAt"/> is null.</summary>
    public string Issue(string subject, DateTimeOffset? expiresAt = null)
    {
        // Written by hand so the payload is exactly {"sub":…[,"exp":…]}: tokens stay as short as those already handed out.
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("sub", subject);
            if (expiresAt is { } exp) json.WriteNumber("exp", exp.ToUnixTimeSeconds());
            json.WriteEndObject();
        }
        return handler.CreateToken(System.Text.Encoding.UTF8.GetString(buffer.ToArray()), signing);
    }

    /// <summary>Checks the token's strict form (<see cref="TokenShape"/>), algorithm, signature and, when it has one, its expiry against <paramref name="now"/>.</summary>
    public TokenCheck Check(string token, DateTimeOffset now)
    {
        if (!TokenShape.IsStrict(token)) return TokenCheck.Malformed;
        var parameters = new TokenValidationParameters
        {
            IssuerSigningKey = key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = false,
            ValidateIssuer = false,
            ValidateAudience = false,
            ValidateLifetime = true,
            // Against the service's own clock, and expired from its expiry second on, as the standard has it.
            LifetimeValidator = (_, expires, _, _) => expires is not { } end || now.UtcDateTime < end
                ? true
                : throw new SecurityTokenExpiredException("the token has expired"),
        };
        // With a symmetric key the handler completes at once; its failures come back in the result, not as exceptions.
        var result = handler.ValidateTokenAsync(token, parameters).GetAwaiter().GetResult();
        return result.IsValid ? TokenCheck.Valid : result.Exception switch
        {
            SecurityTokenExpiredException => TokenCheck.Expired,
            SecurityTokenInvalidAlgorithmException => TokenCheck.WrongAlgorithm,
            SecurityTokenInvalidSignatureException or SecurityTokenSignatureKeyNotFoundException => TokenCheck.BadSignature,
            _ => TokenCheck.Malformed,
        };
    }
}
