namespace Darkroom.Game.Drawing;

/// <summary>The three widths of the pen and the eraser, stored in settings by their number.</summary>
public enum PenSize
{
    Fine = 0,
    Medium = 1,
    Bold = 2,
}
