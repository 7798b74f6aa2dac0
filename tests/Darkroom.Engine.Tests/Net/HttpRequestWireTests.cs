/*
 * Drives the HTTP transport over loopback sockets, where refused ports, broken replies, multipart
 * bodies and redirects are real. The nested fixture starts one server with a route for each case,
 * and xUnit shares it between the tests of the class. A test builds a request and hands it to
 * Complete, which sends it and polls until it ends; the test then checks the client's result, in
 * places against the server's own record, read through To. That record outlives a single test, so
 * checks take its last entry or compare counts from before and after.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Darkroom.Engine.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using HttpRequest = Darkroom.Engine.Net.HttpRequest;
using Xunit;

namespace Darkroom.Engine.Tests.Net;

/// <summary>What only a real socket shows: the network transport against a real server on a loopback port.</summary>
public sealed class HttpRequestWireTests : IClassFixture<HttpRequestWireTests.Server>
{
    private readonly LoopbackServer server;

    public HttpRequestWireTests(Server fixture)
    {
        server = fixture.Loopback;
    }

    public sealed class Server : IDisposable
    {
        public LoopbackServer Loopback { get; } = LoopbackServer.Start(Map);

        public void Dispose() => Loopback.Dispose();

        private static void Map(WebApplication app)
        {
            app.MapGet("/hello", () => Results.Text("hello, darkroom ✎", "text/plain; charset=utf-8"));
            // Promises 5,000 bytes but sends 100. The flush pushes those out before the abort, so
            // the client can see a reply that starts and then breaks off short of its declared
            // length.
            app.MapGet("/cut", async (HttpContext context) =>
            {
                context.Response.ContentLength = 5_000;
                await context.Response.Body.WriteAsync(new byte[100]);
                await context.Response.Body.FlushAsync();
                context.Abort();
            });
            // Not permanent plus preserveMethod gives status 307, which asks a client to repeat
            // the POST with its body at /upload. A client that followed it would therefore leave a
            // trace there.
            app.MapPost("/moved", () => Results.Redirect("/upload", permanent: false, preserveMethod: true));
            app.MapPost("/upload", async (HttpContext context) =>
            {
                // Reports back what the server's own form parser made of the body, so the test
                // compares against an independent reader. File bytes travel as Base64 because JSON
                // cannot hold raw binary.
                var form = await context.Request.ReadFormAsync();
                var files = form.Files.Select(file =>
                {
                    using var stream = file.OpenReadStream();
                    using var copy = new MemoryStream();
                    stream.CopyTo(copy);
                    return new { field = file.Name, fileName = file.FileName, contentType = file.ContentType, disposition = file.ContentDisposition, bytes = Convert.ToBase64String(copy.ToArray()) };
                }).ToArray();
                var fields = form.ToDictionary(pair => pair.Key, pair => pair.Value.ToString());
                return Results.Json(new { contentType = context.Request.ContentType, query = context.Request.Query["prompt"].ToString(), files, fields });
            });
        }
    }

    [Fact]
    public void A_get_through_the_shared_transport_succeeds_and_headers_reach_the_server()
    {
        using var request = Complete(HttpRequest.Get(server.Url("/hello")).SetHeader("Authorization", "Bearer a.b.c"));

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal("hello, darkroom ✎", request.Text);
        Assert.Equal("Bearer a.b.c", server.To("/hello").Last().Headers["Authorization"]);
    }

    [Fact]
    public void A_refused_connection_and_one_lost_halfway_through_the_reply_are_connection_errors()
    {
        using var refused = Complete(HttpRequest.Get($"http://127.0.0.1:{FreePort()}/api"));
        // whether the status line got out before the reset is up to the server, so only the outcome is checked
        using var cut = Complete(HttpRequest.Get(server.Url("/cut")));

        Assert.Equal((HttpResult.ConnectionError, 0), (refused.Result, refused.StatusCode));
        Assert.Equal(HttpResult.ConnectionError, cut.Result);
        // The reply may have delivered up to 100 bytes before it broke, yet none of them are
        // exposed: a partial body must not pass for a whole one.
        Assert.Empty(cut.Bytes);
        Assert.False(string.IsNullOrEmpty(refused.Error) || string.IsNullOrEmpty(cut.Error));
    }

    [Fact]
    public void A_multipart_post_is_read_by_a_real_server_exactly_as_sent()
    {
        // The cast wraps at 256, so each byte value occurs 16 times (4096 / 256), including zero,
        // CR and LF, which would show any text conversion or line-based handling of the body.
        var image = Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray();
        var request = HttpRequest.PostMultipart(server.Url("/upload?prompt=a%20cat%20on%20a%20mat&ddim_steps=20"), new[]
        {
            FormPart.File("file", "file.jpg", "image/jpg", image),
            FormPart.Field("note", "née à Paris"),
        });

        Complete(request);

        Assert.Equal(HttpResult.Success, request.Result);
        using var reply = JsonDocument.Parse(request.Text);
        var root = reply.RootElement;
        Assert.StartsWith("multipart/form-data; boundary=", root.GetProperty("contentType").GetString());
        // The recorded query is still escaped, which proves the URL was not re-encoded on the way;
        // the next check shows that the server decodes it to the intended text.
        Assert.Equal("?prompt=a%20cat%20on%20a%20mat&ddim_steps=20", server.To("/upload").Last().Query);
        Assert.Equal("a cat on a mat", root.GetProperty("query").GetString());
        var file = Assert.Single(root.GetProperty("files").EnumerateArray());
        Assert.Equal("file", file.GetProperty("field").GetString());
        Assert.Equal("file.jpg", file.GetProperty("fileName").GetString());
        Assert.Equal("image/jpg", file.GetProperty("contentType").GetString());
        Assert.Equal("form-data; name=\"file\"; filename=\"file.jpg\"", file.GetProperty("disposition").GetString());
        Assert.Equal(image, Convert.FromBase64String(file.GetProperty("bytes").GetString()!));
        Assert.Equal("née à Paris", root.GetProperty("fields").GetProperty("note").GetString());
    }

    [Fact]
    public void A_redirect_is_not_followed_and_the_body_is_not_sent_again()
    {
        // Other tests post to /upload on the same server, so only a change in the count means that
        // the redirect was followed.
        var before = server.To("/upload").Count();
        using var request = Complete(HttpRequest.PostMultipart(server.Url("/moved"), [FormPart.File("file", "file.jpg", "image/jpg", [1, 2, 3])]));

        Assert.Equal((HttpResult.ProtocolError, 307), (request.Result, request.StatusCode));
        Assert.Equal(before, server.To("/upload").Count());
    }

    /// <summary>
    /// Sends the request and blocks until it is complete, failing the test after 20,000 frames
    /// instead of hanging. It returns the same request, so callers can wrap the call in a using
    /// declaration.
    /// </summary>
    private static HttpRequest Complete(HttpRequest request)
    {
        request.Send();
        // a frame loop on this thread, as the runtime tests requests once per frame
        Assert.True(Frames.RunUntil(() => request.IsComplete, () => { }, maxFrames: 20_000), "the request never ended");
        return request;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is stopped before the number is
        // returned, so a connection to it finds nobody listening and is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
