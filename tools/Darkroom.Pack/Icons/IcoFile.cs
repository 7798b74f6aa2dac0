using System.Buffers.Binary;

namespace Darkroom.Pack.Icons;

/// <summary>Writes the Windows icon format: a directory of images, small ones as 32-bit bitmaps, 256 pixels as PNG.</summary>
public static class IcoFile
{
    /// <summary>The .ico bytes holding <paramref name="sizes"/>; <paramref name="rgba"/> gives straight-alpha rows from the top, <paramref name="png"/> PNG files.</summary>
    public static byte[] Write(IReadOnlyList<int> sizes, Func<int, byte[]> rgba, Func<int, byte[]> png)
    {
        var images = sizes.Select(s => s >= 256 ? png(s) : Bitmap(s, rgba(s))).ToList();
        using var file = new MemoryStream();
        var header = new byte[6 + 16 * sizes.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)sizes.Count);
        var offset = header.Length;
        for (var i = 0; i < sizes.Count; i++)
        {
            var entry = header.AsSpan(6 + 16 * i);
            // 0 stands for 256 in the one-byte width and height
            entry[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            offset += images[i].Length;
        }
        file.Write(header);
        foreach (var image in images) file.Write(image);
        return file.ToArray();
    }

    // an icon bitmap: the header says twice the height (colour and mask), rows run bottom up in BGRA, then an all-clear mask
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        var maskRow = (size + 31) / 32 * 4;
        var bytes = new byte[40 + size * size * 4 + maskRow * size];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)(size * size * 4 + maskRow * size));
        var at = 40;
        for (var row = size - 1; row >= 0; row--)
        {
            for (var x = 0; x < size; x++)
            {
                var p = (row * size + x) * 4;
                bytes[at++] = rgba[p + 2];
                bytes[at++] = rgba[p + 1];
                bytes[at++] = rgba[p];
                bytes[at++] = rgba[p + 3];
            }
        }
        return bytes;
    }
}
