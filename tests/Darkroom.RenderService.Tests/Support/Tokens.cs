using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>Hand-built tokens, signed here with HMAC-SHA256 so the tests do not lean on the code they check.</summary>
public static class Tokens
{
    public static string Segment(ReadOnlySpan<byte> bytes) => Base64Url.EncodeToString(bytes);

    public static string Segment(string json) => Segment(Encoding.UTF8.GetBytes(json));

    /// <summary>Header and payload bytes exactly as given, with a correct signature for <paramref name="secret"/>.</summary>
    public static string Signed(byte[] secret, ReadOnlySpan<byte> header, ReadOnlySpan<byte> payload)
    {
        var signingInput = Segment(header) + "." + Segment(payload);
        return signingInput + "." + Segment(HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes(signingInput)));
    }

    public static string Signed(byte[] secret, string header, string payload) =>
        Signed(secret, Encoding.UTF8.GetBytes(header), Encoding.UTF8.GetBytes(payload));
}
