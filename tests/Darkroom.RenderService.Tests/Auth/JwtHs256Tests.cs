using System.Text;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Auth;

public sealed class JwtHs256Tests
{
    private static readonly DateTimeOffset now = new(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly byte[] secret = Encoding.UTF8.GetBytes("0123456789abcdef0123456789abcdef");
    private readonly JwtHs256 signer = new(secret);

    [Fact]
    public void Issued_tokens_check_as_valid_until_their_expiry()
    {
        Assert.Equal(TokenCheck.Valid, signer.Check(signer.Issue("p"), now));
        var expiring = signer.Issue("p", now.AddSeconds(10));
        Assert.Equal(TokenCheck.Valid, signer.Check(expiring, now.AddSeconds(9)));
        Assert.Equal(TokenCheck.Expired, signer.Check(expiring, now.AddSeconds(10)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a.b")]
    [InlineData("a.b.c.d")]
    [InlineData("e30.e30.")]
    [InlineData("e30.e30.$$$")]
    [InlineData("eyJhbGciOiJub25lIn0.e30.AAAA")]
    [InlineData("eyJhbGciOiJub25lIn0.e30.")]
    [InlineData("eyJhbGciOiJIUzI1NiJ9.e30.AAAA")]
    public void Malformed_and_unsigned_tokens_are_refused(string token) =>
        Assert.Contains(signer.Check(token, now), new[] { TokenCheck.Malformed, TokenCheck.WrongAlgorithm, TokenCheck.BadSignature });

    [Fact]
    public void Only_HS256_is_accepted_even_when_the_signature_is_right()
    {
        var payload = "{\"sub\":\"p\"}";
        Assert.Equal(TokenCheck.Valid, signer.Check(Tokens.Signed(secret, "{\"alg\":\"HS256\"}", payload), now));
        foreach (var alg in new[] { "HS384", "HS512", "hs256", "none", "RS256" })
            Assert.NotEqual(TokenCheck.Valid, signer.Check(Tokens.Signed(secret, $"{{\"alg\":\"{alg}\"}}", payload), now));
    }

    // Tokens handed out before the check moved to the platform's handler: the embedded pair from a config
    // folder, and one printed by the "token" command with an expiry.
    [Theory]
    [InlineData("render-secret", "render-token")]
    [InlineData("standalone-secret", "standalone-token")]
    public void Tokens_issued_by_the_earlier_code_still_check_as_valid(string secretFile, string tokenFile)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "TokensBefore");
        var old = ServiceCredentials.SignerFromSecretText(File.ReadAllText(Path.Combine(folder, secretFile)));
        var token = File.ReadAllText(Path.Combine(folder, tokenFile)).Trim();
        Assert.Equal(TokenCheck.Valid, old.Check(token, DateTimeOffset.UtcNow));
        Assert.Equal(TokenCheck.BadSignature, signer.Check(token, DateTimeOffset.UtcNow));
    }

    // The same subject and secret give the same bytes as before, so the embedded token keeps the shipped length.
    [Fact]
    public void Issued_tokens_are_byte_for_byte_those_of_the_earlier_code()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "TokensBefore");
        var old = ServiceCredentials.SignerFromSecretText(File.ReadAllText(Path.Combine(folder, "render-secret")));
        Assert.Equal(File.ReadAllText(Path.Combine(folder, "render-token")).Trim(), old.Issue("darkroom"));
    }

    [Fact]
    public void A_payload_whose_expiry_is_not_a_number_is_malformed()
    {
        var header = signer.Issue("p").Split('.')[0];
        var payload = Tokens.Segment("{\"exp\":\"tomorrow\"}"u8);
        var signature = Tokens.Segment(System.Security.Cryptography.HMACSHA256.HashData(
            Encoding.UTF8.GetBytes("0123456789abcdef0123456789abcdef"), Encoding.ASCII.GetBytes(header + "." + payload)));
        Assert.Equal(TokenCheck.Malformed, signer.Check($"{header}.{payload}.{signature}", now));
    }

    [Fact]
    public void A_short_secret_is_refused() =>
        Assert.Throws<ArgumentException>(() => new JwtHs256(new byte[JwtHs256.MinSecretBytes - 1]));
}
