using System.Text;
using Darkroom.RenderService.Auth;

namespace Darkroom.RenderService.Tests.Auth;

public sealed class JwtHs256Tests
{
    private static readonly DateTimeOffset now = new(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly JwtHs256 signer = new(Encoding.UTF8.GetBytes("0123456789abcdef0123456789abcdef"));

    [Fact]
    public void Issued_tokens_check_as_valid_until_their_expiry()
    {
        Assert.Equal(TokenCheck.Valid, signer.Check(signer.Issue("p"), now));
        var expiring = signer.Issue("p", now.AddSeconds(10));
        Assert.Equal(TokenCheck.Valid, signer.Check(expiring, now.AddSeconds(9)));
        Assert.Equal(TokenCheck.Expired, signer.Check(expiring, now.AddSeconds(10)));
    }

    [Theory]
    [InlineData("", TokenCheck.Malformed)]
    [InlineData("a.b", TokenCheck.Malformed)]
    [InlineData("a.b.c.d", TokenCheck.Malformed)]
    [InlineData("e30.e30.", TokenCheck.Malformed)]
    [InlineData("e30.e30.$$$", TokenCheck.Malformed)]
    [InlineData("eyJhbGciOiJub25lIn0.e30.AAAA", TokenCheck.WrongAlgorithm)]
    [InlineData("eyJhbGciOiJIUzI1NiJ9.e30.AAAA", TokenCheck.BadSignature)]
    public void Malformed_and_unsigned_tokens_are_refused(string token, TokenCheck expected) =>
        Assert.Equal(expected, signer.Check(token, now));

    [Fact]
    public void A_payload_whose_expiry_is_not_a_number_is_malformed()
    {
        var header = signer.Issue("p").Split('.')[0];
        var payload = Base64Url.Encode("{\"exp\":\"tomorrow\"}"u8);
        var signature = Base64Url.Encode(System.Security.Cryptography.HMACSHA256.HashData(
            Encoding.UTF8.GetBytes("0123456789abcdef0123456789abcdef"), Encoding.ASCII.GetBytes(header + "." + payload)));
        Assert.Equal(TokenCheck.Malformed, signer.Check($"{header}.{payload}.{signature}", now));
    }

    [Fact]
    public void A_short_secret_is_refused() =>
        Assert.Throws<ArgumentException>(() => new JwtHs256(new byte[JwtHs256.MinSecretBytes - 1]));
}
