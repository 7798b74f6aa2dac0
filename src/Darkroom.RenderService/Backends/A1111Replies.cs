using System.Text.Json;

namespace Darkroom.RenderService.Backends;

/// <summary>Reads the web UI's answers: pictures, previews, model lists and error bodies.</summary>
public static class A1111Replies
{
    /// <summary>The first picture of a txt2img answer, decoded from base64; null when there is none.</summary>
    public static byte[]? FirstImage(JsonElement reply)
    {
        if (reply.ValueKind != JsonValueKind.Object || !reply.TryGetProperty("images", out var images)
            || images.ValueKind != JsonValueKind.Array || images.GetArrayLength() == 0 || images[0].ValueKind != JsonValueKind.String)
            return null;
        return FromBase64(images[0].GetString()!);
    }

    /// <summary>
    /// The preview in a progress answer when it belongs to <paramref name="taskId"/>: a server that names
    /// its current task must name ours; one that does not is trusted, since our calls take turns.
    /// </summary>
    public static string? Preview(JsonElement progress, string taskId)
    {
        if (progress.ValueKind != JsonValueKind.Object) return null;
        var current = CurrentTask(progress);
        if (current is not null && current != taskId) return null;
        return progress.TryGetProperty("current_image", out var image) && image.ValueKind == JsonValueKind.String && image.GetString()!.Length > 0
            ? StripDataUri(image.GetString()!)
            : null;
    }

    /// <summary>The share done (0–1) in a progress answer about <paramref name="taskId"/> (or about no named task); null otherwise.</summary>
    public static float? Progress(JsonElement progress, string taskId)
    {
        if (progress.ValueKind != JsonValueKind.Object) return null;
        var current = CurrentTask(progress);
        if (current is not null && current != taskId) return null;
        if (!progress.TryGetProperty("progress", out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var done)) return null;
        // the web UI answers 0 between jobs: that says nothing about ours
        return done is > 0 and <= 1 ? (float)done : null;
    }

    /// <summary>The task the progress answer is about, when the server says.</summary>
    public static string? CurrentTask(JsonElement progress) =>
        progress.ValueKind == JsonValueKind.Object && progress.TryGetProperty("current_task", out var task) && task.ValueKind == JsonValueKind.String
            ? task.GetString()
            : null;

    /// <summary>The titles of the checkpoints in an /sdapi/v1/sd-models answer.</summary>
    public static IReadOnlyList<string> Checkpoints(JsonElement models) =>
        models.ValueKind != JsonValueKind.Array ? [] :
        [.. models.EnumerateArray()
            .Where(model => model.ValueKind == JsonValueKind.Object)
            .Select(model => model.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.String ? title.GetString()! : "")
            .Where(title => title.Length > 0)];

    /// <summary>The names in a /controlnet/model_list answer.</summary>
    public static IReadOnlyList<string> ControlNetModels(JsonElement list) =>
        list.ValueKind == JsonValueKind.Object && list.TryGetProperty("model_list", out var names) && names.ValueKind == JsonValueKind.Array
            ? [.. names.EnumerateArray().Where(n => n.ValueKind == JsonValueKind.String).Select(n => n.GetString()!)]
            : [];

    /// <summary>A short reason from an error answer: a validation list ("detail") or an error with its text.</summary>
    public static string Failure(string what, int status, byte[] body)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            var root = json.RootElement;
            if (root.ValueKind == JsonValueKind.Object)
            {
                if (root.TryGetProperty("detail", out var detail) && detail.ValueKind == JsonValueKind.Array && detail.GetArrayLength() > 0)
                {
                    var first = detail[0];
                    var where = first.TryGetProperty("loc", out var loc) && loc.ValueKind == JsonValueKind.Array
                        ? string.Join(".", loc.EnumerateArray().Select(part => part.ToString())) + ": "
                        : "";
                    return BackendHttp.Shorten($"{what} refused the request ({status}): {where}{Text(first, "msg")}", 240);
                }
                var error = Text(root, "error");
                var errors = Text(root, "errors");
                var message = errors.Length > 0 ? errors : Text(root, "detail");
                if (error.Length > 0 || message.Length > 0)
                    return BackendHttp.Shorten($"{what} failed ({status}): {error}{(error.Length > 0 && message.Length > 0 ? ": " : "")}{message}", 240);
            }
        }
        catch (JsonException)
        {
        }
        return $"{what} answered {status}{BackendHttp.Excerpt(body)}";
    }

    private static byte[]? FromBase64(string text)
    {
        try
        {
            return Convert.FromBase64String(StripDataUri(text));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static string StripDataUri(string text)
    {
        var comma = text.StartsWith("data:", StringComparison.Ordinal) ? text.IndexOf(',') : -1;
        return comma >= 0 ? text[(comma + 1)..] : text;
    }

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
}
