/*
 * Runs HttpRequest against a real loopback server and checks how the different ways a request can
 * end show up in its result, status code, error and body. Most tests create a request, hand it to
 * Complete, which sends it and polls IsComplete, and only then read the outcome. Sending and
 * polling stay on the test's own thread, because a request shows its end only to the thread that
 * created it. The server is shared by the whole class, but its routes keep nothing between calls,
 * so the tests don't affect one another.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Darkroom.Engine.Net;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.Tests.Scene;
using Xunit;

namespace Darkroom.Engine.Tests.Net;

public sealed class HttpRequestTests : IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer server;

    /// <summary>
    /// xunit makes a new instance of this class for each test case but passes the same server to
    /// all of them.
    /// </summary>
    public HttpRequestTests(LoopbackServer server)
    {
        this.server = server;
    }

    [Theory]
    [InlineData("/hello", "hello, darkroom ✎")]
    [InlineData("/latin1", "café")]
    public void A_get_succeeds_with_status_text_and_bytes(string path, string expected)
    {
        using var request = Complete(HttpRequest.Get(server.Url(path)));

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        // The /latin1 route sends é as one byte, so this text is right only if the charset in the
        // reply's Content-Type is used for decoding.
        Assert.Equal(expected, request.Text);
        Assert.NotEmpty(request.Bytes);
        Assert.Null(request.Error);
    }

    [Fact]
    public void A_server_error_is_a_protocol_error_that_keeps_its_body()
    {
        using var request = Complete(HttpRequest.Get(server.Url("/fail")));

        Assert.Equal(HttpResult.ProtocolError, request.Result);
        Assert.Equal(500, request.StatusCode);
        Assert.Equal("{\"error\":\"the picture maker broke\"}", request.Text);
        Assert.Contains("500", request.Error);
        // These flags mark other kinds of failure, so a plain 500 must leave both unset.
        Assert.False(request.TimedOut || request.ReplyTooLarge);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        // Nothing listens on this port once FreePort has released it, so the connection is
        // refused.
        var closedPort = FreePort();

        using var request = Complete(HttpRequest.Get($"http://127.0.0.1:{closedPort}/api"));

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // No status line arrived, so the code stays 0.
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Bytes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void An_invalid_address_fails_as_a_connection_error_without_throwing(string url)
    {
        // Neither Get nor Send may throw here, so a caller can treat a bad address like a failed
        // connection. The ftp and file rows are well-formed addresses and are turned down all the
        // same.
        using var request = Complete(HttpRequest.Get(url));

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Contains("Invalid URL", request.Error);
    }

    [Fact]
    public void A_reply_slower_than_the_time_out_is_a_connection_error_marked_timed_out()
    {
        var request = HttpRequest.Get(server.Url("/slow"));
        // The route waits 20 seconds before it answers, so 200 ms runs out first. The limit has to
        // be set before Complete sends the request, since setting it afterwards throws.
        request.Timeout = TimeSpan.FromMilliseconds(200);

        Complete(request);

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.True(request.TimedOut);
        Assert.Contains("timed out", request.Error);
    }

    [Theory]
    [InlineData("/large")]
    [InlineData("/large-chunked")]
    public void A_reply_over_the_cap_is_a_protocol_error_and_one_at_the_cap_succeeds(string path)
    {
        var over = HttpRequest.Get(server.Url(path));
        // One byte less than the 300,000 of the reply makes it too large, while a cap equal to its
        // length still lets it through.
        over.MaxReplyBytes = LoopbackServer.LargeReplyBytes - 1;
        var exact = HttpRequest.Get(server.Url(path));
        exact.MaxReplyBytes = LoopbackServer.LargeReplyBytes;

        Complete(over);
        Complete(exact);

        Assert.Equal(HttpResult.ProtocolError, over.Result);
        Assert.True(over.ReplyTooLarge);
        // The status line came in before the cap was passed, so the code is 200 although the
        // result is an error and no partial body is handed out.
        Assert.Equal(200, over.StatusCode);
        Assert.Empty(over.Bytes);
        Assert.Equal(HttpResult.Success, exact.Result);
        Assert.Equal(LoopbackServer.LargeReply, exact.Bytes);
    }

    [Fact]
    public void A_connection_lost_halfway_through_the_reply_is_a_connection_error()
    {
        using var request = Complete(HttpRequest.Get(server.Url("/cut")));

        // whether the status line got out before the reset is up to the server, so only the outcome is checked
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // Any of the 100 bytes that did arrive are dropped, so a cut reply can't be taken for a
        // whole one.
        Assert.Empty(request.Bytes);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void Headers_reach_the_server_and_a_later_value_replaces_an_earlier_one()
    {
        // Header names match without regard to case, so the second Authorization replaces the
        // first. If both were sent, the server would echo the two values joined together.
        var request = HttpRequest.Get(server.Url("/headers"))
            .SetHeader("Authorization", "Bearer first")
            .SetHeader("authorization", "Bearer a.b.c")
            .SetHeader("X-Darkroom", "sketch");

        Complete(request);

        using var reply = JsonDocument.Parse(request.Text);
        Assert.Equal("Bearer a.b.c", reply.RootElement.GetProperty("authorization").GetString());
        Assert.Equal("sketch", reply.RootElement.GetProperty("custom").GetString());
    }

    [Fact]
    public void Headers_that_could_break_the_request_are_refused()
    {
        var request = HttpRequest.Get(server.Url("/headers"));

        // A line break in a value would end the header and begin a new one in the request.
        Assert.Throws<ArgumentException>(() => request.SetHeader("X-Darkroom", "a\r\nX-Injected: 1"));
        Assert.Throws<ArgumentException>(() => request.SetHeader("Bad Name", "1"));
        // Content-Type is refused even with an ordinary value. For a multipart post it has to
        // carry the boundary, which the caller doesn't know.
        Assert.Throws<ArgumentException>(() => request.SetHeader("Content-Type", "text/plain"));
        // A quote would close the name early inside the part's Content-Disposition, and a line
        // break in the file name would end that header line.
        Assert.Throws<ArgumentException>(() => FormPart.File("file\"; x=\"y", "file.jpg", "image/jpg", new byte[1]));
        Assert.Throws<ArgumentException>(() => FormPart.File("file", "file\r\n.jpg", "image/jpg", new byte[1]));

        // Sending freezes the request: changing a header or the time-out and sending again are all
        // refused from here on.
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.SetHeader("X-Darkroom", "late"));
        Assert.Throws<InvalidOperationException>(() => request.Timeout = TimeSpan.FromSeconds(1));
        Assert.Throws<InvalidOperationException>(() => request.Send());
        // The request is already under way, so Complete may only wait for it; another Send would
        // throw.
        Complete(request, alreadySent: true);
    }

    [Fact]
    public void A_multipart_post_delivers_every_part_as_sent()
    {
        // The bytes run from 0 to 255 sixteen times, so they include zeros, line breaks and
        // sequences that aren't valid UTF-8, which any conversion to text would damage.
        var image = Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray();
        var request = HttpRequest.PostMultipart(server.Url("/upload?prompt=a%20cat%20on%20a%20mat&ddim_steps=20"), new[]
        {
            FormPart.File("file", "file.jpg", "image/jpg", image),
            FormPart.Field("note", "née à Paris"),
        }).SetHeader("Authorization", "Bearer t");

        Complete(request);

        Assert.Equal(HttpResult.Success, request.Result);
        using var reply = JsonDocument.Parse(request.Text);
        var root = reply.RootElement;
        Assert.StartsWith("multipart/form-data; boundary=", root.GetProperty("contentType").GetString());
        // The query must arrive escaped just as it was written; escaping it a second time would
        // turn %20 into %2520.
        Assert.Equal("?prompt=a%20cat%20on%20a%20mat&ddim_steps=20", root.GetProperty("rawQuery").GetString());
        Assert.Equal("a cat on a mat", root.GetProperty("query").GetString());
        var file = Assert.Single(root.GetProperty("files").EnumerateArray());
        Assert.Equal("file", file.GetProperty("field").GetString());
        Assert.Equal("file.jpg", file.GetProperty("fileName").GetString());
        Assert.Equal("image/jpg", file.GetProperty("contentType").GetString());
        Assert.Equal("form-data; name=\"file\"; filename=\"file.jpg\"", file.GetProperty("disposition").GetString());
        // The server returns the file as Base64 because JSON can't hold raw bytes.
        Assert.Equal(image, Convert.FromBase64String(file.GetProperty("bytes").GetString()!));
        Assert.Equal("née à Paris", root.GetProperty("fields").GetProperty("note").GetString());
    }

    [Fact]
    public void The_end_is_seen_only_on_the_thread_that_created_the_request()
    {
        var request = HttpRequest.Get(server.Url("/hello")).Send();
        // The wait uses HasFinished because reading IsComplete on this thread would already make
        // the end visible.
        WaitUntil(() => request.HasFinished);

        // The transfer is over by now, yet another thread still gets false. Result is also read
        // before this thread asks for IsComplete, since that call is what moves it on from
        // InProgress.
        var seenElsewhere = OnAnotherThread(() => request.IsComplete);
        var resultBeforeSeen = request.Result;

        Assert.False(seenElsewhere);
        Assert.Equal(HttpResult.InProgress, resultBeforeSeen);
        Assert.True(request.IsComplete);
        Assert.Equal(HttpResult.Success, request.Result);
        var created = HttpRequest.Get(server.Url("/hello"));
        // The exception is caught inside the worker thread, where an uncaught one would bring down
        // the whole test process.
        Assert.IsType<InvalidOperationException>(OnAnotherThread<Exception?>(() => Record.Exception(() => created.Send())));
    }

    [Fact]
    public void A_task_waiting_on_a_request_resumes_in_a_frame_on_the_main_thread()
    {
        using var host = HeadlessHost.Create();
        // The short pause gives the reply time to arrive before the frame limit: 10,000 frames of
        // 1 ms each last about ten seconds or more.
        host.Draw = () => Thread.Sleep(1);
        var runner = new SceneObject("Client").AddComponent(new Probe());
        var resumedOnThread = -1;
        var resumedInFrame = -1;
        HttpResult result = default;
        string text = "";

        runner.StartRoutine(Fetch());
        // The routine doesn't yield again after it sets the thread id, so the frame number, result
        // and text are all filled in by the time this condition is seen to hold.
        var ended = host.RunUntil(() => resumedOnThread != -1, maxFrames: 10_000);

        Assert.True(ended);
        Assert.Equal(host.Runtime.MainThreadId, resumedOnThread);
        Assert.True(resumedInFrame >= 1);
        Assert.Equal(HttpResult.Success, result);
        Assert.Equal("hello, darkroom ✎", text);

        IEnumerator Fetch()
        {
            using var request = HttpRequest.Get(server.Url("/hello"));
            // Yielding the sent request parks the routine until the request has ended; the lines
            // below record where and when it resumed.
            yield return request.Send();
            resumedOnThread = Environment.CurrentManagedThreadId;
            resumedInFrame = host.Runtime.Clock.FrameCount;
            result = request.Result;
            text = request.Text;
        }
    }

    [Fact]
    public void Abort_ends_a_running_request_at_once_and_an_unsent_one_for_good()
    {
        var request = HttpRequest.Get(server.Url("/slow")).Send();

        // The route would hold its answer for 20 seconds, so a request that is complete on the
        // next line can only have been ended by Abort.
        request.Abort();

        Assert.True(request.IsComplete);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);

        var unsent = HttpRequest.Get(server.Url("/hello"));
        // Disposing a request that was never sent ends it too, and it can't be sent afterwards.
        unsent.Dispose();
        Assert.True(unsent.IsComplete);
        Assert.Equal(HttpResult.ConnectionError, unsent.Result);
        Assert.Throws<InvalidOperationException>(() => unsent.Send());
    }

    /// <summary>
    /// Sends the request unless it is already sent, waits for its end and returns the same object,
    /// so the call fits into a using declaration. It must run on the thread that created the
    /// request; on another one IsComplete would stay false until the wait gives up.
    /// </summary>
    private static HttpRequest Complete(HttpRequest request, bool alreadySent = false)
    {
        if (!alreadySent)
        {
            request.Send();
        }

        // a frame loop on this thread, as the runtime tests requests once per frame
        WaitUntil(() => request.IsComplete);
        return request;
    }

    /// <summary>
    /// Polls about once a millisecond on the calling thread and throws after 20 seconds, so a
    /// request that hangs fails its test instead of blocking the run.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("The request never ended");
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs the work on a new thread and joins it before returning, so the result is written before
    /// it is read. The caller is blocked meanwhile, which keeps the order of calls fixed.
    /// </summary>
    private static T OnAnotherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }

    /// <summary>
    /// Binds to port 0 so that the system picks a free port, notes the number and releases it
    /// again.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
