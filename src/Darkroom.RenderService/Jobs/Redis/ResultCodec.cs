using System.Buffers.Binary;
using System.Text;

namespace Darkroom.RenderService.Jobs.Redis;

/// <summary>
/// A finished result as one Redis value: "D", the image count and each image with its length (big-endian
/// 32-bit), or "E", the failure's reason, a newline, the missing model (or nothing), a newline and its text in
/// UTF-8. "F" and the text alone is a failure written before failures had reasons, read as internal.
/// </summary>
public static class ResultCodec
{
    /// <summary>The value that holds the images.</summary>
    public static byte[] Done(IReadOnlyList<byte[]> images)
    {
        var length = 1 + 4 + images.Sum(image => 4 + image.Length);
        var value = new byte[length];
        value[0] = (byte)'D';
        BinaryPrimitives.WriteInt32BigEndian(value.AsSpan(1), images.Count);
        var at = 5;
        foreach (var image in images)
        {
            BinaryPrimitives.WriteInt32BigEndian(value.AsSpan(at), image.Length);
            image.CopyTo(value, at + 4);
            at += 4 + image.Length;
        }
        return value;
    }

    /// <summary>The value that holds a failure without a reason of its own (internal).</summary>
    public static byte[] Failed(string text) => Failed(new JobFailure(text));

    /// <summary>The value that holds a failure with its reason.</summary>
    public static byte[] Failed(JobFailure failure) =>
        [(byte)'E', .. Encoding.UTF8.GetBytes(Clean(failure.Reason) + "\n" + Clean(failure.Model ?? "") + "\n" + failure.Text)];

    /// <summary>The snapshot a stored value stands for; throws <see cref="FormatException"/> for a value this service did not write.</summary>
    public static JobSnapshot Read(ReadOnlySpan<byte> value)
    {
        if (value.Length >= 1 && value[0] == 'F')
            return new JobSnapshot(JobState.Failed, [], Encoding.UTF8.GetString(value[1..]), default, FailureReason.Internal);
        if (value.Length >= 1 && value[0] == 'E')
        {
            var parts = Encoding.UTF8.GetString(value[1..]).Split('\n', 3);
            if (parts.Length != 3) throw new FormatException("not a stored result");
            return new JobSnapshot(JobState.Failed, [], parts[2], default, parts[0], parts[1].Length == 0 ? null : parts[1]);
        }
        if (value.Length < 5 || value[0] != 'D') throw new FormatException("not a stored result");
        var count = BinaryPrimitives.ReadInt32BigEndian(value[1..]);
        if (count < 1 || count > 64) throw new FormatException("not a stored result");
        var images = new byte[count][];
        var at = 5;
        for (var i = 0; i < count; i++)
        {
            if (at + 4 > value.Length) throw new FormatException("a stored result is cut short");
            var length = BinaryPrimitives.ReadInt32BigEndian(value[at..]);
            if (length < 0 || at + 4 + length > value.Length) throw new FormatException("a stored result is cut short");
            images[i] = value.Slice(at + 4, length).ToArray();
            at += 4 + length;
        }
        return new JobSnapshot(JobState.Done, images, "", default);
    }

    // the reason and the model are one line each
    private static string Clean(string text) => text.Replace('\n', ' ');
}
