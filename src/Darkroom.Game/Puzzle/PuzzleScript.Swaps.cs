/*
 * Carries out a swap and judges the result. PiecesMoveCoroutine glides two pieces into each
 * other's slots, then Settle compares each with its own place. A solved piece is deactivated and
 * leaves the board's list, and once that list is empty PuzzleSolved_Coroutine raises Solved.
 */
using System.Collections;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Puzzle;

public sealed partial class PuzzleScript
{
    private IEnumerator PiecesMoveCoroutine(PuzzlePieceScript piece_1, PuzzlePieceScript piece_2)
    {
        var start1 = piece_1.Transform.LocalPosition;
        var start2 = piece_2.Transform.LocalPosition;
        // Destinations come from LastPos because a dragged piece starts wherever it was dropped.
        // Both are read before Settle can overwrite them.
        var destination1 = piece_2.LastPos;
        var destination2 = piece_1.LastPos;
        var startScale = piece_1.PieceGFX_Tr.LocalScale;
        yield return Tweens.Play(Clock, piecesMoveTime, t =>
        {
            // lifted by different heights, so the two never meet in mid-air
            piece_1.Transform.LocalPosition = Vector3.Lerp(start1, destination1, t) + new Vector3(0f, 0.3f, 0f);
            piece_2.Transform.LocalPosition = Vector3.Lerp(start2, destination2, t) + new Vector3(0f, 0.2f, 0f);
            piece_1.PieceGFX_Tr.LocalScale = Vector3.Lerp(startScale, piece_StartScale, t);
        });
        // The tween ends with the pieces still 0.3 and 0.2 up, so they are set down before Settle
        // measures them.
        piece_1.Transform.LocalPosition = destination1;
        piece_2.Transform.LocalPosition = destination2;
        Settle(piece_1);
        Settle(piece_2);
        // Checked only after both have settled, since one swap can solve two pieces.
        if (puzzleContainer is { PuzzlePieces.Count: 0 }) StartRoutine(PuzzleSolved_Coroutine());
        StopSelectionPulse();
    }

    private void Settle(PuzzlePieceScript piece)
    {
        var position = piece.Transform.LocalPosition;
        // A squared distance of 0.1 accepts a piece within about 0.32 units.
        if (Vector3.DistanceSquared(position, piece.TargetPos) < SolvedDistanceSquared)
        {
            piece.Deactivate();
            PuzzlePieceSolved(piece);
        }
        else piece.LastPos = position with { Y = 0f };
    }

    private void PuzzlePieceSolved(PuzzlePieceScript piece)
    {
        if (solves_PSs.Count > 0)
        {
            var burst = solves_PSs[solvesPS_Index];
            burst.Transform.LocalPosition = piece.Transform.LocalPosition + new Vector3(0f, 0.1f, 0f);
            burst.Play();
            // Bursts take turns: with three, the index runs 0, 1, 2, 0.
            solvesPS_Index = (solvesPS_Index + 1) % solves_PSs.Count;
        }
        puzzleContainer?.PuzzlePieces.Remove(piece);
    }

    private IEnumerator PuzzleSolved_Coroutine()
    {
        yield return Wait.Frame;
        Solved?.Invoke();
    }
}
