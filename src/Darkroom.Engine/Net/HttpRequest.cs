using System.Text;
using Darkroom.Engine.Routines;

namespace Darkroom.Engine.Net;

/// <summary>
/// One HTTP request for a resumable task: built and sent on the main thread, carried out by an
/// <see cref="HttpTransport"/> (on the thread pool for the network), and finished only when the main thread
/// sees it (a task yields it and the scheduler tests <see cref="IsComplete"/> once per frame). Results are read
/// on the main thread after that.
/// </summary>
public sealed class HttpRequest : IRoutineWait, IDisposable
{
    /// <summary>Time-out of a new request.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Reply cap of a new request, in bytes.</summary>
    public const long DefaultMaxReplyBytes = 32L * 1024 * 1024;

    private readonly HttpMethod method;
    private readonly Uri? uri;
    private readonly string? invalidUrl;
    private readonly IReadOnlyList<FormPart>? parts;
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;
    private readonly CancellationTokenSource abort = new();
    private TimeSpan timeout = DefaultTimeout;
    private long maxReplyBytes = DefaultMaxReplyBytes;
    private bool sent;
    private HttpOutcome? finished;
    private HttpOutcome? seen;
    private string? text;

    private HttpRequest(HttpMethod method, string url, IReadOnlyList<FormPart>? parts)
    {
        this.method = method;
        this.parts = parts;
        Url = url ?? string.Empty;
        if (Uri.TryCreate(Url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
        }
        else
        {
            invalidUrl = $"Invalid URL '{Url}': an absolute http or https address is needed";
        }
    }

    /// <summary>A GET request for <paramref name="url"/>; an invalid address fails as a connection error once sent.</summary>
    public static HttpRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A DELETE request for <paramref name="url"/>, without a body.</summary>
    public static HttpRequest Delete(string url) => new(HttpMethod.Delete, url, null);

    /// <summary>A POST of a multipart form with <paramref name="parts"/>, in order.</summary>
    public static HttpRequest PostMultipart(string url, IEnumerable<FormPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var list = parts.ToArray();
        if (list.Any(part => part == null)) throw new ArgumentException("A form part is null", nameof(parts));
        return new HttpRequest(HttpMethod.Post, url, list);
    }

    public string Url { get; }

    /// <summary>"GET", "POST" or "DELETE".</summary>
    public string Method => method.Method;

    /// <summary>Longest time from sending to the last byte of the reply; <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none.</summary>
    public TimeSpan Timeout
    {
        get => timeout;
        set
        {
            RequireUnsent();
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A time-out must be positive");
            }

            timeout = value;
        }
    }

    /// <summary>Largest reply body accepted, in bytes; a longer one ends the request as a protocol error.</summary>
    public long MaxReplyBytes
    {
        get => maxReplyBytes;
        set
        {
            RequireUnsent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            maxReplyBytes = value;
        }
    }

    /// <summary>True once the end has been seen; only ever true on the main thread (the thread that created the request).</summary>
    public bool IsDone
    {
        get
        {
            if (Environment.CurrentManagedThreadId != mainThreadId)
            {
                return false;
            }

            if (seen == null)
            {
                seen = Volatile.Read(ref finished);
            }

            return seen != null;
        }
    }

    /// <summary>Same as <see cref="IsDone"/>; tested by the scheduler once per frame.</summary>
    public bool IsComplete => IsDone;

    /// <summary>How the request ended; <see cref="HttpResult.InProgress"/> until <see cref="IsDone"/> has been seen.</summary>
    public HttpResult Result => seen?.Result ?? HttpResult.InProgress;

    /// <summary>The reply's HTTP status, or 0 when no reply arrived.</summary>
    public int StatusCode => seen?.StatusCode ?? 0;

    /// <summary>The reply body; empty when there was none or it was over the cap.</summary>
    public byte[] Bytes => seen?.Body ?? Array.Empty<byte>();

    /// <summary>The reply body as text, in the reply's character set (UTF-8 unless it says otherwise).</summary>
    public string Text => seen == null ? string.Empty : text ??= Decode(seen);

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error => seen?.Error;

    /// <summary>True when the request ended as a connection error because its time-out passed.</summary>
    public bool TimedOut => seen?.TimedOut ?? false;

    /// <summary>True when the request ended as a protocol error because the reply was over <see cref="MaxReplyBytes"/>.</summary>
    public bool ReplyTooLarge => seen?.ReplyTooLarge ?? false;

    internal bool HasFinished => Volatile.Read(ref finished) != null;

    /// <summary>Sets a request header (replacing an earlier value of that name); before <see cref="Send"/> only.</summary>
    public HttpRequest SetHeader(string name, string value)
    {
        RequireUnsent();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        FormPart.CheckHeaderText(value, nameof(value));
        using (var probe = new HttpRequestMessage())
        {
            // content headers (Content-Type, Content-Length, …) come from the body and cannot be set here
            if (!probe.Headers.TryAddWithoutValidation(name, value))
            {
                throw new ArgumentException($"'{name}' is not a request header that can be set", nameof(name));
            }
        }

        headers.RemoveAll(header => string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>Starts the request on the network (<see cref="HttpTransport.Shared"/>); call on the main thread, once. Returns the request, to yield it.</summary>
    public HttpRequest Send() => Send(HttpTransport.Shared);

    /// <summary>Starts the request through <paramref name="transport"/>; call on the main thread, once. Returns the request, to yield it.</summary>
    public HttpRequest Send(HttpTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (Environment.CurrentManagedThreadId != mainThreadId)
        {
            throw new InvalidOperationException("A request is sent from the thread that created it (the main thread)");
        }

        RequireUnsent();
        sent = true;
        if (uri == null)
        {
            Finish(HttpOutcome.Failed(invalidUrl!));
            return this;
        }

        var exchange = new HttpTransport.Exchange(method, uri, headers.ToArray(), parts, timeout, maxReplyBytes);
        var token = abort.Token;
        var run = transport.RunAsync(exchange, token);
        if (run.IsCompleted)
        {
            Finish(run.Result);
        }
        else
        {
            _ = run.ContinueWith(done => Finish(done.Result), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return this;
    }

    /// <summary>Stops the request; it ends at once as a connection error "Request aborted" unless it had already ended.</summary>
    public void Abort()
    {
        sent = true;
        Finish(HttpOutcome.Failed("Request aborted"));
        abort.Cancel();
    }

    /// <summary>Aborts the request if it is still running.</summary>
    public void Dispose() => Abort();

    // the first ending wins: a late reply after an abort is dropped
    private void Finish(HttpOutcome outcome) => Interlocked.CompareExchange(ref finished, outcome, null);

    private void RequireUnsent()
    {
        if (sent)
        {
            throw new InvalidOperationException("The request has already been sent");
        }
    }

    private static string Decode(HttpOutcome outcome)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(outcome.CharSet))
        {
            try
            {
                encoding = Encoding.GetEncoding(outcome.CharSet.Trim('"'));
            }
            catch (ArgumentException)
            {
                // an unknown character set is read as UTF-8
            }
        }

        var body = outcome.Body.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && body.StartsWith(preamble))
        {
            body = body[preamble.Length..];
        }

        return encoding.GetString(body);
    }
}
