using System.Text.Json;

namespace Darkroom.RenderService.Backends;

/// <summary>Reads ComfyUI's answers: the refusal of a workflow, a failed run, the saved pictures and a node's choices.</summary>
public static class ComfyReplies
{
    /// <summary>Why /prompt refused the workflow (a missing model, or the workflow itself), or null when it queued it.</summary>
    public static BackendFailure? Refusal(JsonElement reply)
    {
        if (reply.TryGetProperty("node_errors", out var nodes) && nodes.ValueKind == JsonValueKind.Object)
        {
            foreach (var node in nodes.EnumerateObject())
            {
                var type = Text(node.Value, "class_type");
                if (!node.Value.TryGetProperty("errors", out var errors) || errors.ValueKind != JsonValueKind.Array) continue;
                foreach (var error in errors.EnumerateArray())
                {
                    var input = error.TryGetProperty("extra_info", out var extra) ? Text(extra, "input_name") : "";
                    if (Text(error, "type") == "value_not_in_list" && input is "ckpt_name" or "control_net_name")
                    {
                        var model = BackendHttp.Shorten(Text(extra, "received_value"), 120);
                        return new BackendFailure($"the back end lacks the model '{model}' ({type}.{input})", Jobs.FailureReason.ModelMissing, model);
                    }
                    return new BackendFailure(BackendHttp.Shorten($"ComfyUI refused the workflow: node {node.Name} ({type}): {Text(error, "message")}: {Text(error, "details")}", 240),
                        Jobs.FailureReason.WorkflowRefused);
                }
            }
        }
        if (reply.TryGetProperty("error", out var top) && top.ValueKind is JsonValueKind.Object or JsonValueKind.String)
        {
            var message = top.ValueKind == JsonValueKind.String ? top.GetString()! : $"{Text(top, "message")}: {Text(top, "details")}";
            return new BackendFailure(BackendHttp.Shorten("ComfyUI refused the workflow: " + message.TrimEnd(' ', ':'), 240), Jobs.FailureReason.WorkflowRefused);
        }
        return null;
    }

    /// <summary>Why a history entry's run failed, or null when it has not.</summary>
    public static string? ExecutionFailure(JsonElement entry)
    {
        if (!entry.TryGetProperty("status", out var status) || status.ValueKind != JsonValueKind.Object) return null;
        // A missing status_str reads as empty and so counts as not failed.
        if (Text(status, "status_str") != "error") return null;
        if (status.TryGetProperty("messages", out var messages) && messages.ValueKind == JsonValueKind.Array)
        {
            foreach (var message in messages.EnumerateArray())
            {
                // Entries are [kind, data] pairs; the length check keeps message[1] below within
                // bounds.
                if (message.ValueKind != JsonValueKind.Array || message.GetArrayLength() < 2) continue;
                var kind = message[0].ValueKind == JsonValueKind.String ? message[0].GetString() : null;
                if (kind == "execution_error")
                    return BackendHttp.Shorten($"ComfyUI failed in {Text(message[1], "node_type")}: {Text(message[1], "exception_message")}", 240);
                if (kind == "execution_interrupted") return "the job was interrupted on the ComfyUI server";
            }
        }
        // The status already says error, so a reason is returned even when no message explains it;
        // null would read as no failure.
        return "the ComfyUI run ended with an error";
    }

    /// <summary>
    /// The prompt's place among those waiting in a /queue answer (1: next), counting the one running; null when it
    /// is not waiting. Each waiting entry is [number, prompt_id, …] and they run in the order of their numbers.
    /// </summary>
    public static int? QueuePosition(JsonElement queue, string promptId)
    {
        if (queue.ValueKind != JsonValueKind.Object || !queue.TryGetProperty("queue_pending", out var pending) || pending.ValueKind != JsonValueKind.Array) return null;
        double? ours = null;
        var numbers = new List<double>();
        foreach (var entry in pending.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() < 2 || entry[0].ValueKind != JsonValueKind.Number) continue;
            var number = entry[0].GetDouble();
            numbers.Add(number);
            if (entry[1].ValueKind == JsonValueKind.String && entry[1].GetString() == promptId) ours = number;
        }
        if (ours is not { } mine) return null;
        var running = queue.TryGetProperty("queue_running", out var run) && run.ValueKind == JsonValueKind.Array ? run.GetArrayLength() : 0;
        return numbers.Count(n => n < mine) + running + 1;
    }

    /// <summary>True when the history entry says the run is over.</summary>
    public static bool IsFinished(JsonElement entry) =>
        entry.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.Object
        && status.TryGetProperty("completed", out var completed) && completed.ValueKind == JsonValueKind.True;

    /// <summary>The /view addresses (relative) of the saved pictures in a history entry, preview outputs only when nothing was saved.</summary>
    public static List<string> SavedImages(JsonElement entry)
    {
        var saved = new List<string>();
        var temporary = new List<string>();
        if (!entry.TryGetProperty("outputs", out var outputs) || outputs.ValueKind != JsonValueKind.Object) return saved;
        foreach (var node in outputs.EnumerateObject())
        {
            if (!node.Value.TryGetProperty("images", out var images) || images.ValueKind != JsonValueKind.Array) continue;
            foreach (var image in images.EnumerateArray())
            {
                var filename = Text(image, "filename");
                if (filename.Length == 0) continue;
                var type = Text(image, "type");
                // Escaping keeps a space or "&" in a name from breaking the query: "a b.png" with
                // no subfolder or type gives "view?filename=a%20b.png&subfolder=&type=output".
                // There is no leading slash, as BackendHttp.Resolve expects.
                var view = "view?filename=" + Uri.EscapeDataString(filename) + "&subfolder=" + Uri.EscapeDataString(Text(image, "subfolder"))
                    + "&type=" + Uri.EscapeDataString(type.Length == 0 ? "output" : type);
                (type is "output" or "" ? saved : temporary).Add(view);
            }
        }
        return saved.Count > 0 ? saved : temporary;
    }

    /// <summary>True when a GET /queue answer shows the prompt running: "queue_running" holds [number, prompt_id, …] entries.</summary>
    public static bool IsRunning(JsonElement queue, string promptId) =>
        queue.ValueKind == JsonValueKind.Object && queue.TryGetProperty("queue_running", out var running) && running.ValueKind == JsonValueKind.Array
        && running.EnumerateArray().Any(item => item.ValueKind == JsonValueKind.Array && item.GetArrayLength() > 1
            && item[1].ValueKind == JsonValueKind.String && item[1].GetString() == promptId);

    /// <summary>The names a node's list input offers in an /object_info reply, or null when the node is not there.</summary>
    public static IReadOnlyList<string>? Choices(JsonElement info, string nodeClass, string input)
    {
        if (info.ValueKind != JsonValueKind.Object || !info.TryGetProperty(nodeClass, out var node)) return null;
        if (!node.TryGetProperty("input", out var inputs) || !inputs.TryGetProperty("required", out var required)
            || !required.TryGetProperty(input, out var declared) || declared.ValueKind != JsonValueKind.Array || declared.GetArrayLength() == 0)
            return [];
        // Older servers give [[names...], {...}], newer ones ["COMBO", {"options": [names...]}].
        var list = declared[0].ValueKind == JsonValueKind.Array ? declared[0]
            : declared.GetArrayLength() > 1 && declared[1].TryGetProperty("options", out var options) ? options : default;
        return list.ValueKind == JsonValueKind.Array
            ? [.. list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!)]
            : [];
    }

    /// <summary>
    /// The object check comes first because TryGetProperty throws on any other kind of element,
    /// including the default one.
    /// </summary>
    private static string Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : "";
}
