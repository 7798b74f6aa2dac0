/*
 * Renders a job on a ComfyUI server over its HTTP API. RenderJobAsync drives the work: it uploads
 * the scribble, fills the workflow graph, opens the preview listener, queues the graph, polls the
 * history and hands the last saved picture to Development. The order is bound by what each step
 * returns: the graph needs the stored name from the upload, while polling and cancelling need the
 * prompt id from queueing. Replies that cannot be used become a BackendFailure. Fields hold only
 * settings, workflow and HTTP helper; everything about a job stays in locals.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// Hands each job to a ComfyUI server: uploads the scribble under a random name of ours, queues the
/// workflow filled in for the job under a client id of the job's own, follows its history until it is
/// done and fetches the saved picture. The sampler's previews, which ComfyUI sends on /ws when it runs
/// with a preview method, become the rough images; without them they are made from the final picture.
/// </summary>
public sealed class ComfyUiBackend : RemoteBackend, IDisposable
{
    private readonly BackendSettings settings;
    private readonly ComfyWorkflow workflow;
    private readonly BackendHttp http;

    /// <summary>A back end for the ComfyUI server in <paramref name="settings"/>.</summary>
    public ComfyUiBackend(BackendSettings settings)
    {
        this.settings = settings;
        // Both checks run before BackendHttp is constructed, so a constructor that throws leaves
        // no connection behind to dispose.
        workflow = settings.Workflow ?? throw new ArgumentException("a ComfyUI back end needs a workflow");
        http = new BackendHttp(settings.Address ?? throw new ArgumentException("a ComfyUI back end needs an address"));
    }

    protected override string Checkpoint => settings.Checkpoint;

    protected override string ControlNet => settings.ControlNet;

    /// <summary>
    /// The configured names go into the graph as they stand, and ComfyUI accepts a model only under
    /// the name it lists, extension included.
    /// </summary>
    protected override bool ExactModelNames => true;

    protected override string Describe() => $"ComfyUI at {http.BaseAddress}";

    protected override string CheckNote() => $"; workflow {workflow.Source}";

    protected override async Task<IReadOnlyList<byte[]>> RenderJobAsync(SketchInput input, IProgress<JobProgress> progress, CancellationToken cancel)
    {
        var scribble = ScribbleImage.From(input);
        var uploaded = await UploadAsync(scribble.Png, cancel);
        // Fill works on a deep clone of the template, so each job gets a graph of its own and the
        // shared workflow stays unchanged.
        var graph = workflow.Fill(
            new Dictionary<string, string>
            {
                ["{{prompt}}"] = input.Prompt,
                ["{{negative_prompt}}"] = settings.NegativePrompt,
                ["{{sketch}}"] = uploaded,
                ["{{checkpoint}}"] = settings.Checkpoint,
                ["{{controlnet}}"] = settings.ControlNet,
            },
            new Dictionary<string, long> { ["{{seed}}"] = scribble.Seed, ["{{steps}}"] = input.Steps });
        // ComfyUI sends a job's progress and previews to the client id that queued it: one of our own per job.
        var clientId = NewName(16);
        // Opened before the job is queued, so that progress sent right after queueing has a
        // listener; "await using" closes it on every way out.
        await using var previews = await ComfyPreviews.OpenAsync(http, clientId, cancel, progress);
        var promptId = await QueueAsync(graph, clientId, cancel);
        // The try begins once there is a prompt id, because ForgetAsync has nothing to name
        // without one.
        try
        {
            var outputs = await AwaitOutputsAsync(promptId, previews, progress, cancel);
            // AwaitOutputsAsync returns only non-empty lists, so [^1] exists. CheckStart can
            // refuse the download from its first bytes, for example when the header gives a side
            // over 2048.
            var final = await http.GetBytesAsync(outputs[^1], "ComfyUI's /view", cancel, Development.CheckStart);
            return Development.Build(final, await previews.FinishAsync(), input.Steps);
        }
        catch (OperationCanceledException)
        {
            // The job's token has already fired, so it is not passed on; ForgetAsync sets its own
            // time limit. The rethrow keeps the cancellation visible to the caller.
            await ForgetAsync(promptId);
            throw;
        }
    }

    protected override async Task<(IReadOnlyList<string> Checkpoints, IReadOnlyList<string> ControlNets)> ListModelsAsync(CancellationToken cancel) =>
        (await ChoicesAsync("CheckpointLoaderSimple", "ckpt_name", cancel), await ChoicesAsync("ControlNetLoader", "control_net_name", cancel));

    /// <summary>Closes the connections.</summary>
    public void Dispose() => http.Dispose();

    private async Task<string> UploadAsync(byte[] png, CancellationToken cancel)
    {
        var name = NewName(16) + ".png";
        using var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(png);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(file, "image", name);
        // Stores the file in ComfyUI's input folder, where its image loading node looks names up.
        form.Add(new StringContent("input"), "type");
        using var request = new HttpRequestMessage(HttpMethod.Post, http.Resolve("upload/image")) { Content = form };
        var (status, body) = await http.SendAsync(request, "ComfyUI's /upload/image", cancel);
        if (status != HttpStatusCode.OK) throw new BackendFailure($"ComfyUI's /upload/image answered {(int)status}{BackendHttp.Excerpt(body)}");
        using var reply = BackendHttp.ParseJson(body, "ComfyUI's /upload/image");
        var root = reply.RootElement;
        // The name in the reply counts, not the one sent, since the server may store the file
        // under another. TryGetProperty throws on anything but an object, hence the kind check
        // first; a non-empty name then proves an object for the subfolder lookup below.
        var stored = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (stored.Length == 0) throw new BackendFailure("ComfyUI's /upload/image did not say where it stored the sketch");
        var subfolder = root.TryGetProperty("subfolder", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
        // Subfolder "a" and name "b.png" give "a/b.png".
        return subfolder.Length == 0 ? stored : subfolder + "/" + stored;
    }

    private async Task<string> QueueAsync(JsonObject graph, string clientId, CancellationToken cancel)
    {
        var payload = new JsonObject { ["prompt"] = graph, ["client_id"] = clientId };
        using var request = new HttpRequestMessage(HttpMethod.Post, http.Resolve("prompt"))
        {
            Content = BackendHttp.JsonContent(JsonSerializer.SerializeToUtf8Bytes(payload)),
        };
        var (status, body) = await http.SendAsync(request, "ComfyUI's /prompt", cancel);
        // A 400 is parsed like a 200 because its body can say why the workflow was refused. Other
        // statuses throw here: 422 as WorkflowRefused, 500 as Internal.
        using var reply = status is HttpStatusCode.OK or HttpStatusCode.BadRequest
            ? BackendHttp.ParseJson(body, "ComfyUI's /prompt")
            : throw new BackendFailure($"ComfyUI's /prompt answered {(int)status}{BackendHttp.Excerpt(body)}",
                (int)status is 400 or 422 ? FailureReason.WorkflowRefused : FailureReason.Internal);
        var root = reply.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new BackendFailure("ComfyUI's /prompt did not answer a JSON object");
        // Checked before the id, so a stated refusal wins over the vaguer message about a missing
        // prompt_id.
        if (ComfyReplies.Refusal(root) is { } refusal) throw refusal;
        var id = root.TryGetProperty("prompt_id", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
        if (!IsSafeId(id)) throw new BackendFailure($"ComfyUI's /prompt answered {(int)status} without a usable prompt_id");
        return id;
    }

    // The /view addresses of the pictures the workflow saved, in node order.
    // While the job waits, its place in ComfyUI's queue is asked for about once a second; once it runs, /ws says how far it is.
    private async Task<List<string>> AwaitOutputsAsync(string promptId, ComfyPreviews previews, IProgress<JobProgress> progress, CancellationToken cancel)
    {
        var queueCheck = TimeSpan.FromSeconds(1);
        // MinValue makes the first pass ask for the queue at once.
        var lastQueueCheck = DateTimeOffset.MinValue;
        while (true)
        {
            // One second is a minimum, as the check runs once per poll: with a 300 ms poll and
            // instant replies, it asks about every 1.2 s.
            if (!previews.Started && DateTimeOffset.UtcNow - lastQueueCheck >= queueCheck)
            {
                lastQueueCheck = DateTimeOffset.UtcNow;
                try
                {
                    using var queue = await http.GetJsonAsync("queue", "ComfyUI's /queue", cancel);
                    // Started is read again because the job may have begun while the reply was on
                    // its way, and an old queue place must not follow step progress.
                    if (ComfyReplies.QueuePosition(queue.RootElement, promptId) is { } place && !previews.Started) progress.Report(new JobProgress(null, place));
                }
                catch (BackendFailure)
                {
                    // the place in the queue is only a nicety
                }
            }
            // A reply without this prompt id means the job is not done yet, so the loop goes on.
            // Unlike the queue request, a failure here ends the job.
            using (var history = await http.GetJsonAsync("history/" + promptId, "ComfyUI's /history", cancel))
            {
                if (history.RootElement.ValueKind == JsonValueKind.Object && history.RootElement.TryGetProperty(promptId, out var entry))
                {
                    // Failure is tested first, so a run that saved a picture and then failed still
                    // counts as failed. The finished test comes last and stops a run without
                    // pictures from being polled endlessly.
                    if (ComfyReplies.ExecutionFailure(entry) is { } failure) throw new BackendFailure(failure);
                    var views = ComfyReplies.SavedImages(entry);
                    if (views.Count > 0) return views;
                    if (ComfyReplies.IsFinished(entry)) throw new BackendFailure("the ComfyUI workflow finished without saving an image");
                }
            }
            // The loop has no time limit of its own; cancelling ends it, during this wait too.
            await Task.Delay(settings.PollInterval, cancel);
        }
    }

    // A job given up on is stopped on ComfyUI: interrupted if it is the one running, else taken out of the queue.
    private async Task ForgetAsync(string promptId)
    {
        try
        {
            // The two seconds cover both requests together, so a server that hangs cannot hold up
            // the cancelled job for long.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            bool running;
            using (var queue = await http.GetJsonAsync("queue", "ComfyUI's /queue", limit.Token))
                running = ComfyReplies.IsRunning(queue.RootElement, promptId);
            var (path, body) = running
                ? ("interrupt", new JsonObject { ["prompt_id"] = promptId })
                : ("queue", new JsonObject { ["delete"] = new JsonArray(promptId) });
            using var request = new HttpRequestMessage(HttpMethod.Post, http.Resolve(path))
            {
                Content = BackendHttp.JsonContent(JsonSerializer.SerializeToUtf8Bytes(body)),
            };
            await http.SendAsync(request, "ComfyUI's /" + path, limit.Token);
        }
        catch (Exception error) when (error is BackendFailure or OperationCanceledException)
        {
        }
    }

    private async Task<IReadOnlyList<string>> ChoicesAsync(string nodeClass, string input, CancellationToken cancel)
    {
        using var info = await http.GetJsonAsync("object_info/" + nodeClass, "ComfyUI's /object_info", cancel);
        // Null from Choices is reported as a missing node type.
        return ComfyReplies.Choices(info.RootElement, nodeClass, input)
            ?? throw new BackendFailure($"ComfyUI has no {nodeClass} node");
    }

    /// <summary>
    /// The id becomes part of the /history path, so a slash or dot is refused. A 36-character GUID
    /// passes; the empty text that stands for a missing id fails on length.
    /// </summary>
    private static bool IsSafeId(string id) => id.Length is > 0 and <= 100 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
