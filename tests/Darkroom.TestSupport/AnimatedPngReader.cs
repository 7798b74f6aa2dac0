/*
 * Walks a PNG chunk by chunk from the signature to IEND, checking each CRC before using the chunk.
 * An fcTL chunk opens a frame, IDAT and fdAT chunks add its compressed data, and the next fcTL or
 * IEND closes it. Closing wraps that data in a small PNG with the frame's own size, so a test can
 * decode each frame with an ordinary reader. Chunk types the switch does not name are checked but
 * not copied into the frames.
 */
using System.Buffers.Binary;
using System.Text;

namespace Darkroom.TestSupport;

/// <summary>
/// Reads an animated PNG the way a viewer would, checking every chunk's CRC and the sequence numbers: the
/// declared frame count and plays, and each frame's place, delay and image as a PNG file of its own.
/// </summary>
public static class AnimatedPngReader
{
    /// <summary>
    /// X and Y place the frame on the canvas; Png holds just the frame's own rectangle, not blended
    /// with earlier frames.
    /// </summary>
    public sealed record Frame(int X, int Y, int Width, int Height, float DelaySeconds, byte[] Png);

    /// <summary>
    /// DeclaredFrames is what acTL claims and is not compared with Frames.Count here; that is left
    /// to the caller.
    /// </summary>
    public sealed record Animation(int Width, int Height, int DeclaredFrames, int Plays, IReadOnlyList<Frame> Frames);

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Animation Read(byte[] file)
    {
        if (!file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        byte[]? header = null;
        // Both stay -1 when the file has no acTL chunk, which tells a plain PNG from an animated
        // one.
        int declared = -1, plays = -1;
        var frames = new List<Frame>();
        (int X, int Y, int W, int H, float Delay)? control = null;
        var data = new List<byte[]>();
        // One count runs through fcTL and fdAT together: fcTL 0, IDAT (unnumbered), fcTL 1, fdAT
        // 2, fcTL 3.
        var expectedSequence = 0u;
        var at = 8;
        void Close()
        {
            if (control is not { } c) return;
            // Copied because all frames share the file's header. Only the first eight bytes, width
            // and height, change; bit depth and colour type carry over.
            var frameHeader = header!.ToArray();
            BinaryPrimitives.WriteUInt32BigEndian(frameHeader, (uint)c.W);
            BinaryPrimitives.WriteUInt32BigEndian(frameHeader.AsSpan(4), (uint)c.H);
            frames.Add(new Frame(c.X, c.Y, c.W, c.H, c.Delay, StandalonePng(frameHeader, data)));
            // The list is reused for the next frame; StandalonePng has already copied its
            // contents.
            data.Clear();
        }
        while (at < file.Length)
        {
            // A chunk is length (4 bytes), type (4), body and CRC (4), so it takes 12 + length. A
            // 13-byte IHDR at 8 has its body at 16 and its CRC at 29, and the next chunk starts at
            // 33.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The CRC covers type and body but not the length field.
            if (crc != Crc(file.AsSpan(at + 4, 4 + length))) throw new InvalidDataException($"bad CRC on {type}");
            at += 12 + length;
            switch (type)
            {
                case "IHDR": header = body; break;
                case "acTL":
                    declared = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    plays = (int)BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(4));
                    break;
                case "fcTL":
                    // Must come before control is replaced, as the data gathered so far belongs to
                    // the previous frame.
                    Close();
                    if (BinaryPrimitives.ReadUInt32BigEndian(body) != expectedSequence++) throw new InvalidDataException("fcTL out of sequence");
                    // The delay is a fraction of a second in two 16-bit numbers: 50 over 1000
                    // gives 0.05. The float cast prevents integer division.
                    var delay = BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(20)) / (float)Math.Max((ushort)1, BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(22)));
                    // The chunk stores width, height, x, y from offset 4; the tuple wants x and y
                    // first, hence the offsets 12, 16, 4, 8.
                    control = ((int)BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(12)), (int)BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(16)),
                        (int)BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(4)), (int)BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(8)), delay);
                    break;
                case "IDAT": data.Add(body); break;
                case "fdAT":
                    if (BinaryPrimitives.ReadUInt32BigEndian(body) != expectedSequence++) throw new InvalidDataException("fdAT out of sequence");
                    // Without its leading four-byte sequence number, an fdAT body is what an IDAT
                    // would hold.
                    data.Add(body[4..]);
                    break;
                case "IEND":
                    // No fcTL follows the last frame, so it is closed here.
                    Close();
                    return new Animation((int)BinaryPrimitives.ReadUInt32BigEndian(header!), (int)BinaryPrimitives.ReadUInt32BigEndian(header!.AsSpan(4)), declared, plays, frames);
            }
        }
        throw new InvalidDataException("no IEND");
    }

    private static byte[] StandalonePng(byte[] header, List<byte[]> data)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        Chunk(output, "IHDR", header);
        // Chunk boundaries are kept as found; a decoder joins consecutive IDAT bodies into one
        // stream.
        foreach (var d in data) Chunk(output, "IDAT", d);
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] body)
    {
        var bytes = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, (uint)body.Length);
        Encoding.ASCII.GetBytes(type, bytes.AsSpan(4));
        body.CopyTo(bytes, 8);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8 + body.Length), Crc(bytes.AsSpan(4, 4 + body.Length)));
        output.Write(bytes);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit without a table: it starts with all
    /// bits set and is inverted at the end. Over the four bytes "IEND" it gives 0xAE426082. Reading
    /// and writing both use it.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
