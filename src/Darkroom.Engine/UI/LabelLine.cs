namespace Darkroom.Engine.UI;

/// <summary>
/// One laid-out line of a label: its text, where it starts in the label's text (UTF-16 index), and its
/// left edge, top edge and width in the label's local units.
/// </summary>
public readonly record struct LabelLine(string Text, int Start, float X, float Top, float Width)
{
    public int Length => Text.Length;
}
