/*
 * Checks which submissions and polls the service refuses, with what status and message, and that
 * values right at the limits are accepted. Table rows name a kind of request body, which Body
 * turns into real form content, by hand through RawForm where the form builder would not produce
 * it. Replies to bad input go through AssertError, which fixes the common shape of an error and is
 * also used by other test classes. Where a StubMaker is kept in a variable, its Seen queue shows
 * whether a job got as far as the maker.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Darkroom.RenderService.Tests.Support;

namespace Darkroom.RenderService.Tests.Http;

public sealed class ValidationTests
{
    /// <summary>
    /// The first column is a key for Body and the last a fragment of the expected error. "good" has
    /// no case of its own there and falls through to a valid form, so in those rows only the prompt
    /// can be at fault.
    /// </summary>
    public static TheoryData<string, string, int, string> BadSubmissions => new()
    {
        { "no part", "cat", 400, "no part named \"file\"" },
        { "part under another name", "cat", 400, "must be named \"file\"" },
        { "two parts", "cat", 400, "exactly one part" },
        { "not an image", "cat", 415, "not a JPEG or PNG" },
        { "truncated jpeg header", "cat", 422, "cannot be decoded" },
        { "image too wide", "cat", 422, "2049 × 16" },
        { "not multipart", "cat", 415, "multipart/form-data" },
        { "part header without a colon", "cat", 400, "malformed" },
        { "part with too many headers", "cat", 400, "malformed" },
        { "part header over 16 KB", "cat", 400, "malformed" },
        { "good", "", 400, "prompt is empty" },
        { "good", new string('a', 1001), 400, "over 1000 characters" },
        { "good", string.Concat(Enumerable.Repeat("🚀", 1001)), 400, "over 1000 characters" },
    };

    [Theory]
    [MemberData(nameof(BadSubmissions))]
    public async Task Bad_submissions_get_a_clear_error(string body, string prompt, int status, string message)
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker);
        using var reply = await service.Client.PostAsync(TestService.SubmitUrl(prompt), Body(body));
        await AssertError(reply, status, message);
        // A refused submission must not become a job, so the maker has seen nothing.
        Assert.Empty(maker.Seen);
    }

    [Fact]
    public async Task A_prompt_of_exactly_1000_characters_and_emoji_counted_as_one_is_accepted()
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        // The rocket takes two UTF-16 units, so this string has Length 1001 but 1000 characters.
        // Counting by Length would refuse it.
        await service.SubmitAsync(Sketches.CircleJpeg(), new string('a', 999) + "🚀");
    }

    /// <summary>
    /// Many rows are forms that int.Parse takes by default, such as spaces around the number, a
    /// leading plus (%2B) or trailing NULs (%00), so a plain parse would let them through. %D9%A5
    /// is a single non-ASCII digit five. A repeated prompt is refused rather than settled by
    /// picking one of the two.
    /// </summary>
    [Theory]
    [InlineData("?prompt=cat", "ddim_steps is missing")]
    [InlineData("?prompt=cat&ddim_steps=0", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=51", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=-3", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=ten", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=2.5", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=5%00", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=5%00%00", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=%005", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=5%20", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=%205", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=5%0A", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=5x", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=%2B5", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=%D9%A5", "from 1 to 50")]
    [InlineData("?prompt=cat&ddim_steps=", "from 1 to 50")]
    [InlineData("?ddim_steps=20", "prompt is missing")]
    [InlineData("?prompt=a&prompt=b&ddim_steps=20", "more than once")]
    public async Task Bad_queries_get_a_clear_error(string query, string message)
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        using var reply = await service.Client.PostAsync("/api/v1/algorithms/scribble2image/predict" + query, TestService.SketchForm(Sketches.CircleJpeg()));
        await AssertError(reply, 400, message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    public async Task Step_counts_at_the_ends_of_the_range_are_accepted(int steps)
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        await service.SubmitAsync(Sketches.CircleJpeg(), "cat", steps);
    }

    [Fact]
    public async Task An_upload_over_8_MB_is_refused_and_a_large_png_under_it_is_read_and_kept_at_picture_size()
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker);
        // One byte more than 8 MB, the smallest size that has to be refused.
        var huge = new byte[8 * 1024 * 1024 + 1];
        // A real JPEG at the front leaves size as the reason for refusal, not an unknown file
        // type.
        Sketches.CircleJpeg().CopyTo(huge, 0);
        using var reply = await service.Client.PostAsync(TestService.SubmitUrl("cat"), TestService.SketchForm(huge));
        await AssertError(reply, 413, "over 8 MB");

        await service.SubmitAsync(Sketches.Png(2048, 1024), "cat");
        Assert.True(SpinWait.SpinUntil(() => !maker.Seen.IsEmpty, 5000));
        maker.Seen.TryDequeue(out var seen);
        // The longer side is brought down to 512 and the other keeps the proportion: 1024 × 512 /
        // 2048 = 256.
        Assert.Equal((512, 256), (seen.Width, seen.Height));
    }

    // Without a Content-Length the server's body limit is what stops an oversized upload, here in the preamble.
    [Fact]
    public async Task A_streamed_upload_past_the_body_limit_is_refused_as_too_large()
    {
        var maker = new StubMaker();
        await using var service = await TestService.StartAsync(maker, new RenderServiceOptions { MaxUploadBytes = 1000 });
        var body = new MemoryStream();
        // These 200,000 bytes come before the first boundary, so they belong to no part, yet they
        // count against a limit set to 1000.
        body.Write(new byte[200_000].Select(_ => (byte)'x').ToArray());
        body.Write(Encoding.ASCII.GetBytes($"\r\n--b\r\n{Disposition}\r\n"));
        body.Write(Sketches.CircleJpeg(16));
        body.Write(Encoding.ASCII.GetBytes("\r\n--b--\r\n"));
        // Writing left the position at the end; without the reset the client would send an empty
        // body.
        body.Position = 0;
        var content = new StreamContent(new UnknownLength(body));
        content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=b");

        using var reply = await service.Client.PostAsync(TestService.SubmitUrl("cat"), content);
        // Guards the setup: with a known length the request would carry Content-Length and a
        // different check could refuse it.
        Assert.Null(content.Headers.ContentLength);
        await AssertError(reply, 413, "over 1000 bytes");
        Assert.Empty(maker.Seen);
    }

    /// <summary>
    /// A well-shaped id that was never issued and a malformed one get the same 404, while an absent
    /// or empty one is a 400.
    /// </summary>
    [Theory]
    [InlineData("", 400, "request_uid is missing")]
    [InlineData("?request_uid=", 400, "request_uid is missing")]
    [InlineData("?request_uid=0123456789abcdef0123456789abcdef", 404, "unknown or expired")]
    [InlineData("?request_uid=not-an-id", 404, "unknown or expired")]
    public async Task Bad_polls_get_a_clear_error(string query, int status, string message)
    {
        await using var service = await TestService.StartAsync(new StubMaker());
        using var reply = await service.Client.GetAsync("/api/v1/algorithms/scribble2image/predict/result" + query);
        await AssertError(reply, status, message);
    }

    /// <summary>
    /// Holds each error reply to one contract: the given status, a JSON media type, a body under
    /// 200 characters, and an "error" string containing the fragment, matched with case. A body
    /// without that property throws and fails the test too.
    /// </summary>
    internal static async Task AssertError(HttpResponseMessage reply, int status, string message)
    {
        var body = await reply.Content.ReadAsStringAsync();
        Assert.Equal(status, (int)reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        Assert.True(body.Length < 200, body);
        Assert.True(JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()!.Contains(message), body);
    }

    private static HttpContent Body(string kind)
    {
        var jpeg = Sketches.CircleJpeg();
        switch (kind)
        {
            case "no part":
                return new MultipartFormDataContent();
            case "part under another name":
            {
                var form = new MultipartFormDataContent();
                form.Add(new ByteArrayContent(jpeg), "image", "file.jpg");
                return form;
            }
            case "two parts":
            {
                var form = TestService.SketchForm(jpeg);
                // Both parts carry the right name, so only their number is wrong.
                form.Add(new ByteArrayContent(jpeg), "file", "again.jpg");
                return form;
            }
            case "not an image":
                return TestService.SketchForm("GIF89a this is not what we take"u8.ToArray());
            case "truncated jpeg header":
                // Begins like a JPEG, so it gets past the file type check that answers 415 and
                // then fails in decoding with 422.
                return TestService.SketchForm([0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10]);
            case "image too wide":
                // One pixel wider than the 2048 that the large PNG test has accepted.
                return TestService.SketchForm(Sketches.Png(2049, 16));
            case "part header without a colon":
                return RawForm(Disposition + "this is not a header\r\n", jpeg);
            case "part with too many headers":
                // Twenty extra lines plus the disposition make 21 headers, each well formed and
                // short, so the count is what gets refused.
                return RawForm(Disposition + string.Concat(Enumerable.Range(0, 20).Select(i => $"X-Extra-{i}: x\r\n")), jpeg);
            case "part header over 16 KB":
                // The 17,000-character name alone exceeds 16 KB, which is 16,384 bytes.
                return RawForm($"Content-Disposition: form-data; name=\"file\"; filename=\"{new string('a', 17000)}.jpg\"\r\n", jpeg);
            case "not multipart":
            {
                var content = new ByteArrayContent(jpeg);
                content.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
                return content;
            }
            default:
                return TestService.SketchForm(jpeg);
        }
    }

    /// <summary>
    /// Ends in CRLF, so a further header line can be appended directly, and one more CRLF makes the
    /// blank line that closes the part's headers.
    /// </summary>
    private const string Disposition = "Content-Disposition: form-data; name=\"file\"; filename=\"file.jpg\"\r\n";

    // A one-part form written out by hand, for part headers that no form builder would produce.
    private static HttpContent RawForm(string partHeaders, byte[] file)
    {
        const string boundary = "hand-made-boundary";
        var body = new MemoryStream();
        // partHeaders must end in CRLF itself; the CRLF added here then forms the blank line
        // between headers and file bytes.
        body.Write(Encoding.ASCII.GetBytes($"--{boundary}\r\n{partHeaders}\r\n"));
        body.Write(file);
        body.Write(Encoding.ASCII.GetBytes($"\r\n--{boundary}--\r\n"));
        var content = new ByteArrayContent(body.ToArray());
        content.Headers.TryAddWithoutValidation("Content-Type", $"multipart/form-data; boundary={boundary}");
        return content;
    }

    // A stream that hides its length, so the client sends the body in chunks.
    private sealed class UnknownLength(Stream inner) : Stream
    {
        public override bool CanRead => true;
        /// <summary>
        /// StreamContent works out a length only for seekable streams, so false here is what keeps
        /// Content-Length off the request.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// The one operation that is forwarded; the base class's asynchronous reads and copies fall
        /// back on it.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
