namespace Darkroom.Desktop.Automation;

/// <summary>
/// One control on screen as automation sees it: its object path, what kind of control it is, its label
/// text, whether it takes input, and its rectangle in window pixels (origin at the top left, as input
/// tools expect). Labels also give the height of their letters on screen in pixels (<see cref="TextPixels"/>) and
/// whether their text runs past their rectangle (<see cref="Overflows"/>); "focused": true marks the one control
/// that shows the keyboard focus ring.
/// </summary>
public sealed record UiMapControl(string Path, string Kind, string? Label, bool Interactable, int X, int Y, int Width, int Height,
    float? TextPixels = null, bool? Overflows = null)
{
    /// <summary>True on the control with the keyboard focus ring; left out of the file on every other.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public bool? Focused { get; init; }

    public int CentreX => X + Width / 2;

    public int CentreY => Y + Height / 2;
}
