using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Net;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Orvik;

namespace Darkroom.Game.RenderClient;

/// <summary>
/// The render service client: one multipart upload of the sketch with the prompt, then polls, from one second
/// apart growing to three, for as long as the service says the job is queued or running, up to a limit in wall
/// time counted from the moment the sketch was sent. Results and failures (with their reason) go to the drawing
/// flow. Its exchange runs only while its object is active: deactivating the object stops it and cancels the
/// job on the service.
/// </summary>
public sealed class MagicScript : Component
{
    public const string SubmitPath = "/api/v1/algorithms/scribble2image/predict";
    public const string ResultPath = "/api/v1/algorithms/scribble2image/predict/result";

    /// <summary>Seconds before the first poll; each later pause is half a second longer, up to <see cref="LongestPollInterval"/>.</summary>
    public const float PollInterval = 1f;

    /// <summary>The longest pause between two polls, in seconds.</summary>
    public const float LongestPollInterval = 3f;

    /// <summary>The wait for the built-in pictures, in seconds: they come in a second or two.</summary>
    public const float LocalWaitLimit = 22f;

    /// <summary>The wait for a diffusion server, in seconds: a first job that loads a checkpoint takes a minute or more.</summary>
    public const float DiffusionWaitLimit = 300f;

    /// <summary>No single request waits longer than this, in seconds, even when the limit is further away.</summary>
    public const float RequestTimeLimit = 30f;

    private static string? tokenOverride;

    /// <summary>Receives results and failures: the drawing's session.</summary>
    public IRenderReceiver? drawing_Manager;

    /// <summary>Where the requests go: the network, unless a test hands in a transport of its own.</summary>
    public HttpTransport transport = HttpTransport.Shared;

    private byte[]? inputFile;

    private Texture? inputTexture;

    // the job the service is making for us, cancelled when the exchange ends before its picture came
    private string? liveJob;

    private double deadline;

    /// <summary>Seconds the player waits for one picture, from the moment it is sent; null takes <see cref="DefaultWaitLimit"/>.</summary>
    public float? waitLimit;

    /// <summary>The wait limit of every client that sets none: <see cref="LocalWaitLimit"/> unless the host chose another (--render-timeout, or the back end's own).</summary>
    public static float DefaultWaitLimit { get; set; } = LocalWaitLimit;

    /// <summary>Prompt of the current request.</summary>
    public string inputPrompt = "";

    /// <summary>The decoded images of the last JSON result; a new list for every poll sequence.</summary>
    public List<byte[]> imageData = new();

    /// <summary>How far the current job is, as the last poll said; null before the first answer or where the service says nothing.</summary>
    public RenderProgress? Progress { get; private set; }

    /// <summary>Why the last exchange failed; null while it has not.</summary>
    public RenderFailure? LastFailure { get; private set; }

    /// <summary>The bearer token the game was started with; empty when none.</summary>
    public static string StartToken { get; set; } = "";

    /// <summary>The bearer token sent with every request: the one the game was started with, unless set here (null goes back to it).</summary>
    [AllowNull]
    public static string token
    {
        get => tokenOverride ?? StartToken;
        set => tokenOverride = value;
    }

    /// <summary>The sketch of the current request.</summary>
    public Texture? InputTexture => inputTexture;

    /// <summary>Builds the submission address: the prompt percent-encoded as UTF-8 (a space is "%20"), the steps in decimal.</summary>
    public static string SubmitUrl(string serverAddress, string prompt, SkillLevel skill) =>
        serverAddress + SubmitPath + "?prompt=" + Uri.EscapeDataString(prompt) + "&ddim_steps=" + (int)skill;

    /// <summary>Builds the poll address with the identifier exactly as received.</summary>
    public static string ResultUrl(string serverAddress, string key) => serverAddress + ResultPath + "?request_uid=" + key;

    /// <summary>Stores the sketch and the prompt and starts the exchange, ending any exchange still running.</summary>
    public void SendRequest(string _prompt, Texture _inputTexture, SkillLevel skill) => SendRequest(_prompt, _inputTexture, null, skill);

    /// <summary>As <see cref="SendRequest(string, Texture, SkillLevel)"/>, with the sketch's JPEG file already encoded (null encodes it here).</summary>
    public void SendRequest(string _prompt, Texture _inputTexture, byte[]? _inputFile, SkillLevel skill)
    {
        inputTexture = _inputTexture;
        inputFile = _inputFile;
        inputPrompt = _prompt ?? "";
        StopAllRoutines();
        CancelLiveJob();
        Progress = null;
        LastFailure = null;
        deadline = Clock.RealTime + Math.Max(1f, waitLimit ?? DefaultWaitLimit);
        StartRoutine(WebRequestCoroutine(inputPrompt, skill));
    }

    /// <summary>Ends the exchange at once and cancels its job on the service; nothing is reported.</summary>
    public void Cancel()
    {
        StopAllRoutines();
        CancelLiveJob();
    }

    protected override void OnDisable() => CancelLiveJob();

    protected override void OnDestroy() => CancelLiveJob();

    // Sent and left to finish by itself: the player is not held for it, and a service that never hears it
    // drops the job after its own limit anyway.
    private void CancelLiveJob()
    {
        if (liveJob is not { } key) return;
        liveJob = null;
        var request = HttpRequest.Delete(ResultUrl(OrvikKit.gameConfig.ServerAddress, key));
        request.SetHeader("Authorization", "Bearer " + token);
        request.Timeout = TimeSpan.FromSeconds(5);
        request.Send(transport);
        Log.Info("Cancelled id:" + key);
    }

    private double Remaining => deadline - Clock.RealTime;

    private void Fail(RenderFailure failure)
    {
        LastFailure = failure;
        drawing_Manager?.BadConnection(failure);
    }

    // The request waits for its answer, but never past the overall limit: then it is aborted.
    private IEnumerator Exchange(HttpRequest request)
    {
        request.Timeout = TimeSpan.FromSeconds(Math.Clamp(Remaining, 0.1, RequestTimeLimit));
        request.Send(transport);
        yield return Wait.Until(() => request.IsDone || Remaining <= 0);
        if (!request.IsDone) request.Abort();
    }

    private IEnumerator WebRequestCoroutine(string prompt, SkillLevel skill)
    {
        var url = SubmitUrl(OrvikKit.gameConfig.ServerAddress, prompt, skill);
        // the query holds the player's prompt, which stays out of the log
        Log.Info("url: " + OrvikKit.gameConfig.ServerAddress + SubmitPath);
        var sketch = inputFile ?? inputTexture?.EncodeToJpg(75) ?? [];
        using var request = HttpRequest.PostMultipart(url, [FormPart.File("file", "file.jpg", "image/jpg", sketch)]);
        request.SetHeader("Authorization", "Bearer " + token);
        yield return Exchange(request);

        if (request.Result == HttpResult.ConnectionError)
        {
            Log.Warning($"{request.Result}: {request.Error}");
            Fail(new RenderFailure(Remaining <= 0 || request.TimedOut ? RenderFailure.Timeout : RenderFailure.Unreachable));
            yield break;
        }

        var body = request.Text;
        var key = RenderReplies.ReadRequestUid(body, out var problem);
        var refused = request.Result != HttpResult.Success;
        if (key == null || (refused && key.Length == 0))
        {
            if (key == null) Log.Warning("Not JSON: " + Shorten(body));
            Log.Warning(refused ? $"The submission was refused: {request.Error}" : "The submission reply has no readable request_uid: " + problem);
            // nothing will come back for this sketch: the player is told at once and may try again
            Fail(new RenderFailure(request.StatusCode is 429 or 503 ? RenderFailure.Busy : RenderFailure.Internal));
            yield break;
        }

        Log.Info("Request Succeeed id:" + key);
        liveJob = key;
        yield return DownloadImage(key);
    }

    private IEnumerator DownloadImage(string key)
    {
        imageData = new List<byte[]>();
        var url = ResultUrl(OrvikKit.gameConfig.ServerAddress, key);
        var pause = PollInterval;
        // what the last unanswered poll said, for the reason once the limit is reached
        var unreachable = false;
        while (true)
        {
            var noise = OrvikKit.gameConfig.NoiseDevelopment > 0;
            var remaining = Remaining;
            if (remaining <= pause)
            {
                // the next poll would come after the limit
                yield return Wait.RealSeconds((float)Math.Max(0, remaining));
                TimedOut(unreachable);
                yield break;
            }
            yield return Wait.RealSeconds(pause);
            pause = Math.Min(LongestPollInterval, pause + 0.5f);

            using var request = HttpRequest.Get(url);
            request.SetHeader("Authorization", "Bearer " + token);
            // plain development wants the picture file itself; without the header the service answers the JSON list
            if (!noise) request.SetHeader("Accept", "image/*");
            yield return Exchange(request);
            if (Remaining <= 0 && request.Result != HttpResult.Success)
            {
                TimedOut(unreachable || request.Result == HttpResult.ConnectionError && !request.TimedOut && request.Error != "Request aborted");
                yield break;
            }

            if (request.Result != HttpResult.Success)
            {
                Log.Info(request.Error ?? request.Result.ToString());
                unreachable = request.Result == HttpResult.ConnectionError && !request.TimedOut;
                if (request.Result == HttpResult.ProtocolError && RenderReplies.ReadFailure(request.Text) is { } failure)
                {
                    Log.Warning("The render service gave up on the picture: " + Shorten(request.Text));
                    liveJob = null;
                    Fail(failure);
                    yield break;
                }
                if (request.StatusCode == 404)
                {
                    Log.Warning("The render service no longer knows the picture: " + Shorten(request.Text));
                    liveJob = null;
                    Fail(new RenderFailure(RenderFailure.Lost));
                    yield break;
                }
                continue;
            }
            unreachable = false;

            if (noise)
            {
                var text = request.Text;
                if (text.Length < RenderReplies.MinimumResultLength || RenderReplies.ReadProgress(text) is not null)
                {
                    Waiting(text);
                    continue;
                }
                var pictures = new List<Texture>();
                var images = RenderReplies.ReadImageList(text, out var problem, pictures);
                liveJob = null;
                if (images == null)
                {
                    Log.Warning($"The result cannot be read ({problem}): {Shorten(text)}");
                    Fail(new RenderFailure(problem?.EndsWith(RenderReplies.TooLargeProblem, StringComparison.Ordinal) == true ? RenderFailure.TooLarge : RenderFailure.NotAnImage));
                    yield break;
                }
                imageData.AddRange(images);
                drawing_Manager?.ReceiveAIRender(pictures);
            }
            else
            {
                var bytes = request.Bytes;
                if (bytes.Length < RenderReplies.MinimumResultLength || IsJson(request) && RenderReplies.ReadProgress(request.Text) is not null)
                {
                    Waiting(request.Text);
                    continue;
                }
                var picture = RenderReplies.DecodePicture(bytes);
                liveJob = null;
                if (picture == null)
                {
                    var tooLarge = RenderReplies.IsTooLarge(bytes);
                    Log.Warning(tooLarge ? $"The result is a picture over {RenderReplies.MaxPictureSide} pixels a side" : $"The result ({bytes.Length} bytes) is not a picture");
                    Fail(new RenderFailure(tooLarge ? RenderFailure.TooLarge : RenderFailure.NotAnImage));
                    yield break;
                }
                drawing_Manager?.ReceiveAIRender(picture);
            }

            break;
        }

        yield return Wait.Frame;
    }

    private void Waiting(string text)
    {
        Log.Info(Shorten(text));
        if (RenderReplies.ReadProgress(text) is { } progress) Progress = progress;
    }

    private void TimedOut(bool unreachable)
    {
        Log.Warning("TIMEOUT");
        // the job may still be running on the service: it is cancelled, so it does not hold the graphics card
        CancelLiveJob();
        Fail(new RenderFailure(unreachable ? RenderFailure.Unreachable : RenderFailure.Timeout));
    }

    private static bool IsJson(HttpRequest request) => request.Bytes.Length > 0 && request.Bytes[0] == (byte)'{';

    // a broken reply can be megabytes long: the log keeps its start
    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + $"… ({text.Length} characters)";
}
