namespace Darkroom.Desktop.Automation;

/// <summary>
/// One control on screen as automation sees it: its object path, what kind of control it is, its label
/// text, whether it takes input, and its rectangle in window pixels (origin at the top left, as input
/// tools expect). Labels also give the height of their letters on screen in pixels (<see cref="TextPixels"/>)
/// and whether their text runs past their rectangle (<see cref="Overflows"/>).
/// </summary>
public sealed record UiMapControl(string Path, string Kind, string? Label, bool Interactable, int X, int Y, int Width, int Height,
    float? TextPixels = null, bool? Overflows = null)
{
    public int CentreX => X + Width / 2;

    public int CentreY => Y + Height / 2;
}
