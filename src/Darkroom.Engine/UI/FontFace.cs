namespace Darkroom.Engine.UI;

/// <summary>Which typeface a label uses: the body face for running text, the rounded title face for headings and numbers.</summary>
public enum FontFace
{
    Body,
    Title,
}
