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
                    problem = $"element {index} ({bytes.Length} bytes) is not a picture";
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

    /// <summary>True when the bytes decode as a PNG or JPEG picture.</summary>
    public static bool IsPicture(byte[] file) => DecodePicture(file) != null;

    /// <summary>The picture file decoded into a new texture of its own size; null when it is no PNG or JPEG picture.</summary>
    public static Texture? DecodePicture(byte[] file)
    {
        var picture = new Texture(1, 1);
        return picture.LoadImage(file) ? picture : null;
    }

    /// <summary>True when an unsuccessful poll reply says the job has failed for good ({"status": "failed"}).</summary>
    public static bool IsFailedJob(string body)
    {
        if (body.Length == 0 || body[0] != '{') return false;
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("status", out var status)
                && status.ValueKind == JsonValueKind.String
                && status.GetString() == "failed";
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
