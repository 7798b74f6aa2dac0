/*
 * Converts bytes to base64 text with '-' and '_' in place of '+' and '/' and no '=' padding, and
 * back, leaving the bytes empty when decoding fails.
 */
namespace Darkroom.RenderService.Auth;

/// <summary>Unpadded base64url, as JSON Web Tokens use it.</summary>
internal static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static bool TryDecode(string text, out byte[] bytes)
    {
        bytes = [];
        // A remainder of 1 holds six bits, too few for a byte.
        if (text.Length % 4 == 1) return false;
        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        }
        var padded = text.Replace('-', '+').Replace('_', '/') + new string('=', (4 - text.Length % 4) % 4);
        try
        {
            bytes = Convert.FromBase64String(padded);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
