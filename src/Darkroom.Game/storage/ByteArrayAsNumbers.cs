using System.Text.Json;
using System.Text.Json.Serialization;

namespace Darkroom.Game.Storage;

/// <summary>Writes a byte array as a JSON array of integers 0 … 255 (never Base64) and reads it back.</summary>
internal sealed class ByteArrayAsNumbers : JsonConverter<byte[]>
{
    public override bool HandleNull => false;

    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Expected an array of bytes, found {reader.TokenType}");
        }

        // a JPEG of a slot is tens of kilobytes; start big enough to avoid most regrowth
        var bytes = new List<byte>(64 * 1024);
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                return bytes.ToArray();
            }

            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out var value))
            {
                throw new JsonException($"Expected a byte 0 … 255 at position {bytes.Count}, found {reader.TokenType}");
            }

            bytes.Add(value);
        }

        throw new JsonException("The array of bytes is cut off");
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var b in value)
        {
            writer.WriteNumberValue(b);
        }

        writer.WriteEndArray();
    }
}
