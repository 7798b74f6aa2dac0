using System.Buffers.Binary;
using System.Text;

namespace Darkroom.Pack.Icons;

/// <summary>Writes the macOS icon format: a list of typed PNG images, with the Retina doubles of each point size.</summary>
public static class IcnsFile
{
    /// <summary>The element types and their pixel sizes (the ic11 … ic14 entries are the @2x images of 16 … 256 points).</summary>
    public static readonly IReadOnlyList<(string Type, int Pixels)> Elements =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>The .icns bytes, with <paramref name="png"/> giving the PNG file of each pixel size.</summary>
    public static byte[] Write(Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        var head = new byte[8];
        foreach (var (type, pixels) in Elements)
        {
            var data = png(pixels);
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)(8 + data.Length));
            body.Write(head);
            body.Write(data);
        }
        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }
}
