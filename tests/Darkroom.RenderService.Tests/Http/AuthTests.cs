/*
 * Checks who gets past the bearer token test on the submit and result endpoints, and what the log
 * keeps of a request. BadCredentials builds the headers that must be refused, each with a part of
 * the expected message, and the theory sends every one to both endpoints. The requests under test
 * go through a plain HttpClient, so that no other credentials are added. Expiry times are set
 * relative to TestService.ClockStart, not to the machine's time.
 */
using System.Net.Http.Headers;
using System.Text;
using Darkroom.RenderService.Auth;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Http;

public sealed class AuthTests
{
    /// <summary>
    /// Each row holds a name, the header value and a part of the error. A null value means that no
    /// header is sent, which must read differently from a malformed one.
    /// </summary>
    public static TheoryData<string, string?, string> BadCredentials()
    {
        var right = new JwtHs256(TestService.Secret);
        var other = new JwtHs256(Encoding.UTF8.GetBytes("another secret that is just as long as the first one"));
        var valid = right.Issue("player");
        var parts = valid.Split('.');
        // Keeps the valid payload but declares no algorithm and leaves the signature empty after
        // the last dot, so it still has three segments.
        var unsigned = Tokens.Segment("{\"alg\":\"none\",\"typ\":\"JWT\"}"u8) + "." + parts[1] + ".";
        // Joins the header and signature of a valid token to another payload; the signature no
        // longer covers what the token says.
        var forged = parts[0] + "." + Tokens.Segment("{\"sub\":\"admin\"}"u8) + "." + parts[2];
        return new()
        {
            { "no header", null, "missing bearer token" },
            { "basic scheme", "Basic dXNlcjpwYXNz", "must be \"Bearer <token>\"" },
            { "bearer without token", "Bearer ", "must be \"Bearer <token>\"" },
            { "not a token", "Bearer not.a.jwt!", "not valid" },
            { "other secret", "Bearer " + other.Issue("player"), "not valid" },
            { "changed payload", "Bearer " + forged, "not valid" },
            { "alg none", "Bearer " + unsigned, "not valid" },
            { "expired", "Bearer " + right.Issue("player", TestService.ClockStart.AddMinutes(-1)), "expired" },
        };
    }

    /// <summary>
    /// A job is first submitted with a good token, so the GET asks for an id that exists and a 401
    /// cannot be mistaken for an unknown job.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCredentials))]
    public async Task Requests_without_a_good_token_get_401_on_both_endpoints(string why, string? authorization, string message)
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker);
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "cat");

        using var post = new HttpRequestMessage(HttpMethod.Post, TestService.SubmitUrl("cat")) { Content = TestService.SketchForm(Sketches.CircleJpeg()) };
        using var get = new HttpRequestMessage(HttpMethod.Get, TestService.ResultUrl(id));
        foreach (var request in new[] { post, get })
        {
            request.Headers.Authorization = null;
            // Skipping validation lets malformed values, such as a scheme without a token, reach
            // the server as written.
            if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var bare = new HttpClient { BaseAddress = service.Server.Address };
            using var reply = await bare.SendAsync(request);
            await ValidationTests.AssertError(reply, 401, message);
            Assert.Contains("Bearer", reply.Headers.WwwAuthenticate.ToString());
            var body = await reply.Content.ReadAsStringAsync();
            // The slice drops the 7 characters of "Bearer ". The short fixed values have at most
            // 18 characters and are passed over, so this covers the built tokens: the reply must
            // not repeat them.
            if (authorization is { Length: > 20 }) Assert.DoesNotContain(authorization[7..], body);
        }
        // The single entry is the job submitted at the start; a refused POST must not get as far
        // as the maker.
        Assert.Single(maker.Seen);
        _ = why;
    }

    /// <summary>
    /// The counterpart of the expired row: the expiry lies an hour after the clock's start instead
    /// of a minute before it.
    /// </summary>
    [Fact]
    public async Task A_token_with_a_future_expiry_is_accepted()
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        var token = service.Signer.Issue("player", TestService.ClockStart.AddHours(1));
        using var request = new HttpRequestMessage(HttpMethod.Post, TestService.SubmitUrl("cat")) { Content = TestService.SketchForm(Sketches.CircleJpeg()) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var bare = new HttpClient { BaseAddress = service.Server.Address };
        using var reply = await bare.SendAsync(request);
        Assert.True(reply.IsSuccessStatusCode);
    }

    [Fact]
    public async Task The_log_has_one_line_per_request_with_its_id_and_never_the_token_or_prompt()
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        var id = await service.SubmitAsync(Sketches.CircleJpeg(), "secret garden prompt");
        await service.AwaitResultAsync(id);
        using var bare = new HttpClient { BaseAddress = service.Server.Address };
        // The added letter spoils the signature but leaves the payload segment whole, so the
        // search below would also find this refused token in the log.
        bare.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Bearer " + service.Token + "x");
        using var refused = await bare.GetAsync(TestService.ResultUrl(id));

        var lines = service.Log.Lines.ToList();
        var requestLines = lines.Where(line => line.Contains("/api/v1/")).ToList();
        Assert.Contains(requestLines, line => line.StartsWith("POST /api/v1/algorithms/scribble2image/predict 200 ") && line.EndsWith("request_uid=" + id));
        Assert.Contains(requestLines, line => line.StartsWith("GET /api/v1/algorithms/scribble2image/predict/result 200 ") && line.Contains(" ms request_uid=" + id));
        Assert.Contains(requestLines, line => line.StartsWith("GET /api/v1/algorithms/scribble2image/predict/result 401 "));
        var tokenBody = service.Token.Split('.')[1];
        // Runs over all captured lines, not just the request lines, so a message from elsewhere in
        // the service may not leak the token or prompt either.
        Assert.All(lines, line =>
        {
            Assert.DoesNotContain(tokenBody, line);
            Assert.DoesNotContain("secret garden", line);
        });
    }
}
