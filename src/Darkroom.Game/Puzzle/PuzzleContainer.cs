using Darkroom.Engine.Scene;

namespace Darkroom.Game.Puzzle;

/// <summary>
/// The root of a board template: its pieces laid out in their solved places. In a template the list order
/// names the slots (slot i is where piece i stands); on a live board the list holds the unsolved pieces.
/// </summary>
public sealed class PuzzleContainer : Component
{
    /// <summary>The pieces; rearranged at set-up, and a solved piece leaves the list.</summary>
    public List<PuzzlePieceScript> PuzzlePieces = [];

    /// <summary>The board's piece types alternate along the list, so only an even shuffle keeps every piece on a slot of its type.</summary>
    public bool IsOddPuzzle;
}
