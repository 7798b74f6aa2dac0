using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Darkroom.Engine.Context;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Net;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Orvik;

namespace Darkroom.Game.RenderClient;

/// <summary>
/// The render service client: one multipart upload of the sketch with the prompt, then a poll once a second
/// until the picture is there or the attempt budget is spent. Results and failures go to the drawing flow.
/// Its exchange runs only while its object is active: deactivating the object stops it.
/// </summary>
public sealed class MagicScript : Component
{
    public const string SubmitPath = "/api/v1/algorithms/scribble2image/predict";
    public const string ResultPath = "/api/v1/algorithms/scribble2image/predict/result";

    /// <summary>Seconds between two polls.</summary>
    public const float PollInterval = 1f;

    /// <summary>Receives results and failures: the drawing's session.</summary>
    public IRenderReceiver? drawing_Manager;

    /// <summary>Where the requests go: the network, unless a test hands in a transport of its own.</summary>
    public HttpTransport transport = HttpTransport.Shared;

    private byte[]? inputFile;

    private Texture? inputTexture;

    /// <summary>Poll attempt budget.</summary>
    public int counter = 20;

    /// <summary>Prompt of the current request.</summary>
    public string inputPrompt = "";

    /// <summary>The decoded images of the last JSON result; a new list for every poll sequence.</summary>
    public List<byte[]> imageData = new();

    /// <summary>The bearer token the game was started with; empty when none.</summary>
    public static string StartToken
    {
        get => RunContext.Current.Get<Tokens>().Start;
        set => RunContext.Current.Get<Tokens>().Start = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The bearer token sent with every request: the one the game was started with, unless set here (null goes back to it).</summary>
    [AllowNull]
    public static string token
    {
        get => RunContext.Current.Get<Tokens>().Override ?? StartToken;
        set => RunContext.Current.Get<Tokens>().Override = value;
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
        StartRoutine(WebRequestCoroutine(inputPrompt, skill));
    }

    private IEnumerator WebRequestCoroutine(string prompt, SkillLevel skill)
    {
        var url = SubmitUrl(OrvikKit.gameConfig.ServerAddress, prompt, skill);
        // the query holds the player's prompt, which stays out of the log
        Log.Info("url: " + OrvikKit.gameConfig.ServerAddress + SubmitPath);
        var sketch = inputFile ?? inputTexture?.EncodeToJpg(75) ?? [];
        using var request = HttpRequest.PostMultipart(url, [FormPart.File("file", "file.jpg", "image/jpg", sketch)]);
        request.SetHeader("Authorization", "Bearer " + token);
        yield return request.Send(transport);

        if (request.Result == HttpResult.ConnectionError)
        {
            Log.Warning($"{request.Result}: {request.Error}");
            drawing_Manager?.BadConnection();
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
            drawing_Manager?.BadConnection();
            yield break;
        }

        Log.Info("Request Succeeed id:" + key);
        yield return DownloadImage(key);
    }

    private IEnumerator DownloadImage(string key)
    {
        imageData = new List<byte[]>();
        var url = ResultUrl(OrvikKit.gameConfig.ServerAddress, key);
        var budget = counter;
        while (true)
        {
            var noise = OrvikKit.gameConfig.NoiseDevelopment > 0;
            using var request = HttpRequest.Get(url);
            request.SetHeader("Authorization", "Bearer " + token);
            // plain development wants the picture file itself; without the header the service answers the JSON list
            if (!noise) request.SetHeader("Accept", "image/*");
            yield return Wait.Seconds(PollInterval);
            yield return request.Send(transport);

            if (budget-- < 0)
            {
                Log.Warning("TIMEOUT");
                drawing_Manager?.BadConnection();
                yield break;
            }

            if (request.Result != HttpResult.Success)
            {
                Log.Info(request.Error ?? request.Result.ToString());
                if (request.Result == HttpResult.ProtocolError && RenderReplies.IsFailedJob(request.Text))
                {
                    Log.Warning("The render service gave up on the picture: " + Shorten(request.Text));
                    drawing_Manager?.BadConnection();
                    yield break;
                }
                continue;
            }

            if (noise)
            {
                var text = request.Text;
                if (text.Length < RenderReplies.MinimumResultLength)
                {
                    Log.Info(text);
                    continue;
                }
                var pictures = new List<Texture>();
                var images = RenderReplies.ReadImageList(text, out var problem, pictures);
                if (images == null)
                {
                    Log.Warning($"The result cannot be read ({problem}): {Shorten(text)}");
                    drawing_Manager?.BadConnection();
                    yield break;
                }
                imageData.AddRange(images);
                drawing_Manager?.ReceiveAIRender(pictures);
            }
            else
            {
                var bytes = request.Bytes;
                if (bytes.Length < RenderReplies.MinimumResultLength)
                {
                    Log.Info(request.Text);
                    continue;
                }
                var picture = RenderReplies.DecodePicture(bytes);
                if (picture == null)
                {
                    Log.Warning($"The result ({bytes.Length} bytes) is not a picture");
                    drawing_Manager?.BadConnection();
                    yield break;
                }
                drawing_Manager?.ReceiveAIRender(picture);
            }

            break;
        }

        yield return Wait.Frame;
    }

    // a broken reply can be megabytes long: the log keeps its start
    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + $"… ({text.Length} characters)";

    // one pair per run context (the desktop's is the process's)
    private sealed class Tokens
    {
        public volatile string Start = "";
        public volatile string? Override;
    }
}
