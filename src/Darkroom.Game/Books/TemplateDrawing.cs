using System.Numerics;

namespace Darkroom.Game.Books;

/// <summary>
/// A ready-made drawing an order offers: strokes in paper units, laid on the paper and registered one by one
/// like drawn strokes, so each can be undone.
/// </summary>
public sealed class TemplateDrawing
{
    public TemplateDrawing(string name, IReadOnlyList<TemplateStroke> strokes)
    {
        Name = name;
        Strokes = strokes;
    }

    /// <summary>The template's name, the stem of its file under templates/.</summary>
    public string Name { get; }

    /// <summary>The strokes in drawing order.</summary>
    public IReadOnlyList<TemplateStroke> Strokes { get; }

    /// <summary>The smallest rectangle, in paper units, holding every point (widths not included).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var stroke in Strokes)
        {
            foreach (var point in stroke.Points)
            {
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }
        }

        return (min, max);
    }
}
