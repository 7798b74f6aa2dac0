using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using SkiaSharp;

namespace Darkroom.RenderService.Tests.Backends.Fakes;

/// <summary>
/// A ComfyUI server's HTTP API as its documentation describes it (docs.comfy.org, "Server / Routes"
/// and the API-format examples in the ComfyUI repository's script_examples):
/// - POST /upload/image, multipart with the file in "image" (and "type", "subfolder", "overwrite"), answers
///   {"name", "subfolder", "type"};
/// - POST /prompt with {"prompt": API-format graph, "client_id"} validates the graph and answers 200
///   {"prompt_id", "number", "node_errors": {}}, or 400 {"error": {type, message, details, extra_info},
///   "node_errors": {node id: {"errors": [{type, message, details, extra_info: {input_name, received_value}}],
///   "dependent_outputs", "class_type"}}}; a list input given a value it does not offer is "value_not_in_list";
/// - GET /history/{prompt_id} answers {} until the run is over, then {prompt_id: {"prompt", "outputs":
///   {node id: {"images": [{"filename", "subfolder", "type"}]}}, "status": {"status_str", "completed",
///   "messages": [[event, data], ...]}, "meta"}}; a failed node gives status_str "error" and an
///   "execution_error" message with node_type and exception_message;
/// - GET /view?filename=&amp;subfolder=&amp;type= answers the file; POST /queue {"delete": [ids]} removes queued prompts;
///   GET /queue answers {"queue_running": [[number, prompt_id, prompt, extra_data, outputs]], "queue_pending": […]};
///   POST /interrupt stops the running prompt (newer servers take {"prompt_id"} to stop only that one);
/// - GET /object_info/{class} answers {class: {"input": {"required": {name: [[choices], {}]}}, ...}};
/// - /ws?clientId=… is a WebSocket that first sends {"type": "status", "data": {"status": …, "sid"}}, then,
///   for the prompts that client queued, text messages ("execution_start", "progress" with value and max,
///   "executing" with node null at the end) and, with a preview method on, binary preview frames: a
///   big-endian 32-bit event type 1 (preview image), a 32-bit image type (1 JPEG, 2 PNG), then the image.
/// </summary>
public sealed class FakeComfyUi : FakeServer
{
    private readonly ConcurrentDictionary<string, byte[]> inputs = new();
    private readonly ConcurrentDictionary<string, (DateTime ReadyAt, JsonObject Graph)> prompts = new();
    private readonly ConcurrentDictionary<string, byte[]> outputs = new();
    private int number;

    public enum Behaviour
    {
        Works,
        RefusesSampler,
        RefusesPromptText,
        FailsInSampler,
        SavesText,
        NeverFinishes,
        Redirects,
    }

    public Behaviour Mode { get; init; } = Behaviour.Works;

    public string[] Checkpoints { get; init; } = ["v1-5-pruned-emaonly.safetensors", "dreamshaper_8.safetensors"];

    public string[] ControlNets { get; init; } = ["control_v11p_sd15_scribble.pth"];

    /// <summary>How long a queued prompt takes to run.</summary>
    public TimeSpan RunTime { get; init; } = TimeSpan.FromMilliseconds(150);

    public SKColor PictureColour { get; init; } = new(40, 90, 200);

    /// <summary>Side of the saved picture, in pixels.</summary>
    public int PictureSide { get; init; } = 512;

    /// <summary>Someone else's prompt is running, so every prompt queued here waits.</summary>
    public bool BusyWithAnother { get; init; }

    /// <summary>Where a redirecting server sends every request.</summary>
    public string RedirectTo { get; init; } = "";

    /// <summary>Sampler previews sent on /ws over a run (empty: ComfyUI started without a preview method).</summary>
    public byte[][] Previews { get; init; } = [];

    private readonly ConcurrentDictionary<string, WebSocket> sockets = new();

    public IReadOnlyDictionary<string, byte[]> Uploaded => inputs;

    public IEnumerable<JsonObject> QueuedGraphs => prompts.Values.Select(p => p.Graph);

    public IEnumerable<string> PromptIds => prompts.Keys;

    public static async Task<FakeComfyUi> StartAsync(FakeComfyUi server)
    {
        await server.StartAsync();
        return server;
    }

    protected override void Map(WebApplication app)
    {
        app.Use(async (HttpContext context, Func<Task> next) =>
        {
            if (Mode != Behaviour.Redirects) await next();
            else context.Response.Redirect(RedirectTo + context.Request.Path + context.Request.QueryString, permanent: false, preserveMethod: true);
        });
        app.UseWebSockets();
        app.Map("/ws", (Delegate)Listen);
        app.MapPost("/upload/image", (Delegate)Upload);
        app.MapPost("/prompt", (Delegate)Queue);
        app.MapGet("/history/{id}", (string id) => History(id));
        app.MapGet("/view", View);
        app.MapPost("/queue", async (HttpContext context) => await context.Request.ReadFromJsonAsync<JsonObject>());
        app.MapGet("/queue", Queued);
        app.MapPost("/interrupt", () => Results.Ok());
        app.MapGet("/object_info/{node}", (string node) => ObjectInfo(node));
    }

    private async Task<IResult> Upload(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync();
        var file = form.Files["image"];
        if (file is null) return Results.StatusCode(400);
        using var copy = new MemoryStream();
        await file.CopyToAsync(copy);
        var subfolder = form["subfolder"].ToString();
        inputs[file.FileName] = copy.ToArray();
        return Results.Json(new { name = file.FileName, subfolder, type = form["type"].ToString() is { Length: > 0 } t ? t : "input" });
    }

    private async Task<IResult> Queue(HttpContext context)
    {
        var body = await context.Request.ReadFromJsonAsync<JsonObject>();
        if (body?["prompt"] is not JsonObject graph)
            return Results.Json(new { error = new { type = "invalid_prompt", message = "Cannot validate prompt: no prompt given", details = "", extra_info = new { } }, node_errors = Array.Empty<object>() }, statusCode: 400);

        var nodeErrors = new JsonObject();
        var hasOutput = false;
        foreach (var (id, node) in graph)
        {
            var type = node!["class_type"]!.GetValue<string>();
            var inputsOf = node["inputs"]!.AsObject();
            hasOutput |= type is "SaveImage" or "PreviewImage";
            if (Mode == Behaviour.RefusesPromptText && type == "CLIPTextEncode" && id == "2")
            {
                nodeErrors[id] = new JsonObject
                {
                    ["errors"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "custom_validation_failed",
                        ["message"] = "Failed to validate prompt for output 10",
                        ["details"] = $"text: '{inputsOf["text"]!.GetValue<string>()}' has too many tokens",
                        ["extra_info"] = new JsonObject(),
                    }),
                    ["dependent_outputs"] = new JsonArray("10"),
                    ["class_type"] = type,
                };
                continue;
            }
            if (Mode == Behaviour.RefusesSampler && type == "KSampler")
            {
                nodeErrors[id] = new JsonObject
                {
                    ["errors"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "required_input_missing",
                        ["message"] = "Required input is missing",
                        ["details"] = "model",
                        ["extra_info"] = new JsonObject { ["input_name"] = "model" },
                    }),
                    ["dependent_outputs"] = new JsonArray("10"),
                    ["class_type"] = type,
                };
                continue;
            }
            var (name, allowed) = type switch
            {
                "CheckpointLoaderSimple" => ("ckpt_name", Checkpoints),
                "ControlNetLoader" => ("control_net_name", ControlNets),
                "LoadImage" => ("image", inputs.Keys.ToArray()),
                _ => ("", Array.Empty<string>()),
            };
            if (name.Length == 0) continue;
            var value = inputsOf[name]?.GetValue<string>() ?? "";
            if (allowed.Contains(value)) continue;
            nodeErrors[id] = new JsonObject
            {
                ["errors"] = new JsonArray(new JsonObject
                {
                    ["type"] = "value_not_in_list",
                    ["message"] = "Value not in list",
                    ["details"] = $"{name}: '{value}' not in {JsonSerializer.Serialize(allowed)}",
                    ["extra_info"] = new JsonObject { ["input_name"] = name, ["received_value"] = value },
                }),
                ["dependent_outputs"] = new JsonArray(),
                ["class_type"] = type,
            };
        }
        if (!hasOutput)
            return Results.Json(new { error = new { type = "prompt_no_outputs", message = "Prompt has no outputs", details = "", extra_info = new { } }, node_errors = Array.Empty<object>() }, statusCode: 400);
        if (nodeErrors.Count > 0)
        {
            var refusal = new JsonObject
            {
                ["error"] = new JsonObject { ["type"] = "prompt_outputs_failed_validation", ["message"] = "Prompt outputs failed validation", ["details"] = "", ["extra_info"] = new JsonObject() },
                ["node_errors"] = nodeErrors,
            };
            return Results.Text(refusal.ToJsonString(), "application/json", statusCode: 400);
        }
        var promptId = Guid.NewGuid().ToString();
        var ready = Mode == Behaviour.NeverFinishes ? DateTime.MaxValue : DateTime.UtcNow + RunTime;
        prompts[promptId] = (ready, graph);
        if (body["client_id"]?.GetValue<string>() is { } client && sockets.TryGetValue(client, out var socket)) _ = Report(socket, promptId);
        return Results.Json(new { prompt_id = promptId, number = Interlocked.Increment(ref number), node_errors = new { } });
    }

    private async Task Listen(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        var client = context.Request.Query["clientId"].ToString();
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        await Send(socket, new JsonObject { ["type"] = "status", ["data"] = new JsonObject { ["status"] = new JsonObject { ["exec_info"] = new JsonObject { ["queue_remaining"] = 0 } }, ["sid"] = client } });
        sockets[client] = socket;
        var buffer = new byte[1024];
        try
        {
            while (socket.State == WebSocketState.Open && (await socket.ReceiveAsync(buffer, context.RequestAborted)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception error) when (error is OperationCanceledException or WebSocketException)
        {
        }
        sockets.TryRemove(client, out _);
    }

    // The run as its client sees it: start, steps with previews spread over the run time, then the end.
    private async Task Report(WebSocket socket, string promptId)
    {
        try
        {
            // a prompt waiting behind another starts only when that one ends, which in this fake it never does
            if (BusyWithAnother) return;
            await Send(socket, new JsonObject { ["type"] = "execution_start", ["data"] = new JsonObject { ["prompt_id"] = promptId, ["timestamp"] = 1735120000000 } });
            await Send(socket, new JsonObject { ["type"] = "executing", ["data"] = new JsonObject { ["node"] = "8", ["display_node"] = "8", ["prompt_id"] = promptId } });
            for (var k = 0; k < Previews.Length; k++)
            {
                await Task.Delay(RunTime / (Previews.Length + 1));
                await Send(socket, new JsonObject { ["type"] = "progress", ["data"] = new JsonObject { ["value"] = k + 1, ["max"] = Previews.Length + 1, ["prompt_id"] = promptId, ["node"] = "8" } });
                var frame = new byte[8 + Previews[k].Length];
                BinaryPrimitives.WriteUInt32BigEndian(frame, 1);
                BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(4), 1);
                Previews[k].CopyTo(frame, 8);
                await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
            }
            await Send(socket, new JsonObject { ["type"] = "executing", ["data"] = new JsonObject { ["node"] = null, ["prompt_id"] = promptId } });
        }
        catch (WebSocketException)
        {
        }
    }

    private static Task Send(WebSocket socket, JsonObject message) =>
        socket.SendAsync(System.Text.Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);

    // A prompt runs from when it is queued until its run time is over; the fake runs them all at once.
    private IResult Queued()
    {
        var running = new JsonArray();
        var pending = new JsonArray();
        if (BusyWithAnother) running.Add(new JsonArray(0, "someone-elses-prompt", new JsonObject(), new JsonObject(), new JsonArray()));
        foreach (var (id, prompt) in prompts)
        {
            if (DateTime.UtcNow >= prompt.ReadyAt) continue;
            (BusyWithAnother ? pending : running).Add(new JsonArray(1, id, prompt.Graph.DeepClone(), new JsonObject(), new JsonArray()));
        }
        return Results.Text(new JsonObject { ["queue_running"] = running, ["queue_pending"] = pending }.ToJsonString(), "application/json");
    }

    private IResult History(string id)
    {
        if (!prompts.TryGetValue(id, out var prompt) || DateTime.UtcNow < prompt.ReadyAt) return Results.Text("{}", "application/json");
        var save = prompt.Graph.First(n => n.Value!["class_type"]!.GetValue<string>() is "SaveImage" or "PreviewImage");
        var prefix = save.Value!["inputs"]!["filename_prefix"]?.GetValue<string>() ?? "ComfyUI";
        var filename = $"{prefix}_{Math.Abs(id.GetHashCode()) % 99999:00000}_.png";
        outputs.TryAdd(filename, Mode == Behaviour.SavesText ? "<html><body>Internal error</body></html>"u8.ToArray() : TestPictures.Png(PictureColour, PictureSide));

        var failed = Mode == Behaviour.FailsInSampler;
        var messages = new JsonArray(
            new JsonArray("execution_start", new JsonObject { ["prompt_id"] = id, ["timestamp"] = 1735120000000 }),
            new JsonArray("execution_cached", new JsonObject { ["nodes"] = new JsonArray(), ["prompt_id"] = id, ["timestamp"] = 1735120000001 }));
        messages.Add(failed
            ? new JsonArray("execution_error", new JsonObject
            {
                ["prompt_id"] = id, ["node_id"] = "8", ["node_type"] = "KSampler", ["executed"] = new JsonArray(),
                ["exception_message"] = "CUDA out of memory. Tried to allocate 20.00 MiB", ["exception_type"] = "torch.OutOfMemoryError",
                ["traceback"] = new JsonArray("Traceback (most recent call last):\n"), ["current_inputs"] = new JsonObject(), ["current_outputs"] = new JsonObject(),
            })
            : new JsonArray("execution_success", new JsonObject { ["prompt_id"] = id, ["timestamp"] = 1735120003000 }));
        var entry = new JsonObject
        {
            ["prompt"] = new JsonArray(1, id, prompt.Graph.DeepClone(), new JsonObject { ["client_id"] = "x" }, new JsonArray(save.Key)),
            ["outputs"] = failed ? new JsonObject() : new JsonObject
            {
                [save.Key] = new JsonObject { ["images"] = new JsonArray(new JsonObject { ["filename"] = filename, ["subfolder"] = "", ["type"] = "output" }) },
            },
            ["status"] = new JsonObject { ["status_str"] = failed ? "error" : "success", ["completed"] = !failed, ["messages"] = messages },
            ["meta"] = new JsonObject(),
        };
        return Results.Text(new JsonObject { [id] = entry }.ToJsonString(), "application/json");
    }

    private IResult View(HttpContext context)
    {
        var query = context.Request.Query;
        if (query["type"] != "output" || query["subfolder"] != "" || !outputs.TryGetValue(query["filename"].ToString(), out var bytes))
            return Results.StatusCode(404);
        return Results.Bytes(bytes, Mode == Behaviour.SavesText ? "text/html" : "image/png");
    }

    private IResult ObjectInfo(string node)
    {
        var (input, choices) = node switch
        {
            "CheckpointLoaderSimple" => ("ckpt_name", Checkpoints),
            "ControlNetLoader" => ("control_net_name", ControlNets),
            _ => ("", Array.Empty<string>()),
        };
        if (input.Length == 0) return Results.Text("{}", "application/json");
        var info = new JsonObject
        {
            [node] = new JsonObject
            {
                ["input"] = new JsonObject { ["required"] = new JsonObject { [input] = new JsonArray(new JsonArray(choices.Select(c => (JsonNode)c!).ToArray()), new JsonObject()) } },
                ["output"] = new JsonArray("MODEL"),
                ["name"] = node,
                ["category"] = "loaders",
                ["output_node"] = false,
            },
        };
        return Results.Text(info.ToJsonString(), "application/json");
    }
}
