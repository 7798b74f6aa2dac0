/*
 * Checks HttpRequest from Send to its result without a network: an in-memory handler answers by
 * path, and the shared transport runs without the thread pool. Most tests build a request, pass it
 * to Complete, which sends it and polls IsComplete on the test's thread, and then read the result,
 * status, body and error. That polling matters, because a finished request shows its result only
 * once the thread that created it has asked. Replies that arrive in pieces or break off come from
 * TrickleStream, and one test uses a pooled transport with a headless host to follow a routine
 * across frames.
 */
using System.Collections;
using System.Net;
using System.Text;
using Darkroom.Engine.Net;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.Tests.Scene;
using Xunit;

namespace Darkroom.Engine.Tests.Net;

/// <summary>The request's own logic over an in-memory handler: results, caps, headers, time-outs, threads.</summary>
public sealed class HttpRequestTests : IDisposable
{
    private const string Origin = "http://render.test";
    private const int LargeReplyBytes = 300_000;
    /// <summary>
    /// The bytes follow a pattern that wraps at 256 (index 37 gives 259, stored as 3), so a lost,
    /// repeated or swapped piece would show in the comparison.
    /// </summary>
    private static readonly byte[] LargeReply = Enumerable.Range(0, LargeReplyBytes).Select(i => (byte)(i * 7)).ToArray();

    private readonly InMemoryHttpHandler handler = new();
    private readonly HttpTransport transport;

    public HttpRequestTests()
    {
        transport = new HttpTransport(handler, onThreadPool: false);
        // A null answer plays the part of a refused connection, and a path not listed here gets a
        // 404.
        handler.Answer = request => request.Path switch
        {
            "/hello" => InMemoryHttpHandler.Reply("hello, darkroom ✎"),
            "/latin1" => InMemoryHttpHandler.Reply(Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1"),
            "/fail" => InMemoryHttpHandler.Reply("{\"error\":\"the picture maker broke\"}", "application/json", HttpStatusCode.InternalServerError),
            "/large" => InMemoryHttpHandler.Reply(LargeReply, "application/octet-stream"),
            "/large-chunked" => Streamed(new TrickleStream(LargeReply, cutAfter: null)),
            "/cut" => Streamed(new TrickleStream(new byte[5_000], cutAfter: 100)),
            "/refused" => null,
            _ => new HttpResponseMessage(HttpStatusCode.NotFound),
        };
    }

    public void Dispose() => transport.Dispose();

    /// <summary>
    /// In Latin-1 the é is a single byte that is not valid UTF-8 there, so the second row passes
    /// only if the charset named in the reply is used to decode it.
    /// </summary>
    [Theory]
    [InlineData("/hello", "hello, darkroom ✎")]
    [InlineData("/latin1", "café")]
    public void A_get_succeeds_with_status_text_and_bytes(string path, string expected)
    {
        using var request = Complete(HttpRequest.Get(Origin + path));

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(expected, request.Text);
        Assert.NotEmpty(request.Bytes);
        Assert.Null(request.Error);
    }

    [Fact]
    public void A_server_error_is_a_protocol_error_that_keeps_its_body()
    {
        using var request = Complete(HttpRequest.Get(Origin + "/fail"));

        Assert.Equal(HttpResult.ProtocolError, request.Result);
        Assert.Equal(500, request.StatusCode);
        Assert.Equal("{\"error\":\"the picture maker broke\"}", request.Text);
        Assert.Contains("500", request.Error);
        Assert.False(request.TimedOut || request.ReplyTooLarge);
    }

    /// <summary>
    /// The second row delivers 100 of 5000 bytes before it breaks. Those bytes must not be handed
    /// out, so Bytes is empty in both rows.
    /// </summary>
    [Theory]
    [InlineData("/refused")]
    [InlineData("/cut")]
    public void A_failed_connection_or_one_lost_halfway_through_the_reply_is_a_connection_error(string path)
    {
        using var request = Complete(HttpRequest.Get(Origin + path));

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Empty(request.Bytes);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void An_invalid_address_fails_as_a_connection_error_without_throwing(string url)
    {
        using var request = Complete(HttpRequest.Get(url));

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Contains("Invalid URL", request.Error);
        // No request reached the handler, so the address is judged before anything is sent.
        Assert.Empty(handler.Requests);
    }

    [Fact]
    public void A_reply_slower_than_the_time_out_is_a_connection_error_marked_timed_out()
    {
        handler.AnswerLater = async (_, abort) =>
        {
            // The delay is far longer than the 50 ms time-out and watches the abort token, so the
            // time-out cancels it and the test does not sit through the 20 s.
            await Task.Delay(TimeSpan.FromSeconds(20), abort);
            return InMemoryHttpHandler.Reply("late");
        };
        var request = HttpRequest.Get(Origin + "/slow");
        request.Timeout = TimeSpan.FromMilliseconds(50);

        Complete(request);

        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.True(request.TimedOut);
        Assert.Contains("timed out", request.Error);
    }

    /// <summary>
    /// The chunked body cannot tell its length, so there the cap can only be kept by counting while
    /// reading. A cap of 299,999 refuses the 300,000 bytes and a cap of 300,000 lets them through.
    /// </summary>
    [Theory]
    [InlineData("/large")]
    [InlineData("/large-chunked")]
    public void A_reply_over_the_cap_is_a_protocol_error_and_one_at_the_cap_succeeds(string path)
    {
        var over = HttpRequest.Get(Origin + path);
        over.MaxReplyBytes = LargeReplyBytes - 1;
        var exact = HttpRequest.Get(Origin + path);
        exact.MaxReplyBytes = LargeReplyBytes;

        Complete(over);
        Complete(exact);

        Assert.Equal(HttpResult.ProtocolError, over.Result);
        Assert.True(over.ReplyTooLarge);
        // The status had arrived before the body grew too large, so it is kept although the bytes
        // are dropped.
        Assert.Equal(200, over.StatusCode);
        Assert.Empty(over.Bytes);
        Assert.Equal(HttpResult.Success, exact.Result);
        Assert.Equal(LargeReply, exact.Bytes);
    }

    [Fact]
    public void Headers_are_sent_and_a_later_value_replaces_an_earlier_one()
    {
        var request = HttpRequest.Get(Origin + "/hello")
            .SetHeader("Authorization", "Bearer first")
            .SetHeader("authorization", "Bearer a.b.c")
            .SetHeader("X-Darkroom", "sketch");

        Complete(request);

        // The two spellings of Authorization count as one header, so only the later value may
        // arrive.
        var seen = Assert.Single(handler.Requests);
        Assert.Equal("Bearer a.b.c", seen.Header("Authorization"));
        Assert.Equal("sketch", seen.Header("X-Darkroom"));
    }

    [Fact]
    public void Headers_that_could_break_the_request_are_refused()
    {
        var request = HttpRequest.Get(Origin + "/hello");

        // A line break in a value would begin a header of its own, and a quote in a form field's
        // name would end the quoted name early. Both are refused when they are set, before
        // anything is sent.
        Assert.Throws<ArgumentException>(() => request.SetHeader("X-Darkroom", "a\r\nX-Injected: 1"));
        Assert.Throws<ArgumentException>(() => request.SetHeader("Bad Name", "1"));
        Assert.Throws<ArgumentException>(() => request.SetHeader("Content-Type", "text/plain"));
        Assert.Throws<ArgumentException>(() => FormPart.File("file\"; x=\"y", "file.jpg", "image/jpg", new byte[1]));
        Assert.Throws<ArgumentException>(() => FormPart.File("file", "file\r\n.jpg", "image/jpg", new byte[1]));

        // Sending freezes the request: from here on its headers and time-out cannot change and it
        // cannot be sent again.
        request.Send(transport);
        Assert.Throws<InvalidOperationException>(() => request.SetHeader("X-Darkroom", "late"));
        Assert.Throws<InvalidOperationException>(() => request.Timeout = TimeSpan.FromSeconds(1));
        Assert.Throws<InvalidOperationException>(() => request.Send(transport));
        Assert.True(request.IsComplete);
    }

    [Fact]
    public void A_request_through_an_in_memory_transport_ends_inside_send_but_is_seen_only_on_the_thread_that_created_it()
    {
        var request = HttpRequest.Get(Origin + "/hello").Send(transport);

        // The order of these reads is the point of the test. Another thread's look at IsComplete
        // neither sees the end nor publishes it, so Result is still InProgress, and only the read
        // of IsComplete on this thread turns it into Success.
        var seenElsewhere = OnAnotherThread(() => request.IsComplete);
        var resultBeforeSeen = request.Result;

        Assert.True(request.HasFinished);
        Assert.False(seenElsewhere);
        Assert.Equal(HttpResult.InProgress, resultBeforeSeen);
        Assert.True(request.IsComplete);
        Assert.Equal(HttpResult.Success, request.Result);
        var created = HttpRequest.Get(Origin + "/hello");
        // The exception is caught inside the other thread and handed back as a value, because one
        // left unhandled on a plain thread would end the process.
        Assert.IsType<InvalidOperationException>(OnAnotherThread<Exception?>(() => Record.Exception(() => created.Send(transport))));
    }

    [Fact]
    public void A_task_waiting_on_a_request_from_the_thread_pool_resumes_in_a_frame_on_the_main_thread()
    {
        using var pooled = new HttpTransport(new InMemoryHttpHandler { Answer = _ => InMemoryHttpHandler.Reply("hello, darkroom ✎") });
        using var host = HeadlessHost.Create();
        // Each frame is slowed by at least a millisecond, so that the 10,000 frames allowed below
        // last long enough for the pool to deliver the reply.
        host.Draw = () => Thread.Sleep(1);
        var runner = new SceneObject("Client").AddComponent(new Probe());
        // The value -1 means "not resumed yet" and is what the frame loop below waits to see
        // change.
        var resumedOnThread = -1;
        var resumedInFrame = -1;
        HttpResult result = default;
        string text = "";

        runner.StartRoutine(Fetch());
        var ended = host.RunUntil(() => resumedOnThread != -1, maxFrames: 10_000);

        Assert.True(ended);
        Assert.Equal(host.Runtime.MainThreadId, resumedOnThread);
        Assert.True(resumedInFrame >= 1);
        Assert.Equal(HttpResult.Success, result);
        Assert.Equal("hello, darkroom ✎", text);

        IEnumerator Fetch()
        {
            using var request = HttpRequest.Get(Origin + "/hello");
            // The routine pauses here until the request is complete. What follows runs inside a
            // frame, which the recorded thread and frame number prove.
            yield return request.Send(pooled);
            resumedOnThread = Environment.CurrentManagedThreadId;
            resumedInFrame = host.Runtime.Clock.FrameCount;
            result = request.Result;
            text = request.Text;
        }
    }

    [Fact]
    public void Abort_ends_a_running_request_at_once_and_an_unsent_one_for_good()
    {
        var late = new TaskCompletionSource<HttpResponseMessage?>();
        // The reply hangs until the test releases it or the request's token is cancelled, so the
        // request is surely still running when Abort is called.
        handler.AnswerLater = (_, abort) => late.Task.WaitAsync(abort);
        var request = HttpRequest.Get(Origin + "/slow").Send(transport);

        request.Abort();
        // The reply is released only after the abort, to show that a late answer does not replace
        // the aborted result.
        late.SetResult(InMemoryHttpHandler.Reply("late"));

        Assert.True(request.IsComplete);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);

        var unsent = HttpRequest.Get(Origin + "/hello");
        // Disposing a request that was never sent ends it like an abort: it counts as complete
        // with a connection error, and a later Send throws.
        unsent.Dispose();
        Assert.True(unsent.IsComplete);
        Assert.Equal(HttpResult.ConnectionError, unsent.Result);
        Assert.Throws<InvalidOperationException>(() => unsent.Send(transport));
    }

    /// <summary>
    /// Must be called on the thread that created the request, since IsComplete stays false
    /// elsewhere. It returns the same request, so a test can build, finish and hold it in one
    /// expression.
    /// </summary>
    private HttpRequest Complete(HttpRequest request)
    {
        request.Send(transport);
        // a frame loop on this thread, as the runtime tests requests once per frame (the time-out ends on a timer)
        Assert.True(SpinWait.SpinUntil(() => request.IsComplete, TimeSpan.FromSeconds(20)), "the request never ended");
        return request;
    }

    private static HttpResponseMessage Streamed(Stream body) =>
        new(HttpStatusCode.OK) { Content = new StreamContent(body) };

    private static T OnAnotherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        // Join makes sure the work is done and its result visible here before it is returned.
        thread.Join();
        return result;
    }

    /// <summary>A reply body of unknown length that comes in small reads and may break off as a lost connection does.</summary>
    private sealed class TrickleStream(byte[] data, int? cutAfter) : Stream
    {
        private int position;

        public override bool CanRead => true;
        /// <summary>
        /// Because the stream cannot seek, StreamContent cannot work out a length for the reply.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // With a cut at 100 the first read gives at most 100 bytes, and once all 100 are out
            // the next read throws here. Without a cut this is skipped, and a read at the end of
            // the data returns 0, which marks the end of the stream.
            if (cutAfter is { } cut && position >= cut) throw new IOException("Connection reset by peer");
            var limit = cutAfter ?? data.Length;
            // A read gives the least of the count asked, 10,000 and what is left before the limit,
            // so the large reply of 300,000 bytes takes at least 30 reads.
            var n = Math.Min(Math.Min(count, 10_000), Math.Min(data.Length, limit) - position);
            Array.Copy(data, position, buffer, offset, n);
            position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
