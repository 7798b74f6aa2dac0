using Darkroom.Engine.Mathematics;

namespace Darkroom.Game.Books;

/// <summary>
/// The authored layout of one page of picture slots: where each slot sits on the page, in reading order.
/// Rectangles are in page units, 0 … 1 across and up the page from its lower-left corner.
/// </summary>
public sealed record PageLayout(string Name, IReadOnlyList<Rect> Slots)
{
    /// <summary>A page without slots, the value of a book that has not been loaded from content.</summary>
    public static readonly PageLayout Empty = new("", []);

    /// <summary>The number of picture slots on one page.</summary>
    public int SlotCount => Slots.Count;
}
