using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using SkiaSharp;

namespace Darkroom.RenderService.Tests.Backends.Fakes;

/// <summary>
/// The AUTOMATIC1111 web UI's API as its wiki page "API" and its own /docs (FastAPI) describe it, with
/// the ControlNet extension's API as its wiki describes it:
/// - POST /sdapi/v1/txt2img takes the generation fields (prompt, negative_prompt, steps, width, height,
///   seed, sampler_name, override_settings, force_task_id, alwayson_scripts: {"controlnet": {"args":
///   [units]}}) and answers {"images": [base64 PNG, …], "parameters": {…}, "info": "…"} once the picture is
///   made; a malformed field answers 422 {"detail": [{"loc", "msg", "type"}]}; a failure in generation 500
///   {"error", "detail", "body", "errors"}; without --api every /sdapi path is 404 {"detail": "Not Found"};
/// - GET /sdapi/v1/progress answers {"progress", "eta_relative", "state": {… "sampling_step",
///   "sampling_steps"}, "current_image": base64 or null, "textinfo", "current_task"};
/// - POST /sdapi/v1/interrupt; GET /sdapi/v1/sd-models answers [{"title", "model_name", "hash", "sha256",
///   "filename", "config"}]; GET /controlnet/model_list answers {"model_list": ["name [hash]", …]}.
/// </summary>
public sealed class FakeA1111 : FakeServer
{
    private readonly Lock gate = new();
    private string? currentTask;
    private DateTime startedAt;

    public enum Behaviour
    {
        Works,
        NoApi,
        FailsInGeneration,
        ReturnsNotAnImage,
        NeverFinishes,
        Redirects,
    }

    public Behaviour Mode { get; init; } = Behaviour.Works;

    public (string Title, string Name)[] Checkpoints { get; init; } =
        [("v1-5-pruned-emaonly.safetensors [6ce0161689]", "v1-5-pruned-emaonly"), ("dreamshaper_8.safetensors [879db523c3]", "dreamshaper_8")];

    public string[] ControlNets { get; init; } = ["control_v11p_sd15_canny [d14c016b]", "control_v11p_sd15_scribble [d4ba51ff]"];

    /// <summary>Live previews shown in turn over the run (empty: the web UI has live previews off).</summary>
    public byte[][] Previews { get; init; } = [];

    public TimeSpan RunTime { get; init; } = TimeSpan.FromMilliseconds(150);

    public SKColor PictureColour { get; init; } = new(200, 60, 40);

    public string RedirectTo { get; init; } = "";

    public int Interrupts { get; private set; }

    // The web UI goes on generating when a client goes away; only an interrupt stops it.
    private readonly TaskCompletionSource interrupted = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<FakeA1111> StartAsync(FakeA1111 server)
    {
        await server.StartAsync();
        return server;
    }

    protected override void Map(WebApplication app)
    {
        app.Use(async (HttpContext context, Func<Task> next) =>
        {
            if (Mode == Behaviour.Redirects)
                context.Response.Redirect(RedirectTo + context.Request.Path + context.Request.QueryString, permanent: false, preserveMethod: true);
            else if (Mode == Behaviour.NoApi && context.Request.Path.StartsWithSegments("/sdapi"))
                await Results.Json(new { detail = "Not Found" }, statusCode: 404).ExecuteAsync(context);
            else await next();
        });
        app.MapPost("/sdapi/v1/txt2img", (Delegate)Generate);
        app.MapGet("/sdapi/v1/progress", Progress);
        app.MapPost("/sdapi/v1/interrupt", () =>
        {
            Interrupts++;
            interrupted.TrySetResult();
            return Results.Json(new { });
        });
        app.MapGet("/sdapi/v1/sd-models", () => Results.Json(Checkpoints.Select(c => new
        {
            title = c.Title, model_name = c.Name, hash = c.Title[^11..^1], sha256 = new string('a', 64),
            filename = $"/home/player/stable-diffusion-webui/models/Stable-diffusion/{c.Name}.safetensors", config = (string?)null,
        })));
        app.MapGet("/controlnet/model_list", () => Results.Json(new { model_list = ControlNets }));
    }

    private async Task<IResult> Generate(HttpContext context)
    {
        var body = await context.Request.ReadFromJsonAsync<JsonObject>();
        if (body?["steps"] is not JsonValue steps || !steps.TryGetValue<int>(out _))
            return Results.Json(new { detail = new[] { new { loc = new[] { "body", "steps" }, msg = "value is not a valid integer", type = "type_error.integer" } } }, statusCode: 422);
        lock (gate)
        {
            currentTask = body["force_task_id"]?.GetValue<string>() ?? "task(fake)";
            startedAt = DateTime.UtcNow;
        }
        try
        {
            if (Mode == Behaviour.NeverFinishes) await interrupted.Task;
            else await Task.Delay(RunTime);
            if (Mode == Behaviour.FailsInGeneration)
                return Results.Json(new { error = "OutOfMemoryError", detail = "", body = "", errors = "CUDA out of memory. Tried to allocate 20.00 MiB" }, statusCode: 500);
            var picture = Mode == Behaviour.ReturnsNotAnImage ? "bm90IGFuIGltYWdlIGF0IGFsbA==" : Convert.ToBase64String(TestPictures.Png(PictureColour));
            // The ControlNet extension appends the detected map after the picture.
            var detectedMap = Convert.ToBase64String(TestPictures.Png(SKColors.Black));
            return Results.Json(new { images = new[] { picture, detectedMap }, parameters = body, info = "{\"seed\": 1}" });
        }
        finally
        {
            lock (gate) currentTask = null;
        }
    }

    private IResult Progress(HttpContext context)
    {
        string? task;
        double elapsed;
        lock (gate)
        {
            task = currentTask;
            elapsed = (DateTime.UtcNow - startedAt).TotalMilliseconds;
        }
        var share = task is null ? 0 : Math.Clamp(elapsed / RunTime.TotalMilliseconds, 0, 0.99);
        string? image = null;
        if (task is not null && Previews.Length > 0 && context.Request.Query["skip_current_image"] != "true")
            image = Convert.ToBase64String(Previews[Math.Min(Previews.Length - 1, (int)(share * Previews.Length))]);
        return Results.Json(new
        {
            progress = share,
            eta_relative = task is null ? 0 : (1 - share) * RunTime.TotalSeconds,
            state = new { skipped = false, interrupted = false, job = task is null ? "" : "txt2img", job_count = task is null ? 0 : 1, job_timestamp = "20261225070000", job_no = 0, sampling_step = (int)(share * 20), sampling_steps = 20 },
            current_image = image,
            textinfo = (string?)null,
            current_task = task,
        });
    }
}
