using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Darkroom.Game.Storage;

/// <summary>
/// Writes a byte array as a JSON array of integers 0 … 255 (never Base64), 32 to a line, and reads it back
/// from the streaming reader, whatever the whitespace. A missing array is written as an empty one, so every
/// member of a saved file stays an array; a null read from a file stays null.
/// </summary>
internal sealed class ByteArrayAsNumbers : JsonConverter<byte[]>
{
    private const int NumbersPerLine = 32;
    private const int IndentSize = 2;

    public override bool HandleNull => true;

    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null!;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Expected an array of bytes, found {reader.TokenType}");
        }

        // a slot's JPEG is tens of kilobytes; a pooled buffer avoids regrowing a fresh array again and again
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        var count = 0;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndArray)
                {
                    return buffer.AsSpan(0, count).ToArray();
                }

                if (reader.TokenType != JsonTokenType.Number || reader.HasValueSequence || !TryParseByte(reader.ValueSpan, out var value))
                {
                    throw new JsonException($"Expected a byte 0 … 255 at position {count}, found {reader.TokenType}");
                }

                if (count == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, count).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                buffer[count++] = value;
            }

            throw new JsonException("The array of bytes is cut off");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public override void Write(Utf8JsonWriter writer, byte[]? value, JsonSerializerOptions options)
    {
        if (value == null || value.Length == 0)
        {
            writer.WriteStartArray();
            writer.WriteEndArray();
            return;
        }

        // rows of numbers keep the file readable at a fraction of the size of one number per line
        var indent = (writer.CurrentDepth + 1) * IndentSize;
        var closingIndent = writer.CurrentDepth * IndentSize;
        var text = new ArrayBufferWriter<byte>(value.Length * 5 + indent + 8);
        var span = text.GetSpan(value.Length * 5 + (value.Length / NumbersPerLine + 2) * (indent + 2) + closingIndent + 8);
        var at = 0;
        span[at++] = (byte)'[';
        for (var i = 0; i < value.Length; i++)
        {
            if (i > 0)
            {
                span[at++] = (byte)',';
            }

            if (i % NumbersPerLine == 0)
            {
                span[at++] = (byte)'\n';
                span.Slice(at, indent).Fill((byte)' ');
                at += indent;
            }
            else
            {
                span[at++] = (byte)' ';
            }

            var b = value[i];
            if (b >= 100) span[at++] = (byte)('0' + b / 100);
            if (b >= 10) span[at++] = (byte)('0' + b / 10 % 10);
            span[at++] = (byte)('0' + b % 10);
        }

        span[at++] = (byte)'\n';
        span.Slice(at, closingIndent).Fill((byte)' ');
        at += closingIndent;
        span[at++] = (byte)']';
        writer.WriteRawValue(span[..at], skipInputValidation: true);
    }

    // the reader has already checked the token is a JSON number; only 0 … 255 written plainly is a byte
    private static bool TryParseByte(ReadOnlySpan<byte> digits, out byte value)
    {
        value = 0;
        if (digits.Length is 0 or > 3)
        {
            return false;
        }

        var number = 0;
        foreach (var d in digits)
        {
            if (d is < (byte)'0' or > (byte)'9')
            {
                return false;
            }

            number = number * 10 + (d - '0');
        }

        if (number > 255)
        {
            return false;
        }

        value = (byte)number;
        return true;
    }
}
