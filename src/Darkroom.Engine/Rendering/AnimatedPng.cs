using System.Buffers.Binary;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Writes an animated PNG from frames that are each a complete PNG file of their own (as <see cref="ImageCodec"/>
/// encodes them): their image data is moved into the animation's frame chunks, with each frame's place and
/// delay. Browsers and most image viewers play the result; the others show its first frame.
/// </summary>
public static class AnimatedPng
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Builds the file: <paramref name="frames"/> in order, the first covering the whole <paramref name="width"/> ×
    /// <paramref name="height"/> canvas, later ones any part of it (each replaces what lies under it), all of the
    /// same colour type; <paramref name="plays"/> 0 loops for ever.
    /// </summary>
    public static byte[] Assemble(int width, int height, IReadOnlyList<AnimatedPngFrame> frames, int plays = 0)
    {
        if (frames.Count == 0) throw new ArgumentException("An animation needs a frame", nameof(frames));
        using var output = new MemoryStream();
        output.Write(Signature);
        var first = Parse(frames[0].Png);
        if (first.Width != width || first.Height != height || frames[0].X != 0 || frames[0].Y != 0)
            throw new ArgumentException($"The first frame must cover the whole {width} × {height} picture");
        WriteChunk(output, "IHDR", first.Header);
        Span<byte> animation = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(animation, (uint)frames.Count);
        BinaryPrimitives.WriteUInt32BigEndian(animation[4..], (uint)plays);
        WriteChunk(output, "acTL", animation);

        uint sequence = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            var png = i == 0 ? first : Parse(frame.Png);
            if (png.Header[9] != first.Header[9] || png.Header[8] != first.Header[8])
                throw new ArgumentException($"Frame {i} has another colour type or depth than the first");
            if (frame.X < 0 || frame.Y < 0 || frame.X + png.Width > width || frame.Y + png.Height > height)
                throw new ArgumentException($"Frame {i} ({png.Width} × {png.Height} at {frame.X}, {frame.Y}) leaves the picture");
            WriteChunk(output, "fcTL", FrameControl(sequence++, png.Width, png.Height, frame.X, frame.Y, frame.DelaySeconds));
            foreach (var data in png.Data)
            {
                if (i == 0)
                {
                    WriteChunk(output, "IDAT", data);
                    continue;
                }
                var frameData = new byte[data.Length + 4];
                BinaryPrimitives.WriteUInt32BigEndian(frameData, sequence++);
                data.CopyTo(frameData, 4);
                WriteChunk(output, "fdAT", frameData);
            }
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>The CRC-32 PNG chunks carry, over <paramref name="bytes"/>.</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes, uint crc = 0xFFFFFFFFu)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static byte[] FrameControl(uint sequence, int width, int height, int x, int y, float delaySeconds)
    {
        var control = new byte[26];
        BinaryPrimitives.WriteUInt32BigEndian(control, sequence);
        BinaryPrimitives.WriteUInt32BigEndian(control.AsSpan(4), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(control.AsSpan(8), (uint)height);
        BinaryPrimitives.WriteUInt32BigEndian(control.AsSpan(12), (uint)x);
        BinaryPrimitives.WriteUInt32BigEndian(control.AsSpan(16), (uint)y);
        // the delay in milliseconds: numerator over 1000
        BinaryPrimitives.WriteUInt16BigEndian(control.AsSpan(20), (ushort)Math.Clamp((int)MathF.Round(delaySeconds * 1000f), 0, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16BigEndian(control.AsSpan(22), 1000);
        control[24] = 0; // dispose: leave the frame as it is
        control[25] = 0; // blend: the frame replaces what lies under it
        return control;
    }

    private static ParsedPng Parse(byte[] png)
    {
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature)) throw new ArgumentException("A frame is not a PNG file");
        byte[]? header = null;
        var data = new List<byte[]>();
        var at = Signature.Length;
        while (at + 12 <= png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (length < 0 || at + 12 + length > png.Length) throw new ArgumentException("A frame's PNG chunk runs past its end");
            var body = png.AsSpan(at + 8, length);
            if (type == "IHDR") header = body.ToArray();
            else if (type == "IDAT") data.Add(body.ToArray());
            else if (type == "IEND") break;
            at += 12 + length;
        }
        if (header == null || header.Length != 13 || data.Count == 0) throw new ArgumentException("A frame's PNG has no header or no image data");
        return new ParsedPng(header, data, (int)BinaryPrimitives.ReadUInt32BigEndian(header), (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4)));
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        output.Write(word);
        Span<byte> name = stackalloc byte[4];
        System.Text.Encoding.ASCII.GetBytes(type, name);
        output.Write(name);
        output.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(body, Crc(name)));
        output.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private sealed record ParsedPng(byte[] Header, List<byte[]> Data, int Width, int Height);
}

/// <summary>One frame of an animated PNG: a complete PNG file, where it goes (pixels from the top left) and how long it stays, in seconds.</summary>
public sealed record AnimatedPngFrame(byte[] Png, int X, int Y, float DelaySeconds);
