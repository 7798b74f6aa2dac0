using System.Collections.Concurrent;
using System.Net;
using Darkroom.Engine.Net;
using Darkroom.Game.RenderClient;

namespace Darkroom.Game.Tests.RenderClient;

/// <summary>
/// The render service's two paths answered in memory from a script, broken replies included, recording every
/// request: the client's logic without a socket. Each request ends inside its frame, so timings are exact.
/// </summary>
public sealed class ScriptedRenderService : IDisposable
{
    /// <summary>The origin the client is pointed at; nothing listens there.</summary>
    public const string Address = "http://render.test";

    private readonly InMemoryHttpHandler handler = new();

    public ScriptedRenderService()
    {
        handler.Answer = Answer;
        handler.AnswerLater = (request, cancel) => Hangs(request) ? HangAsync(cancel) : Task.FromResult(Answer(request));
        Transport = new HttpTransport(handler, onThreadPool: false);
    }

    public sealed record Reply(int Status, byte[] Body, string ContentType, string? RetryAfter = null)
    {
        public static Reply Json(string json, int status = 200) => new(status, System.Text.Encoding.UTF8.GetBytes(json), "application/json");

        public static Reply Text(string text, int status = 200) => new(status, System.Text.Encoding.UTF8.GetBytes(text), "text/plain");

        public static Reply File(byte[] bytes, string contentType = "image/jpeg") => new(200, bytes, contentType);

        public static readonly Reply Pending = Json("{\"status\":\"pending\"}");

        public static readonly Reply Accepted = Json("{\"request_uid\":\"job-1\"}");

        /// <summary>A reply that never comes: the request is taken and left hanging until the client gives up.</summary>
        public static readonly Reply Never = Text("never sent", 599);
    }

    public sealed record Seen(string Method, string Path, string RawQuery, string? Authorization, string? Accept, string? FormFile);

    /// <summary>What the client's requests go through.</summary>
    public HttpTransport Transport { get; }

    /// <summary>The reply to the n-th submission (from 0); null plays a service that cannot be reached.</summary>
    public Func<int, Reply?> Submit { get; set; } = _ => Reply.Accepted;

    /// <summary>The reply to the n-th poll (from 0).</summary>
    public Func<int, Reply> Poll { get; set; } = _ => Reply.Pending;

    public ConcurrentQueue<Seen> Requests { get; } = new();

    public int Polls => Requests.Count(r => r.Path == MagicScript.ResultPath && r.Method == "GET");

    public int Submissions => Requests.Count(r => r.Path == MagicScript.SubmitPath);

    public IEnumerable<Seen> Cancels => Requests.Where(r => r.Method == "DELETE");

    // a request whose scripted reply is Never is recorded here and never answered
    private bool Hangs(SeenRequest request)
    {
        var index = Requests.Count(r => r.Path == request.Path && r.Method == request.Method);
        var reply = request.Method == "GET" && request.Path == MagicScript.ResultPath ? Poll(index)
            : request.Method == "POST" && request.Path == MagicScript.SubmitPath ? Submit(index) : null;
        if (!ReferenceEquals(reply, Reply.Never)) return false;
        Requests.Enqueue(new Seen(request.Method, request.Path, request.RawQuery, request.Header("Authorization"), request.Header("Accept"), null));
        return true;
    }

    private static async Task<HttpResponseMessage?> HangAsync(CancellationToken cancel)
    {
        await Task.Delay(Timeout.Infinite, cancel);
        return null;
    }

    public void Dispose() => Transport.Dispose();

    private HttpResponseMessage? Answer(SeenRequest request)
    {
        var file = request.Parts.Count == 1 && request.Parts[0] is { FileName: not null } part
            ? $"{part.Name}|{part.FileName}|{part.ContentType}|{part.Data.Length}"
            : null;
        var index = Requests.Count(r => r.Path == request.Path && r.Method == request.Method);
        Requests.Enqueue(new Seen(request.Method, request.Path, request.RawQuery, request.Header("Authorization"), request.Header("Accept"), file));
        var reply = request.Path switch
        {
            MagicScript.SubmitPath when request.Method == "POST" => Submit(index),
            MagicScript.ResultPath when request.Method == "GET" => Poll(index),
            MagicScript.ResultPath when request.Method == "DELETE" => Reply.Json("{\"status\":\"cancelled\"}"),
            _ => Reply.Text("not found", 404),
        };
        if (reply == null) return null;
        var response = InMemoryHttpHandler.Reply(reply.Body, reply.ContentType, (HttpStatusCode)reply.Status);
        if (reply.RetryAfter != null) response.Headers.TryAddWithoutValidation("Retry-After", reply.RetryAfter);
        return response;
    }
}
