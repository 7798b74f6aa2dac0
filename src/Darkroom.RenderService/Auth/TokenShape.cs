using System.Buffers.Text;
using System.Text.Json;

namespace Darkroom.RenderService.Auth;

/// <summary>
/// The strict form of our tokens, checked before the signature: three segments of unpadded base64url; a header
/// and a payload that are each one JSON object with nothing after it and no name twice; "alg" exactly "HS256";
/// an "exp", where there is one, a whole number. The token handler alone lets odd but signed forms through.
/// </summary>
public static class TokenShape
{
    /// <summary>True when the token has the strict form; says nothing of its signature.</summary>
    public static bool IsStrict(string token)
    {
        try
        {
            return Check(token);
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or FormatException)
        {
            // text that is not valid UTF-8 or holds a lone surrogate
            return false;
        }
    }

    private static bool Check(string token)
    {
        var parts = token.Split('.');
        if (parts.Length != 3 || parts.Any(part => !IsBase64Url(part))) return false;
        if (Object(parts[0]) is not { } header) return false;
        using (header)
        {
            if (!header.RootElement.TryGetProperty("alg", out var alg) || alg.ValueKind != JsonValueKind.String || !alg.ValueEquals("HS256")) return false;
        }
        if (Object(parts[1]) is not { } payload) return false;
        using (payload)
        {
            return !payload.RootElement.TryGetProperty("exp", out var exp) || exp.ValueKind == JsonValueKind.Number && exp.TryGetInt64(out _);
        }
    }

    private static bool IsBase64Url(string part) =>
        part.Length > 0 && part.Length % 4 != 1 && part.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    // One JSON object and nothing after it (the parser refuses trailing bytes), with no member named twice.
    private static JsonDocument? Object(string part)
    {
        byte[] bytes;
        try
        {
            bytes = Base64Url.DecodeFromChars(part);
        }
        catch (FormatException)
        {
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            return null;
        }
        var root = document.RootElement;
        try
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            if (root.ValueKind == JsonValueKind.Object && root.EnumerateObject().All(member => names.Add(member.Name))) return document;
        }
        catch (InvalidOperationException)
        {
        }
        document.Dispose();
        return null;
    }
}
