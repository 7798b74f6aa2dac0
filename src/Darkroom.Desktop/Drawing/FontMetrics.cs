using System.Text;
using Darkroom.Engine.UI;

namespace Darkroom.Desktop.Drawing;

/// <summary>The label font's measurements for the engine's text layout, in whatever unit the font size is given.</summary>
internal sealed class FontMetrics : IFontMetrics
{
    private readonly FontLibrary fonts;

    public FontMetrics(FontLibrary fonts) => this.fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        fonts.Require(text);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += fonts.Advance(rune.Value);
        return width * fontSize;
    }

    public float LineHeight(float fontSize) => FontLibrary.LineHeightFactor * fontSize;
}
