using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// The HTTP client that talks to a back end: it connects only to allowed addresses (checked on every
/// connection, so a name that later resolves elsewhere is still refused), follows no redirect, uses no
/// proxy or cookies, and sends only the headers its callers set: our clients' bearer token never reaches it.
/// </summary>
public sealed class BackendHttp : IDisposable
{
    /// <summary>Largest reply read from a back end (a picture or a JSON document), in bytes.</summary>
    public const int MaxReplyBytes = 64 * 1024 * 1024;

    private readonly HttpClient client;

    /// <summary>A client for the back end at <paramref name="baseAddress"/> (with a trailing slash).</summary>
    public BackendHttp(Uri baseAddress)
    {
        BaseAddress = baseAddress;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseProxy = false,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectCallback = ConnectToAllowedAsync,
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        Invoker = new HttpMessageInvoker(handler, disposeHandler: false);
    }

    /// <summary>The same connection rules for a WebSocket: allowed addresses only, no proxy, no redirect.</summary>
    public HttpMessageInvoker Invoker { get; }

    /// <summary>The back end's base address.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The address of <paramref name="relative"/> (no leading slash) under the base address.</summary>
    public Uri Resolve(string relative) => new(BaseAddress, relative);

    /// <summary>GET and read the JSON reply; any failure becomes a <see cref="BackendFailure"/> naming <paramref name="what"/>.</summary>
    public async Task<JsonDocument> GetJsonAsync(string relative, string what, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Resolve(relative));
        var (status, body) = await SendAsync(request, what, cancel);
        if (status != HttpStatusCode.OK) throw new BackendFailure($"{what} answered {(int)status}{Excerpt(body)}");
        return ParseJson(body, what);
    }

    /// <summary>How much of a reply's start <see cref="SendAsync"/> hands to its check before reading on.</summary>
    public const int StartBytes = 64 * 1024;

    /// <summary>
    /// GET the bytes of a file; any failure becomes a <see cref="BackendFailure"/>. <paramref name="checkStart"/>,
    /// when given, sees the first <see cref="StartBytes"/> of a successful reply and may refuse it before the rest is read.
    /// </summary>
    public async Task<byte[]> GetBytesAsync(string relative, string what, CancellationToken cancel, Func<ReadOnlyMemory<byte>, BackendFailure?>? checkStart = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Resolve(relative));
        var (status, body) = await SendAsync(request, what, cancel, checkStart);
        if (status != HttpStatusCode.OK) throw new BackendFailure($"{what} answered {(int)status}{Excerpt(body)}");
        return body;
    }

    /// <summary>
    /// Sends the request and reads the whole reply. A refused connection, a redirect or an unreadable reply
    /// is a <see cref="BackendFailure"/>; cancellation stays an <see cref="OperationCanceledException"/>.
    /// </summary>
    public async Task<(HttpStatusCode Status, byte[] Body)> SendAsync(
        HttpRequestMessage request, string what, CancellationToken cancel, Func<ReadOnlyMemory<byte>, BackendFailure?>? checkStart = null)
    {
        try
        {
            using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
            var status = (int)reply.StatusCode;
            if (status is >= 300 and < 400)
                throw new BackendFailure($"{what} answered with a redirect ({status}), which is not followed");
            var tooLarge = new BackendFailure($"{what} sent a reply over {MaxReplyBytes / (1024 * 1024)} MB", Jobs.FailureReason.TooLarge);
            if (reply.Content.Headers.ContentLength > MaxReplyBytes) throw tooLarge;
            // Read with a cap of our own: a reply without a length would otherwise be buffered whole. A reply
            // with its length is read straight into one array of that size, never copied.
            await using var stream = await reply.Content.ReadAsStreamAsync(cancel);
            var check = reply.IsSuccessStatusCode ? checkStart : null;
            if (reply.Content.Headers.ContentLength is { } length)
            {
                // the start is read and checked before the whole length is taken
                var startLength = check is null ? 0 : (int)Math.Min(length, StartBytes);
                var start = new byte[startLength];
                await ReadFullyAsync(stream, start, what, length, 0, cancel);
                if (check?.Invoke(start) is { } refused) throw refused;
                var exact = new byte[length];
                start.CopyTo(exact, 0);
                await ReadFullyAsync(stream, exact.AsMemory(startLength), what, length, startLength, cancel);
                return (reply.StatusCode, exact);
            }
            using var body = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel)) > 0)
            {
                if (body.Length + read > MaxReplyBytes) throw tooLarge;
                body.Write(buffer, 0, read);
                if (check is not null && body.Length >= StartBytes)
                {
                    if (check(body.GetBuffer().AsMemory(0, (int)body.Length)) is { } refused) throw refused;
                    check = null;
                }
            }
            if (check?.Invoke(body.GetBuffer().AsMemory(0, (int)body.Length)) is { } late) throw late;
            return (reply.StatusCode, body.ToArray());
        }
        catch (HttpRequestException error) when (!cancel.IsCancellationRequested)
        {
            throw new BackendFailure($"the back end at {BaseAddress.GetLeftPart(UriPartial.Authority)} cannot be reached ({Describe(error)})", Jobs.FailureReason.Unreachable);
        }
        catch (IOException error) when (!cancel.IsCancellationRequested)
        {
            throw new BackendFailure($"{what} broke off ({error.Message})", Jobs.FailureReason.Unreachable);
        }
    }

    private static async Task ReadFullyAsync(Stream stream, Memory<byte> into, string what, long length, long before, CancellationToken cancel)
    {
        var at = 0;
        while (at < into.Length)
        {
            var got = await stream.ReadAsync(into[at..], cancel);
            if (got == 0) throw new BackendFailure($"{what} broke off after {before + at} of {length} bytes", Jobs.FailureReason.Unreachable);
            at += got;
        }
    }

    /// <summary>The body as JSON, or a <see cref="BackendFailure"/> when it is not.</summary>
    public static JsonDocument ParseJson(byte[] body, string what)
    {
        try
        {
            return JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            throw new BackendFailure($"{what} did not answer JSON{Excerpt(body)}");
        }
    }

    /// <summary>JSON content for a request body.</summary>
    public static ByteArrayContent JsonContent(byte[] utf8Json)
    {
        var content = new ByteArrayContent(utf8Json);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    /// <summary>": " and the start of a reply's text on one line, for a failure reason; empty for an empty body.</summary>
    public static string Excerpt(byte[] body)
    {
        if (body.Length == 0) return "";
        var text = System.Text.Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, 400));
        return ": " + Shorten(text, 160);
    }

    /// <summary>The text on one line without control characters, cut to <paramref name="max"/> characters.</summary>
    public static string Shorten(string text, int max)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        while (clean.Contains("  ", StringComparison.Ordinal)) clean = clean.Replace("  ", " ", StringComparison.Ordinal);
        return clean.Length <= max ? clean : clean[..(max - 1)] + "…";
    }

    /// <summary>Closes the connections.</summary>
    public void Dispose()
    {
        Invoker.Dispose();
        client.Dispose();
    }

    private static string Describe(HttpRequestException error) =>
        error.InnerException is SocketException socket ? socket.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => "connection refused: is it running?",
            SocketError.TimedOut => "no answer",
            _ => socket.Message,
        } : error.InnerException is BackendAddressRefused refused ? refused.Message : error.Message;

    private static async ValueTask<Stream> ConnectToAllowedAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var host = context.DnsEndPoint.Host;
        var addresses = IPAddress.TryParse(host, out var literal) ? [literal] : await Dns.GetHostAddressesAsync(host, cancel);
        var allowed = addresses.Where(BackendAddress.IsAllowed).ToArray();
        if (allowed.Length == 0 || allowed.Length != addresses.Length)
            throw new BackendAddressRefused($"{host} is not on this machine or a private network");
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(allowed, context.DnsEndPoint.Port, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private sealed class BackendAddressRefused(string message) : IOException(message);
}
