namespace Darkroom.Engine.UI;

/// <summary>
/// Text measurement for labels, given by the backend that draws them. Sizes scale linearly: a font size in
/// any unit gives widths and heights in that unit.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Width of the text on one line at the font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between two baselines at the font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>Width of the text on one line in a typeface; metrics with one face measure every face alike.</summary>
    float MeasureWidth(FontFace face, ReadOnlySpan<char> text, float fontSize) => MeasureWidth(text, fontSize);

    /// <summary>Distance between two baselines in a typeface.</summary>
    float LineHeight(FontFace face, float fontSize) => LineHeight(fontSize);
}
