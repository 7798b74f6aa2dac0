/*
 * Measures text by summing the same FontLibrary advances that CanvasItemDrawer places glyphs with,
 * so layout and drawing agree.
 */
using System.Text;
using Darkroom.Engine.UI;

namespace Darkroom.Desktop.Drawing;

/// <summary>The label fonts' measurements for the engine's text layout, in whatever unit the font size is given.</summary>
internal sealed class FontMetrics : IFontMetrics
{
    private readonly FontSet fonts;

    public FontMetrics(FontSet fonts) => this.fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => MeasureWidth(FontFace.Body, text, fontSize);

    public float MeasureWidth(FontFace face, ReadOnlySpan<char> text, float fontSize)
    {
        var library = fonts.For(face);
        // Must come before Advance, which then rebuilds stale atlases; otherwise a new letter
        // would be measured at the fallback width.
        library.Require(text);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += library.Advance(rune.Value);
        // Advances are in font sizes: 0.5 and 0.6 at size 20 give 22.
        return width * fontSize;
    }

    public float LineHeight(float fontSize) => FontLibrary.LineHeightFactor * fontSize;

    public float LineHeight(FontFace face, float fontSize) => FontLibrary.LineHeightFactor * fontSize;
}
