/*
 * Checks how a label breaks text into lines, picks a font size and places the caret, using exact
 * numbers from the headless text metrics. MakeLabel builds a centred label of a given size, so
 * expected coordinates count from the middle of the box. Results are read straight after a
 * property is set, with no frame run in between.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class LabelTests
{
    // the headless metrics give every character half the font size and lines of 1.2 font sizes
    private static Label MakeLabel(string text, Vector2 size, float fontSize = 20f)
    {
        var canvas = Ui.ScreenCanvas();
        var label = Ui.Label(canvas, "Text", text, fontSize);
        label.RectTransform.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        label.RectTransform.SizeDelta = size;
        return label;
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_words_longer_than_a_line()
    {
        using var host = HeadlessHost.Create();
        // At size 20 a character is 10 wide, so a line holds ten. "one two" takes 70, and adding "
        // three" would need 130.
        var label = MakeLabel("one two three abcdefghijklmnop", new Vector2(100f, 200f));
        label.Wrap = true;
        label.Alignment = Alignment.UpperLeft;
        Assert.Equal(new[] { "one two", "three", "abcdefghij", "klmnop" }, label.Lines.Select(l => l.Text));
        Assert.Equal(new[] { 0, 8, 14, 24 }, label.Lines.Select(l => l.Start));
        Assert.Equal(100f, label.Lines[0].Top);
        Assert.Equal(76f, label.Lines[1].Top);
        Assert.Equal(-50f, label.Lines[0].X);
        Assert.Equal(70f, label.Lines[0].Width);

        label.Wrap = false;
        label.Text = "a\nbb";
        label.Alignment = Alignment.LowerRight;
        Assert.Equal(new[] { "a", "bb" }, label.Lines.Select(l => l.Text));
        Assert.Equal(50f - 10f, label.Lines[0].X);
        // Lower alignment rests the last 24-high line on the bottom edge at -100.
        Assert.Equal(-100f + 24f, label.Lines[1].Top);
    }

    [Fact]
    public void Automatic_size_picks_the_largest_font_that_fits_within_its_bounds()
    {
        using var host = HeadlessHost.Create();
        var label = MakeLabel("abcdefghij", new Vector2(100f, 50f), fontSize: 40f);
        label.AutoSize = true;
        label.MinFontSize = 8f;
        // Ten characters are 5 font sizes wide, so 100 units allow size 20. "ab" would fit at 40,
        // the size passed in, which is the upper bound.
        Assert.Equal(20f, label.ResolvedFontSize);
        label.Text = "ab";
        Assert.Equal(40f, label.ResolvedFontSize);
        label.Text = new string('x', 100);
        Assert.Equal(8f, label.ResolvedFontSize);
    }

    [Fact]
    public void The_caret_position_follows_the_laid_out_lines()
    {
        using var host = HeadlessHost.Create();
        var label = MakeLabel("ab cd", new Vector2(40f, 100f));
        label.Wrap = true;
        label.Alignment = Alignment.UpperLeft;
        Assert.Equal(new Vector2(-20f + 10f, 50f), label.CaretPosition(1));
        Assert.Equal(new Vector2(-20f + 10f, 26f), label.CaretPosition(4));
        // An index past the end gives the caret position after the last character.
        Assert.Equal(new Vector2(-20f + 20f, 26f), label.CaretPosition(99));
    }
}
