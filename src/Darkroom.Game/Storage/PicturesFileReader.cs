using System.Buffers;

namespace Darkroom.Game.Storage;

/// <summary>
/// A fast streaming reader for the common shape of a slot file: one object whose members are
/// "DrawingPicture_Safe" and "RenderedPicture_Safe", each an array of integers 0 … 255 or null, with any
/// whitespace. Anything else, valid JSON or not, is left to the general JSON reader, which has the final say;
/// so this reader only ever gives the answer that reader would give, sooner. It first finds where each
/// array lies (an array of numbers ends at its first ']'), then reads the two arrays, side by side when both
/// are large: they are independent, and a slot file is read on every request for an earlier run's slot.
/// </summary>
internal static class PicturesFileReader
{
    private static ReadOnlySpan<byte> DrawingName => "DrawingPicture_Safe"u8;
    private static ReadOnlySpan<byte> RenderedName => "RenderedPicture_Safe"u8;

    /// <summary>When both arrays take at least this many bytes of text, they are read side by side.</summary>
    internal const int SideBySideBytes = 16 * 1024;

    /// <summary>
    /// True with the record when the first <paramref name="length"/> bytes of <paramref name="file"/> have
    /// the common shape; false when the general reader must decide.
    /// </summary>
    public static bool TryRead(byte[] file, int length, out PicturesContainer? container)
    {
        container = null;
        ReadOnlySpan<byte> json = file.AsSpan(0, length);
        var at = SkipWhitespace(json, 0);
        if (!Expect(json, ref at, (byte)'{'))
        {
            return false;
        }

        Range? drawing = null, rendered = null;
        bool seenDrawing = false, seenRendered = false;
        at = SkipWhitespace(json, at);
        if (at < json.Length && json[at] == '}')
        {
            at++;
        }
        else
        {
            while (true)
            {
                if (!TryReadName(json, ref at, out var name) || !Expect(json, ref at, (byte)':'))
                {
                    return false;
                }

                at = SkipWhitespace(json, at);
                if (!TryFindValue(json, ref at, out var value))
                {
                    return false;
                }

                if (name.SequenceEqual(DrawingName) && !seenDrawing)
                {
                    (drawing, seenDrawing) = (value, true);
                }
                else if (name.SequenceEqual(RenderedName) && !seenRendered)
                {
                    (rendered, seenRendered) = (value, true);
                }
                else
                {
                    // other or repeated members: the general reader knows what to make of them
                    return false;
                }

                at = SkipWhitespace(json, at);
                if (at >= json.Length)
                {
                    return false;
                }

                if (json[at] == '}')
                {
                    at++;
                    break;
                }

                if (json[at] != ',')
                {
                    return false;
                }

                at = SkipWhitespace(json, at + 1);
            }
        }

        if (SkipWhitespace(json, at) != json.Length)
        {
            return false;
        }

        byte[]? drawingBytes = null, renderedBytes = null;
        bool drawingRead = false, renderedRead = false;
        if (drawing is { } d && rendered is { } r && d.GetOffsetAndLength(length).Length >= SideBySideBytes
            && r.GetOffsetAndLength(length).Length >= SideBySideBytes)
        {
            // the calling thread reads one array itself, so a busy thread pool only costs the side-by-side gain
            Parallel.Invoke(
                () => drawingRead = TryReadArray(file, d, out drawingBytes),
                () => renderedRead = TryReadArray(file, r, out renderedBytes));
        }
        else
        {
            drawingRead = TryReadArray(file, drawing, out drawingBytes);
            renderedRead = TryReadArray(file, rendered, out renderedBytes);
        }

        if (!drawingRead || !renderedRead)
        {
            return false;
        }

        container = new PicturesContainer { DrawingPicture_Safe = drawingBytes, RenderedPicture_Safe = renderedBytes };
        return true;
    }

    /// <summary>Passes over a value: null (no range) or an array of numbers, up to and including its first ']'.</summary>
    private static bool TryFindValue(ReadOnlySpan<byte> json, ref int at, out Range? array)
    {
        array = null;
        if (json[at..].StartsWith("null"u8))
        {
            at += 4;
            return true;
        }

        if (at >= json.Length || json[at] != '[')
        {
            return false;
        }

        var close = json[at..].IndexOf((byte)']');
        if (close < 0)
        {
            return false;
        }

        array = at..(at + close + 1);
        at += close + 1;
        return true;
    }

    /// <summary>Reads the array found at <paramref name="range"/> (null for a null value); false unless the whole range is one array of bytes.</summary>
    private static bool TryReadArray(byte[] file, Range? range, out byte[]? value)
    {
        value = null;
        if (range is not { } r)
        {
            return true;
        }

        ReadOnlySpan<byte> array = file.AsSpan(r);
        var at = 0;
        return TryReadValue(array, ref at, out value) && at == array.Length;
    }

    private static bool TryReadName(ReadOnlySpan<byte> json, ref int at, out ReadOnlySpan<byte> name)
    {
        name = default;
        if (at >= json.Length || json[at] != '"')
        {
            return false;
        }

        var length = json[(at + 1)..].IndexOfAny((byte)'"', (byte)'\\');
        // an escaped name is rare enough to leave to the general reader
        if (length < 0 || json[at + 1 + length] != '"')
        {
            return false;
        }

        name = json.Slice(at + 1, length);
        at += length + 2;
        at = SkipWhitespace(json, at);
        return true;
    }

    private static bool TryReadValue(ReadOnlySpan<byte> json, ref int at, out byte[]? value)
    {
        value = null;
        if (json[at..].StartsWith("null"u8))
        {
            at += 4;
            return true;
        }

        if (!Expect(json, ref at, (byte)'['))
        {
            return false;
        }

        // each number takes at least one digit and, but for the last, a comma: at most (length + 1) / 2 of them
        var buffer = ArrayPool<byte>.Shared.Rent((json.Length - at + 1) / 2 + 1);
        try
        {
            var count = 0;
            at = SkipWhitespace(json, at);
            if (at < json.Length && json[at] == ']')
            {
                at++;
                value = [];
                return true;
            }

            while (true)
            {
                // one number: one to three digits, no leading zero, at most 255; anything else (fractions,
                // exponents, signs, larger numbers) goes to the general reader
                if (at >= json.Length || !IsDigit(json[at]))
                {
                    return false;
                }

                var number = json[at++] - '0';
                if (at < json.Length && IsDigit(json[at]))
                {
                    if (number == 0)
                    {
                        return false;
                    }

                    number = number * 10 + (json[at++] - '0');
                    if (at < json.Length && IsDigit(json[at]))
                    {
                        number = number * 10 + (json[at++] - '0');
                        if (number > 255 || (at < json.Length && IsDigit(json[at])))
                        {
                            return false;
                        }
                    }
                }

                buffer[count++] = (byte)number;
                if (at >= json.Length)
                {
                    return false;
                }

                // the usual separator is a comma and one space; anything else takes the general road below
                if (json[at] == ',' && at + 1 < json.Length && json[at + 1] == ' ' && at + 2 < json.Length && IsDigit(json[at + 2]))
                {
                    at += 2;
                    continue;
                }

                at = SkipWhitespace(json, at);
                if (at >= json.Length)
                {
                    return false;
                }

                if (json[at] == ']')
                {
                    at++;
                    value = buffer.AsSpan(0, count).ToArray();
                    return true;
                }

                if (json[at] != ',')
                {
                    return false;
                }

                at = SkipWhitespace(json, at + 1);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static bool IsDigit(byte b) => (uint)(b - '0') <= 9;

    private static bool Expect(ReadOnlySpan<byte> json, ref int at, byte token)
    {
        at = SkipWhitespace(json, at);
        if (at >= json.Length || json[at] != token)
        {
            return false;
        }

        at++;
        return true;
    }

    private static int SkipWhitespace(ReadOnlySpan<byte> json, int at)
    {
        while (at < json.Length && json[at] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
        {
            at++;
        }

        return at;
    }
}
