using System.Text.Json;
using System.Text.Unicode;

namespace Darkroom.Engine.Storage;

/// <summary>
/// Reads a JSON file from disk whole or not at all: a file is readable only when it is UTF-8 (a leading
/// byte-order mark is allowed), is valid JSON, and every text and key in it decodes (a lone half of a
/// surrogate pair, written as an escape, is valid JSON but no text). Anything else is a reason, never an
/// exception, so a damaged file can be moved aside or ignored instead of stopping the game.
/// </summary>
public static class StoredJson
{
    /// <summary>Parses <paramref name="bytes"/>; null and the document on success, otherwise what is wrong and no document.</summary>
    public static string? TryParse(ReadOnlyMemory<byte> bytes, JsonDocumentOptions options, out JsonDocument? document)
    {
        document = null;
        // a file saved by a text editor may start with a byte-order mark
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (!Utf8.IsValid(bytes.Span))
        {
            return "not UTF-8 text";
        }

        try
        {
            var problem = FindUndecodableText(bytes.Span, options);
            if (problem != null)
            {
                return problem;
            }

            document = JsonDocument.Parse(bytes, options);
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    // one pass over the tokens; only escaped texts can hide a lone surrogate, so only they are decoded
    private static string? FindUndecodableText(ReadOnlySpan<byte> text, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(text, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth,
        });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped)
            {
                continue;
            }

            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException e)
            {
                return $"a text at byte {reader.TokenStartIndex} does not decode ({e.Message})";
            }
        }

        return null;
    }
}
