namespace Darkroom.Game.Drawing;

/// <summary>The names a strokes file gives its tools and shapes.</summary>
public static class RecordedTools
{
    public const string Pen = "pen";
    public const string Eraser = "eraser";
    public const string Template = "template";

    /// <summary>A cap at a constant-width stroke's end.</summary>
    public const string Cap = "cap";

    /// <summary>The round dot of a tap with a tapering pen.</summary>
    public const string Dot = "dot";

    /// <summary>The name the dot template's instances start with.</summary>
    public const string DotTemplatePrefix = "Pen Dot";
}
