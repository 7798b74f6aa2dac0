/*
 * Turns a sketch into image bytes by HTTP calls to the web UI. RenderJobAsync settles the model
 * names and builds the request, then waits for its turn and runs two things side by side:
 * GenerateAsync, whose reply decides the job, and WatchProgressAsync, which polls for progress and
 * previews under the same task id. The watcher is stopped and awaited before Development.Build
 * reads the previews. A job cancelled during its turn goes through InterruptAsync before the turn
 * is given up. Resolved model names are shared between jobs for a limited time, under a lock of
 * their own.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Darkroom.RenderService.Jobs;

namespace Darkroom.RenderService.Backends;

/// <summary>
/// Hands each job to an AUTOMATIC1111 web UI started with --api and the ControlNet extension: one
/// txt2img call with the scribble as a ControlNet unit, while its progress previews are collected for
/// the rough images. The web UI makes one picture at a time, so our calls to it take turns; that keeps
/// every preview taken during a call that call's own.
/// </summary>
public sealed class A1111Backend : RemoteBackend, IDisposable
{
    /// <summary>Previews kept per job at most; the development uses only a few of them.</summary>
    public const int MaxPreviews = 24;

    /// <summary>
    /// Within this time jobs reuse the resolved names without asking, so a model added or removed
    /// on the web UI may go unnoticed for up to a minute.
    /// </summary>
    private static readonly TimeSpan modelListLifetime = TimeSpan.FromSeconds(60);

    private readonly BackendSettings settings;
    private readonly BackendHttp http;
    /// <summary>
    /// One permit, held from before the watcher starts until after any interrupt has been tried.
    /// </summary>
    private readonly SemaphoreSlim turn = new(1, 1);
    /// <summary>
    /// Guards only the resolved field; it is not held while the lists are fetched, since a lock
    /// cannot span an await.
    /// </summary>
    private readonly Lock modelsGate = new();
    /// <summary>
    /// Null until both models have been found once; a failed lookup stores nothing, so the next job
    /// asks again.
    /// </summary>
    private (string Checkpoint, string ControlNet, DateTimeOffset Until)? resolved;

    /// <summary>A back end for the web UI in <paramref name="settings"/>.</summary>
    public A1111Backend(BackendSettings settings)
    {
        this.settings = settings;
        http = new BackendHttp(settings.Address ?? throw new ArgumentException("a web UI back end needs an address"));
    }

    protected override string Checkpoint => settings.Checkpoint;

    protected override string ControlNet => settings.ControlNet;

    protected override bool ExactModelNames => false;

    protected override string Describe() => $"AUTOMATIC1111 web UI at {http.BaseAddress}";

    protected override async Task<IReadOnlyList<byte[]>> RenderJobAsync(SketchInput input, IProgress<JobProgress> progress, CancellationToken cancel)
    {
        var scribble = ScribbleImage.From(input);
        // Done before taking the turn, so a missing model fails the job without queueing behind
        // another one.
        var (checkpoint, controlNet) = await ModelsAsync(cancel);
        // Sent as force_task_id and compared later with the task the progress answers name, to
        // tell our previews and our interrupt from another client's work.
        var taskId = NewName(8);
        var body = new JsonObject
        {
            ["prompt"] = input.Prompt,
            ["negative_prompt"] = settings.NegativePrompt,
            ["steps"] = input.Steps,
            ["width"] = ScribbleImage.Size,
            ["height"] = ScribbleImage.Size,
            ["seed"] = scribble.Seed,
            ["sampler_name"] = "Euler a",
            ["cfg_scale"] = 7,
            ["batch_size"] = 1,
            ["n_iter"] = 1,
            ["send_images"] = true,
            ["save_images"] = false,
            ["force_task_id"] = taskId,
            ["override_settings"] = new JsonObject { ["sd_model_checkpoint"] = checkpoint },
            ["alwayson_scripts"] = new JsonObject
            {
                ["controlnet"] = new JsonObject
                {
                    ["args"] = new JsonArray(new JsonObject
                    {
                        ["enabled"] = true,
                        ["image"] = Convert.ToBase64String(scribble.Png),
                        // The scribble is already white lines on black, so no pre-processor (not even "invert").
                        ["module"] = "none",
                        ["model"] = controlNet,
                        ["weight"] = 1.0,
                        ["resize_mode"] = "Crop and Resize",
                        ["guidance_start"] = 0.0,
                        ["guidance_end"] = 1.0,
                        ["control_mode"] = "Balanced",
                        ["pixel_perfect"] = true,
                    }),
                },
            },
        };

        // Stays outside the try: a wait that is cancelled has taken no permit, and the finally
        // would otherwise release one too many.
        await turn.WaitAsync(cancel);
        try
        {
            // Linked one way: cancelling the job also stops the watcher, while stopping the
            // watcher after the picture arrives leaves the job's own token untouched.
            using var stopWatching = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            var previews = new List<byte[]>();
            // Started but not awaited here, so it polls while the picture is being made. Only the
            // watcher touches the list until it has ended.
            var watching = WatchProgressAsync(taskId, previews, progress, stopWatching.Token);
            byte[] final;
            try
            {
                final = await GenerateAsync(JsonSerializer.SerializeToUtf8Bytes(body), cancel);
            }
            finally
            {
                // Runs when generating fails too. Awaiting the watcher after the cancel means no
                // preview is added while the list is read, and no poll runs on into the next job's
                // turn.
                await stopWatching.CancelAsync();
                await watching;
            }
            return Development.Build(final, previews, input.Steps);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Must come before the turn is released, or our next job could already be running when
            // the interrupt arrives.
            await InterruptAsync(taskId);
            throw;
        }
        finally
        {
            turn.Release();
        }
    }

    /// <summary>Closes the connections.</summary>
    public void Dispose()
    {
        http.Dispose();
        turn.Dispose();
    }

    private async Task<byte[]> GenerateAsync(byte[] body, CancellationToken cancel)
    {
        const string what = "the web UI's /sdapi/v1/txt2img";
        using var request = new HttpRequestMessage(HttpMethod.Post, http.Resolve("sdapi/v1/txt2img")) { Content = BackendHttp.JsonContent(body) };
        var (status, reply) = await http.SendAsync(request, what, cancel);
        if (status == HttpStatusCode.NotFound)
            throw new BackendFailure($"the web UI at {http.BaseAddress} has no API (start it with --api)", FailureReason.WorkflowRefused);
        // A 400 or 422 means the request itself was turned down; other codes, such as 500, count
        // as an internal failure.
        if (status != HttpStatusCode.OK)
            throw new BackendFailure(A1111Replies.Failure(what, (int)status, reply), (int)status is 400 or 422 ? FailureReason.WorkflowRefused : FailureReason.Internal);
        using var json = BackendHttp.ParseJson(reply, what);
        return A1111Replies.FirstImage(json.RootElement)
            ?? throw new BackendFailure("the web UI returned something that is not an image", FailureReason.NotAnImage);
    }

    // Asks for the progress until told to stop; keeps each new preview of our own task.
    private async Task WatchProgressAsync(string taskId, List<byte[]> previews, IProgress<JobProgress> report, CancellationToken stop)
    {
        // The last preview as base64 text, so a poll that returns the same picture again adds no
        // duplicate.
        string? last = null;
        try
        {
            while (true)
            {
                // Waiting first puts the first request one interval after the start; a stop during
                // the wait ends the loop through the cancellation catch.
                await Task.Delay(settings.PollInterval, stop);
                using var progress = await http.GetJsonAsync("sdapi/v1/progress?skip_current_image=false", "the web UI's /sdapi/v1/progress", stop);
                if (A1111Replies.Progress(progress.RootElement, taskId) is { } done) report.Report(new JobProgress(done, null));
                // The length counts base64 characters, four for every three bytes, hence the 4 / 3
                // on a limit given in bytes: 3,000 bytes make 4,000 characters.
                var preview = A1111Replies.Preview(progress.RootElement, taskId);
                // a preview is a small picture: one larger than the cap is left out, not kept
                if (preview is null || preview == last || preview.Length > ComfyPreviews.MaxMessageBytes * 4 / 3) continue;
                // Set before decoding, so a preview that is not valid base64 is tried once and not
                // again on each poll.
                last = preview;
                try
                {
                    previews.Add(Convert.FromBase64String(preview));
                }
                catch (FormatException)
                {
                    continue;
                }
                // Keep the spread of the whole run in a bounded list: drop every other one when it is full.
                if (previews.Count > MaxPreviews)
                {
                    // With 25 entries this removes indexes 23, 21 … 1 and leaves 13, the first and
                    // the newest among them. Going backwards keeps the indexes still to be visited
                    // valid.
                    for (var i = previews.Count - 2; i >= 0; i -= 2) previews.RemoveAt(i);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        // The progress is only a nicety: the picture itself decides the job.
        catch (BackendFailure)
        {
        }
    }

    private async Task<(string Checkpoint, string ControlNet)> ModelsAsync(CancellationToken cancel)
    {
        lock (modelsGate)
        {
            if (resolved is { } known && known.Until > DateTimeOffset.UtcNow) return (known.Checkpoint, known.ControlNet);
        }
        var (checkpoints, controlNets) = await ListModelsAsync(cancel);
        // A loose match, so the configured name may differ from the listed title; the title found
        // is what the request carries.
        var checkpoint = ModelList.Find(settings.Checkpoint, checkpoints, exact: false)
            ?? throw new BackendFailure($"the back end lacks the model '{settings.Checkpoint}' (checkpoints: {ModelList.Describe(checkpoints)})", FailureReason.ModelMissing, settings.Checkpoint);
        var controlNet = ModelList.Find(settings.ControlNet, controlNets, exact: false)
            ?? throw new BackendFailure($"the back end lacks the model '{settings.ControlNet}' (ControlNet models: {ModelList.Describe(controlNets)})", FailureReason.ModelMissing, settings.ControlNet);
        // The lifetime counts from the end of the lookup. Jobs that find the entry expired
        // together each fetch the lists, and the last to finish sets the entry.
        lock (modelsGate) resolved = (checkpoint, controlNet, DateTimeOffset.UtcNow + modelListLifetime);
        return (checkpoint, controlNet);
    }

    protected override async Task<(IReadOnlyList<string> Checkpoints, IReadOnlyList<string> ControlNets)> ListModelsAsync(CancellationToken cancel)
    {
        JsonDocument models;
        try
        {
            // A 404 is recognised by the words " answered 404" in the failure's message, so
            // rewording that message would let the plain failure through instead of the hint about
            // --api.
            models = await http.GetJsonAsync("sdapi/v1/sd-models", "the web UI's /sdapi/v1/sd-models", cancel);
        }
        catch (BackendFailure failure) when (failure.Message.Contains(" answered 404", StringComparison.Ordinal))
        {
            throw new BackendFailure($"the web UI at {http.BaseAddress} has no API (start it with --api)", FailureReason.WorkflowRefused);
        }
        // Disposes the document on every way out, also when the ControlNet request fails; the
        // titles are copied into a list before that happens.
        using var _ = models;
        IReadOnlyList<string> controlNets;
        try
        {
            using var list = await http.GetJsonAsync("controlnet/model_list", "the web UI's /controlnet/model_list", cancel);
            controlNets = A1111Replies.ControlNetModels(list.RootElement);
        }
        catch (BackendFailure failure) when (failure.Message.Contains(" answered 404", StringComparison.Ordinal))
        {
            throw new BackendFailure("the web UI has no ControlNet extension (/controlnet/model_list is missing)", FailureReason.WorkflowRefused);
        }
        return (A1111Replies.Checkpoints(models.RootElement), controlNets);
    }

    // A job given up on is stopped on the web UI if it is still the one being made there.
    private async Task InterruptAsync(string taskId)
    {
        try
        {
            // The job's own token is already cancelled and would end these calls at once, so they
            // get a separate limit of two seconds for both together.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            using var progress = await http.GetJsonAsync("sdapi/v1/progress?skip_current_image=true", "the web UI's /sdapi/v1/progress", limit.Token);
            // The interrupt request names no task, so it is sent only when the server says ours is
            // current; a server that names none is left alone.
            if (A1111Replies.CurrentTask(progress.RootElement) != taskId) return;
            using var request = new HttpRequestMessage(HttpMethod.Post, http.Resolve("sdapi/v1/interrupt"));
            await http.SendAsync(request, "the web UI's /sdapi/v1/interrupt", limit.Token);
        }
        catch (Exception error) when (error is BackendFailure or OperationCanceledException)
        {
        }
    }
}
