using System.Text;

namespace Darkroom.Engine.UI;

/// <summary>
/// Metrics without a font: every character (Unicode scalar) advances by the same fraction of the font size.
/// Used headless and in tests, where widths must be predictable.
/// </summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    /// <summary>Half the font size per character, lines 1.2 font sizes apart.</summary>
    public static readonly FixedAdvanceFontMetrics Default = new(0.5f, 1.2f);

    public FixedAdvanceFontMetrics(float advance, float lineHeight)
    {
        Advance = advance;
        LineHeightFactor = lineHeight;
    }

    /// <summary>Advance per character as a fraction of the font size.</summary>
    public float Advance { get; }

    /// <summary>Line height as a fraction of the font size.</summary>
    public float LineHeightFactor { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var count = 0;
        foreach (var _ in text.EnumerateRunes()) count++;
        return count * Advance * fontSize;
    }

    public float LineHeight(float fontSize) => LineHeightFactor * fontSize;
}
