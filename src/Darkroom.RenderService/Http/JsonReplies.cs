using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Darkroom.RenderService.Http;

/// <summary>Writes the service's small JSON replies.</summary>
public static class JsonReplies
{
    /// <summary>Answers with the status and {"error": message}.</summary>
    public static Task Error(HttpContext context, int status, string message) =>
        Write(context, status, writer => writer.WriteString("error", message));

    /// <summary>Answers with the status and a JSON object whose members the callback writes.</summary>
    public static async Task Write(HttpContext context, int status, Action<Utf8JsonWriter> members)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        context.Response.ContentLength = buffer.Length;
        await context.Response.Body.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length), context.RequestAborted);
    }
}
