using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Darkroom.RenderService.Auth;

/// <summary>Issues and checks HS256 JSON Web Tokens signed with one shared secret.</summary>
public sealed class JwtHs256
{
    /// <summary>The shortest secret accepted, in bytes: HS256 wants a key at least as long as its hash.</summary>
    public const int MinSecretBytes = 32;

    private static readonly byte[] headerSegment = Encoding.ASCII.GetBytes(Base64Url.Encode("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"u8));
    private readonly byte[] secret;

    /// <summary>Wraps the secret; it must be at least <see cref="MinSecretBytes"/> long.</summary>
    public JwtHs256(byte[] secret)
    {
        if (secret.Length < MinSecretBytes)
            throw new ArgumentException($"The signing secret must be at least {MinSecretBytes} bytes long.", nameof(secret));
        this.secret = (byte[])secret.Clone();
    }

    /// <summary>A token for the subject, without expiry when <paramref name="expiresAt"/> is null.</summary>
    public string Issue(string subject, DateTimeOffset? expiresAt = null)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("sub", subject);
            if (expiresAt is { } exp) json.WriteNumber("exp", exp.ToUnixTimeSeconds());
            json.WriteEndObject();
        }
        var signingInput = Encoding.ASCII.GetString(headerSegment) + "." + Base64Url.Encode(buffer.ToArray());
        return signingInput + "." + Base64Url.Encode(Sign(Encoding.ASCII.GetBytes(signingInput)));
    }

    /// <summary>Checks the token's form, algorithm, signature and, when it has one, its expiry against <paramref name="now"/>.</summary>
    public TokenCheck Check(string token, DateTimeOffset now)
    {
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0 || parts[2].Length == 0)
            return TokenCheck.Malformed;
        if (!Base64Url.TryDecode(parts[0], out var header) || !Base64Url.TryDecode(parts[1], out var payload)
            || !Base64Url.TryDecode(parts[2], out var signature))
            return TokenCheck.Malformed;
        if (!HasHs256Header(header)) return TokenCheck.WrongAlgorithm;

        var expected = Sign(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        if (!CryptographicOperations.FixedTimeEquals(expected, signature)) return TokenCheck.BadSignature;

        return ReadExpiry(payload, out var exp) switch
        {
            false => TokenCheck.Malformed,
            true when exp is { } seconds && now.ToUnixTimeSeconds() >= seconds => TokenCheck.Expired,
            _ => TokenCheck.Valid,
        };
    }

    private byte[] Sign(byte[] signingInput) => HMACSHA256.HashData(secret, signingInput);

    private static bool HasHs256Header(byte[] header)
    {
        try
        {
            using var doc = JsonDocument.Parse(header);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("alg", out var alg)
                && alg.ValueKind == JsonValueKind.String && alg.GetString() == "HS256";
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // False when the payload is not a JSON object or its "exp" is not a number.
    private static bool ReadExpiry(byte[] payload, out long? exp)
    {
        exp = null;
        try
        {
            using var doc = JsonDocument.Parse(payload);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (!doc.RootElement.TryGetProperty("exp", out var value)) return true;
            if (value.ValueKind != JsonValueKind.Number) return false;
            if (value.TryGetInt64(out var whole)) exp = whole;
            else exp = (long)Math.Floor(Math.Clamp(value.GetDouble(), long.MinValue, long.MaxValue));
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
