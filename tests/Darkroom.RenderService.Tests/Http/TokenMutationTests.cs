/*
 * Sends damaged bearer tokens to a running render service over HTTP and checks how it answers. The
 * theory takes hand-built tokens from BrokenTokens and demands the same refusal and the same
 * single log line on the submit and the result endpoint. The fuzz test starts from the service's
 * own valid token, passes it through Mutate and asks only for a JSON object below status 500. Both
 * submit one good job first, so that the GET has a real id to ask for, and both send through a
 * client without default headers.
 */
using System.Text;
using System.Text.Json;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Http;

/// <summary>Tokens that do not check out, however they are broken, get the short 401 and one log line.</summary>
public sealed class TokenMutationTests
{
    /// <summary>
    /// Starts with a dot, so that a header segment put in front of it makes a token of three
    /// segments. Its last segment is fixed text that was not computed from the secret.
    /// </summary>
    private const string Unsigned = ".e30.AAAA";

    /// <summary>
    /// Each row is a label and a token; the label only serves to name the case when an assertion
    /// fails. Rows built with Tokens.Signed carry a signature made with the service's secret, so a
    /// refusal there has to come from the header, the payload or the token's form. Contents that
    /// are not UTF-8 are given as bytes, because a string could not carry them.
    /// </summary>
    public static TheoryData<string, string> BrokenTokens()
    {
        var secret = TestService.Secret;
        // Shared by the rows that break only the payload or the outer form, so the header is not
        // what gets them refused.
        const string hs256 = "{\"alg\":\"HS256\",\"typ\":\"JWT\"}";
        return new()
        {
            { "alg is a string cut short", "eyJhbGciOiL_In0.e30.AAAA" },
            { "alg holds a byte that is not UTF-8", Tokens.Segment([.. "{\"alg\":\""u8, 0xFF, .. "\"}"u8]) + Unsigned },
            { "alg is a lone surrogate", Tokens.Segment("{\"alg\":\"\\ud800\"}") + Unsigned },
            { "a header key is a lone surrogate", Tokens.Segment("{\"\\udc00\":1,\"alg\":\"HS256\"}") + Unsigned },
            { "alg is a number", Tokens.Segment("{\"alg\":256}") + Unsigned },
            { "header is an array", Tokens.Segment("[\"HS256\"]") + Unsigned },
            { "header is not JSON", Tokens.Segment("not json at all") + Unsigned },
            { "header nests deeper than any reader goes", Tokens.Segment(new string('[', 5000)) + Unsigned },
            { "header is empty", "" + Unsigned },
            { "alg none without a signature", Tokens.Segment("{\"alg\":\"none\",\"typ\":\"JWT\"}") + ".e30." },
            { "alg HS512 over an HS256 signature", Tokens.Signed(secret, "{\"alg\":\"HS512\",\"typ\":\"JWT\"}", "{\"sub\":\"p\"}") },
            { "alg in lower case", Tokens.Signed(secret, "{\"alg\":\"hs256\",\"typ\":\"JWT\"}", "{\"sub\":\"p\"}") },
            { "signed payload that is not UTF-8", Tokens.Signed(secret, Encoding.UTF8.GetBytes(hs256), [.. "{\"sub\":\""u8, 0xC3, 0x28, .. "\"}"u8]) },
            { "signed payload that is an array", Tokens.Signed(secret, hs256, "[1,2]") },
            { "signed payload that is not JSON", Tokens.Signed(secret, hs256, "sub=p") },
            { "signed payload whose expiry is text", Tokens.Signed(secret, hs256, "{\"exp\":\"tomorrow\"}") },
            { "signed payload whose expiry is a lone surrogate", Tokens.Signed(secret, hs256, "{\"exp\":\"\\ud800\"}") },
            { "signature in standard base64", Tokens.Signed(secret, hs256, "{\"sub\":\"p\"}").Replace('_', '/').Replace('-', '+') + "+/" },
            { "four segments", Tokens.Signed(secret, hs256, "{\"sub\":\"p\"}") + ".e30" },
            { "a segment of one character", "e.e30.AAAA" },
            // correctly signed, but not in the strict form
            { "signed header with bytes after its JSON", Tokens.Signed(secret, "{\"alg\":\"HS256\"}x", "{\"sub\":\"p\"}") },
            { "signed payload whose expiry is a number in text", Tokens.Signed(secret, hs256, "{\"sub\":\"p\",\"exp\":\"4102444800\"}") },
            { "signed empty payload", Tokens.Signed(secret, hs256, "") },
            { "valid token with a trailing =", Tokens.Signed(secret, hs256, "{\"sub\":\"p\"}") + "=" },
            { "signed header naming alg twice", Tokens.Signed(secret, "{\"alg\":\"none\",\"alg\":\"HS256\"}", "{\"sub\":\"p\"}") },
        };
    }

    /// <summary>
    /// Runs once per row with a service of its own, so log lines of one case cannot be counted in
    /// another.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTokens))]
    public async Task A_token_that_does_not_check_out_gets_the_short_401_and_one_log_line_on_both_endpoints(string why, string token)
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "cat");
        // Has no default Authorization header, so the broken token is the only credential sent.
        using var bare = new HttpClient { BaseAddress = service.Server.Address };
        foreach (var method in new[] { HttpMethod.Post, HttpMethod.Get })
        {
            // The GET asks for a job that exists, so an unknown id cannot be the cause of its
            // error.
            using var request = new HttpRequestMessage(method, method == HttpMethod.Post ? TestService.SubmitUrl("cat") : TestService.ResultUrl(id));
            if (method == HttpMethod.Post) request.Content = TestService.SketchForm(Sketches.CircleJpeg());
            // The normal Add parses the value and may throw on a malformed one; skipping
            // validation lets the broken token reach the server.
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
            // Taken before sending, so that Skip(before) leaves only the lines this request caused
            // and not those of the submit or the earlier method.
            var before = service.Log.Lines.Count;
            using var reply = await bare.SendAsync(request);

            await ValidationTests.AssertError(reply, 401, "not valid");
            // The log line may be written after the client already has its reply, hence a wait of
            // up to 5 seconds instead of a direct check.
            Assert.True(SpinWait.SpinUntil(() => service.Log.Lines.Skip(before).Any(line => line.Contains(" 401 ")), 5000), why);
            var logged = service.Log.Lines.Skip(before).ToList();
            // On failure the message lists the lines found, since the count alone would not show
            // what else was logged.
            Assert.True(logged.Count == 1, $"{why}: {string.Join(Environment.NewLine, logged)}");
        }
    }

    // Random single edits of a valid token: whatever they make, the answer is never a server error.
    [Fact]
    public async Task Bounded_fuzz_of_token_mutations_never_answers_5xx()
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "cat");
        using var bare = new HttpClient { BaseAddress = service.Server.Address };
        // The fixed seed makes the sequence of draws the same in each run.
        var random = new Random(9);
        // Holds the base64url characters and the dot, which keep a token plausible, and also
        // characters that do not belong in a segment, such as =, +, /, a space, a quote and a
        // percent sign.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.=+/ \"\\%";
        for (var round = 0; round < 400; round++)
        {
            // Each round starts again from the valid token, so edits do not pile up over rounds
            // and a mutant stays within three edits of it.
            var token = Mutate(service.Token, random, alphabet);
            // Even rounds poll and odd rounds submit, 200 of each.
            using var request = new HttpRequestMessage(round % 2 == 0 ? HttpMethod.Get : HttpMethod.Post,
                round % 2 == 0 ? TestService.ResultUrl(id) : TestService.SubmitUrl("cat"));
            if (request.Method == HttpMethod.Post) request.Content = TestService.SketchForm(Sketches.CircleJpeg(16));
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
            using var reply = await bare.SendAsync(request);
            var body = await reply.Content.ReadAsStringAsync();
            // An edit may draw the character that is already there and leave the token unchanged,
            // so the status is not pinned to 401. The message carries the token, which is enough
            // to replay the case.
            Assert.True((int)reply.StatusCode < 500, $"{token} → {(int)reply.StatusCode} {body}");
            // Parse throws on an empty body or one that is not JSON, so refusals have to be well
            // formed too.
            Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(body).RootElement.ValueKind);
        }
        Assert.DoesNotContain(service.Log.Lines, line => line.Contains("Exception"));
    }

    /// <summary>
    /// Applies one to three edits, each to the outcome of the one before. The token must not be
    /// empty, because a position is drawn from its length at once.
    /// </summary>
    private static string Mutate(string token, Random random, string alphabet)
    {
        var text = new StringBuilder(token);
        // The upper bound is exclusive: 1, 2 or 3 edits.
        var edits = random.Next(1, 4);
        for (var edit = 0; edit < edits; edit++)
        {
            var at = random.Next(text.Length);
            switch (random.Next(5))
            {
                case 0: text[at] = alphabet[random.Next(alphabet.Length)]; break;
                case 1: text.Remove(at, 1); break;
                // The position is below the length, so an insert lands before an existing
                // character and not after the last one.
                case 2: text.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                // Draws 0x21 to 0x7E, visible ASCII only, so no line break can get into the header
                // value.
                case 3: text[at] = (char)random.Next(0x21, 0x7F); break;
                default:
                    // a whole segment replaced by base64url of random bytes, as a header or payload of any content
                    var segments = text.ToString().Split('.');
                    // Split returns at least one element even when earlier edits removed the dots,
                    // so there is a segment to pick. With a.b.c and which = 1, only b is replaced
                    // and both dots stay.
                    var which = random.Next(segments.Length);
                    var bytes = new byte[random.Next(1, 40)];
                    random.NextBytes(bytes);
                    segments[which] = Tokens.Segment(bytes);
                    text.Clear().Append(string.Join('.', segments));
                    break;
            }
            // Removing the only character would leave nothing for the next edit to index, and the
            // method would return an empty token.
            if (text.Length == 0) text.Append('x');
        }
        return text.ToString();
    }
}
