using System.Net;
using System.Net.Http.Headers;

namespace Darkroom.Engine.Net;

/// <summary>
/// Where the requests of <see cref="HttpRequest"/> go: one <see cref="HttpClient"/> over a message handler,
/// the exchange and the capped read. <see cref="Shared"/> speaks to the network; tests hand in a handler of
/// their own and need no server.
/// </summary>
public sealed class HttpTransport : IDisposable
{
    private const int ReadChunkBytes = 64 * 1024;

    private readonly HttpClient client;
    private readonly bool onThreadPool;

    /// <summary>
    /// A transport whose requests go to <paramref name="handler"/>, which it disposes with itself. With
    /// <paramref name="onThreadPool"/> false an exchange starts on the sending thread, so a handler that answers
    /// at once (an in-memory one) ends the request inside <see cref="HttpRequest.Send(HttpTransport)"/>.
    /// </summary>
    public HttpTransport(HttpMessageHandler handler, bool onThreadPool = true)
    {
        ArgumentNullException.ThrowIfNull(handler);
        this.onThreadPool = onThreadPool;
        // each request carries its own time-out
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// The network, for the whole process: connections are pooled and sockets are not exhausted. Redirects are
    /// not followed: a redirect answers as a protocol error, so a request's body and headers go only where asked.
    /// </summary>
    public static HttpTransport Shared { get; } = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    });

    public void Dispose()
    {
        if (!ReferenceEquals(this, Shared)) client.Dispose();
    }

    internal sealed record Exchange(
        HttpMethod Method,
        Uri Uri,
        IReadOnlyList<KeyValuePair<string, string>> Headers,
        IReadOnlyList<FormPart>? Parts,
        TimeSpan Timeout,
        long MaxReplyBytes);

    /// <summary>Runs one exchange to its end; never throws.</summary>
    internal Task<HttpOutcome> RunAsync(Exchange exchange, CancellationToken abort) =>
        onThreadPool ? Task.Run(() => ExchangeAsync(exchange, abort), CancellationToken.None) : ExchangeAsync(exchange, abort);

    private async Task<HttpOutcome> ExchangeAsync(Exchange exchange, CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource();
        if (exchange.Timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            timeout.CancelAfter(exchange.Timeout);
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        var statusCode = 0;
        try
        {
            using var message = BuildMessage(exchange);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            statusCode = (int)response.StatusCode;
            var charSet = response.Content.Headers.ContentType?.CharSet;

            var declared = response.Content.Headers.ContentLength;
            var body = declared > exchange.MaxReplyBytes
                ? null
                : await ReadCappedAsync(response.Content, exchange.MaxReplyBytes, linked.Token).ConfigureAwait(false);
            if (body == null)
            {
                return new HttpOutcome(HttpResult.ProtocolError, statusCode, Array.Empty<byte>(), null,
                    $"Reply larger than the cap of {exchange.MaxReplyBytes} bytes", ReplyTooLarge: true);
            }

            if (response.IsSuccessStatusCode)
            {
                return new HttpOutcome(HttpResult.Success, statusCode, body, charSet, null);
            }

            var error = $"HTTP/{response.Version} {statusCode} {response.ReasonPhrase}".TrimEnd();
            return new HttpOutcome(HttpResult.ProtocolError, statusCode, body, charSet, error);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return HttpOutcome.Failed("Request aborted", statusCode);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return HttpOutcome.Failed($"Request timed out after {exchange.Timeout.TotalSeconds:0.###} s", statusCode, timedOut: true);
        }
        catch (HttpRequestException e)
        {
            return HttpOutcome.Failed(Describe(e), statusCode);
        }
        catch (IOException e)
        {
            return HttpOutcome.Failed($"Connection lost while reading the reply: {e.Message}", statusCode);
        }
        catch (Exception e)
        {
            // a fault of the network stack must end the request, not vanish on the thread pool
            return HttpOutcome.Failed($"{e.GetType().Name}: {e.Message}", statusCode);
        }
    }

    private static HttpRequestMessage BuildMessage(Exchange exchange)
    {
        var message = new HttpRequestMessage(exchange.Method, exchange.Uri);
        if (exchange.Parts != null)
        {
            message.Content = BuildForm(exchange.Parts);
        }

        foreach (var (name, value) in exchange.Headers)
        {
            message.Headers.TryAddWithoutValidation(name, value);
        }

        return message;
    }

    /// <summary>
    /// Adds the parts in list order. The random boundary keeps the separator from matching bytes
    /// inside a part.
    /// </summary>
    private static MultipartFormDataContent BuildForm(IReadOnlyList<FormPart> parts)
    {
        var form = new MultipartFormDataContent("darkroom-" + Guid.NewGuid().ToString("N"));
        foreach (var part in parts)
        {
            var content = new ByteArrayContent(part.Data);
            // quoted names and no RFC 5987 copy of the file name: the plainest form every server reads
            var disposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(part.FieldName) };
            if (part.FileName != null)
            {
                disposition.FileName = Quote(part.FileName);
            }

            content.Headers.ContentDisposition = disposition;
            if (part.ContentType != null)
            {
                content.Headers.TryAddWithoutValidation("Content-Type", part.ContentType);
            }

            form.Add(content);
        }

        return form;
    }

    // null when the reply grows past the cap
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[ReadChunkBytes];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            // Checked before writing, so the buffer never exceeds the cap, and a body of exactly
            // maxBytes passes. With a cap of 100000, reads of 65536 and then 40000 bytes make
            // 105536 and give null.
            if (buffer.Length + read > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    /// <summary>
    /// Does no escaping; it relies on FormPart refusing quotes and backslashes in names.
    /// </summary>
    private static string Quote(string text) => "\"" + text + "\"";

    /// <summary>
    /// Adds the inner exception's message, which often holds the actual cause, unless the outer
    /// message already contains it.
    /// </summary>
    private static string Describe(HttpRequestException e) =>
        e.InnerException == null || e.Message.Contains(e.InnerException.Message, StringComparison.Ordinal)
            ? e.Message
            : $"{e.Message} ({e.InnerException.Message})";
}
