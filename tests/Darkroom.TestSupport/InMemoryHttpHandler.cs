using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;

namespace Darkroom.TestSupport;

/// <summary>A request as the in-memory handler saw it, with the parts of a multipart form read out.</summary>
public sealed record SeenRequest(
    string Method,
    string Path,
    string RawQuery,
    IReadOnlyDictionary<string, string> Headers,
    IReadOnlyList<SeenPart> Parts)
{
    /// <summary>A request header's value, or null when it was not sent.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>One part of a multipart form: its name, file name (null for a plain field), type, disposition and bytes.</summary>
public sealed record SeenPart(string? Name, string? FileName, string? ContentType, string? Disposition, byte[] Data);

/// <summary>
/// An <see cref="HttpMessageHandler"/> that answers from a script, at once and without a socket, recording every
/// request. A reply of null, or a script that throws <see cref="HttpRequestException"/>, plays a connection that failed.
/// </summary>
public sealed class InMemoryHttpHandler : HttpMessageHandler
{
    /// <summary>Answers each request at once; the default is 404.</summary>
    public Func<SeenRequest, HttpResponseMessage?> Answer { get; set; } = _ => new HttpResponseMessage(HttpStatusCode.NotFound);

    /// <summary>When set, answers in its own time instead of <see cref="Answer"/> (a reply that is late, or never comes).</summary>
    public Func<SeenRequest, CancellationToken, Task<HttpResponseMessage?>>? AnswerLater { get; set; }

    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    public int CountTo(string path) => Requests.Count(r => r.Path == path);

    /// <summary>A reply with <paramref name="body"/> of the given type and status.</summary>
    public static HttpResponseMessage Reply(byte[] body, string contentType, HttpStatusCode status = HttpStatusCode.OK)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new HttpResponseMessage(status) { Content = content };
    }

    /// <summary>A UTF-8 text reply.</summary>
    public static HttpResponseMessage Reply(string text, string contentType = "text/plain; charset=utf-8", HttpStatusCode status = HttpStatusCode.OK) =>
        Reply(System.Text.Encoding.UTF8.GetBytes(text), contentType, status);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var seen = Read(request);
        Requests.Enqueue(seen);
        return AnswerLater == null ? Task.FromResult(Finish(request, Answer(seen))) : AnswerLaterAsync(request, seen, cancellationToken);
    }

    private async Task<HttpResponseMessage> AnswerLaterAsync(HttpRequestMessage request, SeenRequest seen, CancellationToken cancellationToken) =>
        Finish(request, await AnswerLater!(seen, cancellationToken).ConfigureAwait(false));

    private static HttpResponseMessage Finish(HttpRequestMessage request, HttpResponseMessage? reply)
    {
        if (reply == null) throw new HttpRequestException("Connection refused (in memory)");
        reply.RequestMessage = request;
        return reply;
    }

    private static SeenRequest Read(HttpRequestMessage request)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers) headers[name] = string.Join(", ", values);
        var parts = new List<SeenPart>();
        if (request.Content is MultipartContent form)
        {
            foreach (var (name, values) in form.Headers) headers[name] = string.Join(", ", values);
            foreach (var part in form)
            {
                var disposition = part.Headers.ContentDisposition;
                parts.Add(new SeenPart(Unquote(disposition?.Name), Unquote(disposition?.FileName), part.Headers.ContentType?.ToString(),
                    disposition?.ToString(), part.ReadAsByteArrayAsync().GetAwaiter().GetResult()));
            }
        }

        var uri = request.RequestUri!;
        return new SeenRequest(request.Method.Method, uri.AbsolutePath, uri.Query, headers, parts);
    }

    private static string? Unquote(string? text) => text?.Trim('"');
}
