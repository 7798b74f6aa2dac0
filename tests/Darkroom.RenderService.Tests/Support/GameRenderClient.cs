using System.Collections.Concurrent;
using System.Text.Json;
using Darkroom.Engine.Net;
using Darkroom.RenderService.Http;

namespace Darkroom.RenderService.Tests.Support;

/// <summary>
/// The game's render exchange, step by step as the game's client does it, over the engine's own
/// <see cref="HttpRequest"/>: one multipart POST, then a poll after every wait until a reply is long
/// enough or the attempt budget is spent. Everything runs on one thread that stands for the main thread,
/// and each request is tested once per "frame" until it is done.
/// </summary>
public sealed class GameRenderClient(string serverAddress, string token)
{
    /// <summary>How the exchange ended.</summary>
    public enum Ending
    {
        /// <summary>The bad-connection screen: the submission could not connect, or the budget was spent.</summary>
        BadConnection,

        /// <summary>The level was reported failed: the submission reply was not a JSON object.</summary>
        LevelFailed,

        /// <summary>Plain development: one encoded image file.</summary>
        RawImage,

        /// <summary>Noise development: the decoded images of the JSON list, in reply order.</summary>
        ImageList,
    }

    /// <summary>What the exchange handed to the drawing flow, and how many polls it sent.</summary>
    public sealed record Outcome(Ending Ending, byte[] Raw, IReadOnlyList<byte[]> Images, int Polls);

    /// <summary>Above 0 the finished result is read as a JSON list of base64 images, else as the raw file.</summary>
    public int NoiseDevelopment { get; init; }

    /// <summary>The poll attempt budget; the game's default is 20.</summary>
    public int Counter { get; init; } = 20;

    /// <summary>The wait before each poll; the game waits one second, tests less.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(20);

    /// <summary>The lines the client logged, in order.</summary>
    public ConcurrentQueue<string> Log { get; } = new();

    /// <summary>The submission URL the game builds: the prompt percent-encoded as UTF-8, a space as "%20".</summary>
    public string SubmitUrl(string prompt, int steps) =>
        serverAddress + RenderApi.SubmitPath + "?prompt=" + Uri.EscapeDataString(prompt) + "&ddim_steps=" + steps;

    /// <summary>Runs <see cref="Exchange"/> on a thread of its own, which stands for the game's main thread.</summary>
    public Task<Outcome> RunAsync(string prompt, byte[] sketchJpeg, int steps = 20)
    {
        var done = new TaskCompletionSource<Outcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(Exchange(prompt, sketchJpeg, steps));
            }
            catch (Exception error)
            {
                done.SetException(error);
            }
        }) { IsBackground = true, Name = "game main thread" };
        thread.Start();
        return done.Task;
    }

    /// <summary>The submission and then the poll, on the calling thread.</summary>
    public Outcome Exchange(string prompt, byte[] sketchJpeg, int steps)
    {
        var url = SubmitUrl(prompt, steps);
        Log.Enqueue("url: " + url);
        using var post = HttpRequest.PostMultipart(url, [FormPart.File("file", "file.jpg", "image/jpg", sketchJpeg)]);
        post.SetHeader("Authorization", "Bearer " + token);
        WaitFrames(post.Send());
        if (post.Result == HttpResult.ConnectionError)
        {
            Log.Enqueue(post.Result.ToString());
            return new Outcome(Ending.BadConnection, [], [], 0);
        }

        // A success and an HTTP error alike are read for "request_uid"; a missing member is an empty id.
        string id;
        try
        {
            using var reply = JsonDocument.Parse(post.Text);
            if (reply.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            id = reply.RootElement.TryGetProperty("request_uid", out var member) ? AsText(member) : "";
        }
        catch (JsonException error)
        {
            Log.Enqueue("Not JSON: " + post.Text);
            Log.Enqueue(error.Message);
            return new Outcome(Ending.LevelFailed, [], [], 0);
        }
        Log.Enqueue("Request Succeeed id:" + id);
        return Poll(id);
    }

    private Outcome Poll(string id)
    {
        var budget = Counter;
        var polls = 0;
        while (true)
        {
            using var get = HttpRequest.Get(serverAddress + RenderApi.ResultPath + "?request_uid=" + id);
            get.SetHeader("Authorization", "Bearer " + token);
            // The raw form is asked for by name; without an Accept header the service answers the JSON list.
            if (NoiseDevelopment <= 0) get.SetHeader("Accept", "image/*");
            Thread.Sleep(PollInterval);
            WaitFrames(get.Send());
            polls++;

            if (budget-- < 0)
            {
                Log.Enqueue("TIMEOUT");
                return new Outcome(Ending.BadConnection, [], [], polls);
            }
            if (get.Result != HttpResult.Success)
            {
                Log.Enqueue(get.Error ?? "");
                continue;
            }
            if (NoiseDevelopment > 0)
            {
                var text = get.Text;
                if (text.Length < 100)
                {
                    Log.Enqueue(text);
                    continue;
                }
                return new Outcome(Ending.ImageList, [], DecodeList(text), polls);
            }
            if (get.Bytes.Length < 100)
            {
                Log.Enqueue(get.Text);
                continue;
            }
            return new Outcome(Ending.RawImage, get.Bytes, [], polls);
        }
    }

    // The direct elements of an array, or the member values of an object, each a base64 image file.
    private static List<byte[]> DecodeList(string text)
    {
        using var reply = JsonDocument.Parse(text);
        var root = reply.RootElement;
        var elements = root.ValueKind == JsonValueKind.Object
            ? root.EnumerateObject().Select(member => member.Value)
            : root.EnumerateArray();
        return elements.Select(element => Convert.FromBase64String(AsText(element))).ToList();
    }

    private static string AsText(JsonElement element) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();

    private static void WaitFrames(HttpRequest request)
    {
        while (!request.IsDone) Thread.Sleep(2);
    }
}
