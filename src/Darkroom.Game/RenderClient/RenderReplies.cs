using System.Text.Json;
using Darkroom.Engine.Rendering;

namespace Darkroom.Game.RenderClient;

/// <summary>Reads the render service's replies; every reader says what is wrong instead of throwing.</summary>
public static class RenderReplies
{
    /// <summary>Replies shorter than this (characters of text, or bytes) mean the job is still running.</summary>
    public const int MinimumResultLength = 100;

    /// <summary>
    /// The member "request_uid" of a submission reply's top-level object, as text (empty when missing); null with
    /// <paramref name="problem"/> set when the body is not JSON or its top level is not an object.
    /// </summary>
    public static string? ReadRequestUid(string body, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {root.ValueKind}, not an object";
                return null;
            }
            problem = null;
            if (!root.TryGetProperty("request_uid", out var uid)) return "";
            return uid.ValueKind switch
            {
                JsonValueKind.String => uid.GetString() ?? "",
                JsonValueKind.Null => "",
                _ => uid.GetRawText(),
            };
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The images of a finished JSON result: each direct element (or member value) decoded from base64, in
    /// order. Null with <paramref name="problem"/> set when the text is not JSON, holds no element, an element is
    /// not base64 text, or an element's bytes are not a picture. Every element is decoded to check it; given
    /// <paramref name="pictures"/>, those decoded pictures are added to it, so nothing is decoded twice.
    /// </summary>
    public static List<byte[]>? ReadImageList(string text, out string? problem, List<Texture>? pictures = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }

        using (document)
        {
            var root = document.RootElement;
            IEnumerable<JsonElement> elements = root.ValueKind switch
            {
                JsonValueKind.Array => root.EnumerateArray(),
                JsonValueKind.Object => root.EnumerateObject().Select(member => member.Value),
                _ => [],
            };
            if (root.ValueKind is not (JsonValueKind.Array or JsonValueKind.Object))
            {
                problem = $"the top level is {root.ValueKind}, not a list of images";
                return null;
            }

            var images = new List<byte[]>();
            foreach (var element in elements)
            {
                var index = images.Count;
                if (element.ValueKind != JsonValueKind.String)
                {
                    problem = $"element {index} is {element.ValueKind}, not base64 text";
                    return null;
                }
                byte[] bytes;
                try
                {
                    bytes = Convert.FromBase64String(element.GetString()!);
                }
                catch (FormatException)
                {
                    problem = $"element {index} is not valid base64";
                    return null;
                }
                var picture = DecodePicture(bytes);
                if (picture == null)
                {
                    problem = IsTooLarge(bytes) ? $"element {index} {TooLargeProblem}" : $"element {index} ({bytes.Length} bytes) is not a picture";
                    return null;
                }
                images.Add(bytes);
                pictures?.Add(picture);
            }

            if (images.Count == 0)
            {
                // a finished result without a picture would develop a blank sheet and pay for it
                problem = "the list holds no image";
                return null;
            }
            problem = null;
            return images;
        }
    }

    /// <summary>The largest picture side taken from a service, in pixels: the paper shows 512, and a larger file would take a lot of memory to decode.</summary>
    public const int MaxPictureSide = 2048;

    /// <summary>The problem <see cref="ReadImageList"/> gives for an image over <see cref="MaxPictureSide"/>.</summary>
    public const string TooLargeProblem = "is larger than the game takes";

    /// <summary>True when the bytes decode as a PNG or JPEG picture.</summary>
    public static bool IsPicture(byte[] file) => DecodePicture(file) != null;

    /// <summary>True when the file's header says it is a picture over <see cref="MaxPictureSide"/> a side.</summary>
    public static bool IsTooLarge(byte[] file) =>
        ImageCodec.Measure(file) is { } size && (size.Width > MaxPictureSide || size.Height > MaxPictureSide);

    /// <summary>
    /// The picture file decoded into a new texture of its own size; null when it is no PNG or JPEG picture, or
    /// (from its header, before anything is decoded) one over <see cref="MaxPictureSide"/> a side.
    /// </summary>
    public static Texture? DecodePicture(byte[] file)
    {
        if (IsTooLarge(file)) return null;
        var picture = new Texture(1, 1);
        return picture.LoadImage(file) ? picture : null;
    }

    /// <summary>True when an unsuccessful poll reply says the job has failed for good ({"status": "failed"}).</summary>
    public static bool IsFailedJob(string body) => ReadFailure(body) != null;

    /// <summary>
    /// The failure a poll reply reports ({"status": "failed", "reason": …, "model": …}); a failed job without a
    /// reason (a service that predates it) is <see cref="RenderFailure.Internal"/>. Null when the body says no failure.
    /// </summary>
    public static RenderFailure? ReadFailure(string body)
    {
        using var document = StatusObject(body, out var status);
        if (document == null || status != "failed") return null;
        var root = document.RootElement;
        var reason = Text(root, "reason") is { Length: > 0 } given ? given : RenderFailure.Internal;
        return new RenderFailure(reason, Text(root, "model"));
    }

    /// <summary>
    /// How far a job is, from a poll reply that says it is waiting or running ({"status": "pending"|"running"}, with
    /// the optional "progress" from 0 to 1 and "queue_position"); null for any other reply.
    /// </summary>
    public static RenderProgress? ReadProgress(string body)
    {
        using var document = StatusObject(body, out var status);
        if (document == null || status is not ("pending" or "running")) return null;
        var root = document.RootElement;
        float? progress = root.TryGetProperty("progress", out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetDouble(out var value)
            && double.IsFinite(value) ? (float)Math.Clamp(value, 0, 1) : null;
        int? position = root.TryGetProperty("queue_position", out var q) && q.ValueKind == JsonValueKind.Number && q.TryGetInt32(out var place)
            && place >= 1 ? place : null;
        return new RenderProgress(status == "running", progress, position);
    }

    // The parsed body and its "status" text when it is a JSON object; null otherwise.
    private static JsonDocument? StatusObject(string body, out string? status)
    {
        status = null;
        if (body.Length == 0 || body.Length > 64 * 1024 || body.TrimStart()[0] != '{') return null;
        try
        {
            var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object) status = Text(document.RootElement, "status");
            if (status != null) return document;
            document.Dispose();
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
