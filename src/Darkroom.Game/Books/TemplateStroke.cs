using System.Numerics;

namespace Darkroom.Game.Books;

/// <summary>
/// One stroke of a template drawing: its points in paper units (0 … 1 from the paper's lower-left corner,
/// x to the right, y away from the player) and its width as a fraction of the paper's width.
/// </summary>
public sealed record TemplateStroke(IReadOnlyList<Vector2> Points, float Width);
