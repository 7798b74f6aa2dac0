using System.Numerics;
using System.Text;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI;

/// <summary>
/// Text drawn in its rectangle: font size in canvas units, colour, alignment, optional wrapping at the
/// rectangle's width and optional automatic sizing between a minimum and a maximum font size. Lines are
/// laid out here with the runtime's <see cref="IFontMetrics"/>, so the backend draws exactly these lines.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<LabelLine> lines = new();
    private string text = "";
    private LayoutKey laidOutFor;
    private bool laidOut;
    private float resolvedFontSize;

    public Label() => RaycastTarget = false;

    /// <summary>The text shown; '\n' starts a new line.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The typeface: the body face unless set to the rounded title face.</summary>
    public FontFace Face { get; set; }

    /// <summary>Font size in canvas units (the maximum when <see cref="AutoSize"/> is on).</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>Where the lines sit in the rectangle.</summary>
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    /// <summary>Breaks lines at spaces (and inside words longer than a line) to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Picks the largest font size from <see cref="MinFontSize"/> to <see cref="FontSize"/> at which the text fits.</summary>
    public bool AutoSize { get; set; }

    /// <summary>Smallest font size automatic sizing may use, in canvas units.</summary>
    public float MinFontSize { get; set; } = 10f;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The font size in use after automatic sizing, in canvas units.</summary>
    public float ResolvedFontSize
    {
        get { EnsureLayout(); return resolvedFontSize; }
    }

    /// <summary>The laid-out lines, top line first; valid until the text, size or rectangle changes.</summary>
    public IReadOnlyList<LabelLine> Lines
    {
        get { EnsureLayout(); return lines; }
    }

    /// <summary>Height of one line at the resolved font size, in local units.</summary>
    public float LineHeight => Metrics.LineHeight(Face, ResolvedFontSize) * LineSpacing;

    /// <summary>Width of the widest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            var widest = 0f;
            var metrics = Metrics;
            foreach (var range in text.AsSpan().Split('\n'))
            {
                widest = MathF.Max(widest, metrics.MeasureWidth(Face, text.AsSpan()[range], FontSize));
            }
            return widest;
        }
    }

    /// <summary>Height of all lines as laid out in the current width.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    /// <summary>
    /// Where a caret before the character at a UTF-16 index stands, in local units: the x and the top of its
    /// line; the caret is one <see cref="LineHeight"/> tall.
    /// </summary>
    public Vector2 CaretPosition(int index)
    {
        EnsureLayout();
        index = Math.Clamp(index, 0, text.Length);
        if (lines.Count == 0)
        {
            var r = RectTransform.Rect;
            var empty = Place(r, 0f, 0, LineHeight);
            return new Vector2(empty.X, empty.Top);
        }
        var line = lines[0];
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Start <= index) line = lines[i];
        }
        var inLine = Math.Clamp(index - line.Start, 0, line.Length);
        return new Vector2(line.X + Metrics.MeasureWidth(Face, line.Text.AsSpan(0, inLine), resolvedFontSize), line.Top);
    }

    /// <summary>
    /// The UTF-16 index of the character boundary nearest to a local point: on the line under the point (the
    /// first or last line above or below the text), at the nearest gap between whole characters.
    /// </summary>
    public int IndexAtPosition(Vector2 local)
    {
        EnsureLayout();
        if (lines.Count == 0) return 0;
        var lineHeight = LineHeight;
        var line = lines[^1];
        for (var i = 0; i < lines.Count; i++)
        {
            if (local.Y > lines[i].Top - lineHeight) { line = lines[i]; break; }
        }
        var best = line.Start;
        var bestDistance = MathF.Abs(local.X - line.X);
        var metrics = Metrics;
        var elements = System.Globalization.StringInfo.ParseCombiningCharacters(line.Text);
        for (var i = 1; i <= elements.Length; i++)
        {
            var end = i < elements.Length ? elements[i] : line.Text.Length;
            var x = line.X + metrics.MeasureWidth(Face, line.Text.AsSpan(0, end), resolvedFontSize);
            var distance = MathF.Abs(local.X - x);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = line.Start + end;
            }
        }
        return best;
    }

    private IFontMetrics Metrics => UiSystem.Of(SceneObject.Runtime).FontMetrics;

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var key = new LayoutKey(text, FontSize, MinFontSize, AutoSize, Wrap, Alignment, LineSpacing, rect, Metrics, Face);
        if (laidOut && key.Equals(laidOutFor)) return;
        laidOutFor = key;
        laidOut = true;

        var size = MathF.Max(0f, FontSize);
        if (AutoSize)
        {
            // the largest whole size that fits; below the minimum the text overflows at the minimum
            var low = (int)MathF.Ceiling(MathF.Min(MinFontSize, size));
            var high = (int)MathF.Floor(size);
            var best = low;
            while (low <= high)
            {
                var mid = (low + high) / 2;
                if (Fits(rect, mid)) { best = mid; low = mid + 1; }
                else high = mid - 1;
            }
            size = Fits(rect, size) ? size : best;
        }
        resolvedFontSize = size;
        BuildLines(rect, size, lines);
    }

    private bool Fits(Rect rect, float size)
    {
        var scratch = new List<LabelLine>();
        BuildLines(rect, size, scratch);
        var lineHeight = Metrics.LineHeight(Face, size) * LineSpacing;
        if (scratch.Count * lineHeight > rect.Height + 0.01f) return false;
        foreach (var line in scratch)
        {
            if (line.Width > rect.Width + 0.01f) return false;
        }
        return true;
    }

    private void BuildLines(Rect rect, float size, List<LabelLine> output)
    {
        output.Clear();
        if (text.Length == 0) return;
        var metrics = Metrics;
        var lineHeight = metrics.LineHeight(Face, size) * LineSpacing;
        var ranges = new List<(int Start, int Length)>();
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (Wrap) WrapParagraph(start, end, rect.Width, size, metrics, ranges);
            else ranges.Add((start, end - start));
            start = end + 1;
        }

        var blockHeight = ranges.Count * lineHeight;
        for (var i = 0; i < ranges.Count; i++)
        {
            var (s, length) = ranges[i];
            var lineText = text.Substring(s, length);
            var width = metrics.MeasureWidth(Face, lineText, size);
            var placed = Place(rect, width, i, lineHeight, blockHeight);
            output.Add(new LabelLine(lineText, s, placed.X, placed.Top, width));
        }
    }

    private (float X, float Top) Place(Rect rect, float width, int index, float lineHeight, float blockHeight = -1f)
    {
        if (blockHeight < 0f) blockHeight = lineHeight;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - width) * 0.5f,
            _ => rect.XMax - width,
        };
        var blockTop = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };
        return (x, blockTop - index * lineHeight);
    }

    private void WrapParagraph(int start, int end, float maxWidth, float size, IFontMetrics metrics, List<(int, int)> ranges)
    {
        if (start >= end)
        {
            ranges.Add((start, 0));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            var span = text.AsSpan(lineStart, end - lineStart);
            if (metrics.MeasureWidth(Face, span, size) <= maxWidth)
            {
                ranges.Add((lineStart, end - lineStart));
                return;
            }
            // the longest prefix ending before a space that still fits
            var breakAt = -1;
            for (var i = lineStart; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (metrics.MeasureWidth(Face, text.AsSpan(lineStart, i - lineStart), size) > maxWidth) break;
                breakAt = i;
            }
            if (breakAt > lineStart)
            {
                ranges.Add((lineStart, breakAt - lineStart));
                lineStart = breakAt + 1;
                continue;
            }
            // one word wider than the line: break it between characters, keeping surrogate pairs whole
            var cut = lineStart;
            var next = cut;
            while (next < end)
            {
                var step = char.IsHighSurrogate(text[next]) && next + 1 < end ? 2 : 1;
                if (next > lineStart && metrics.MeasureWidth(Face, text.AsSpan(lineStart, next + step - lineStart), size) > maxWidth) break;
                next += step;
                cut = next;
            }
            if (cut == lineStart) cut = lineStart + 1;
            ranges.Add((lineStart, cut - lineStart));
            lineStart = cut;
        }
    }

    private readonly record struct LayoutKey(
        string Text, float FontSize, float MinFontSize, bool AutoSize, bool Wrap, Alignment Alignment,
        float LineSpacing, Rect Rect, IFontMetrics Metrics, FontFace Face);
}
