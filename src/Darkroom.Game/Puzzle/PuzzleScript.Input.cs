/*
 * Turns pointer input into piece swaps. A press lifts the piece under the pointer, holding moves
 * it over the drag plane and enlarges a piece of the same type beneath, and the release is read as
 * a drag or a tap. A drag swaps with the piece under the pointer; a tap selects a first piece or
 * pairs it with a second. PiecesMoveCoroutine does the swap itself. dragPuzzlePiece lasts from
 * press to release, while firstPuzzlePiece outlives the release and waits for the next tap.
 */
using System.Collections;
using System.Numerics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Puzzle;

public sealed partial class PuzzleScript
{
    private void OnPress()
    {
        tapTime = Clock.Time;
        if (!CastPieces(out var piece)) return;
        dragPuzzlePiece = piece;
        if (piece == null) return;
        Tutor?.NextStep_Tutor1();
        // the first-tapped piece stays selected but stops pulsing while another is held
        if (firstPuzzlePiece != null) firstPuzzlePiece.PieceGFX_Tr.LocalScale = piece_StartScale;
        // With its collider off, the rays cast during the hold and at a drag's release pass
        // through the held piece and can find the one beneath.
        piece.Select();
        dragPuzzlePieceStartPos = piece.Transform.LocalPosition;
        piece.Transform.LocalPosition = dragPuzzlePieceStartPos + new Vector3(0f, Lift, 0f);
        piece.PieceGFX_Tr.LocalScale = piece_StartScale;
        // Keeps the grab point under the pointer: a piece at x 1 grabbed at x 1.2 gives an offset
        // of -0.2, so a pointer at 2.2 puts it at 2. The offset also carries the lift.
        if (CastDragPlane(out var point)) dragOffset = piece.Transform.LocalPosition - point;
        StopSelectionPulse();
    }

    private void OnHold()
    {
        if (dragPuzzlePiece == null) return;
        if (CastDragPlane(out var point)) dragPuzzlePiece.Transform.LocalPosition = point + dragOffset;
        if (!CastPieces(out var under) || under == null)
        {
            UndoHighlight();
            return;
        }
        if (under == subDragPuzzlePiece) return;
        // The old neighbour is restored before a new one is saved, because only one start scale is
        // remembered.
        UndoHighlight();
        if (!PiecesTypeIsSame(dragPuzzlePiece, under)) return;
        subDragPuzzlePiece = under;
        subDragPuzzlePieceStartScale = under.PieceGFX_Tr.LocalScale;
        under.PieceGFX_Tr.LocalScale = subDragPuzzlePieceStartScale * subDragPuzzlePieceScaleMult;
    }

    private void OnRelease()
    {
        UndoHighlight();
        var pressed = dragPuzzlePiece;
        // A drag is a move of more than about 0.87 units (0.75 squared) or a press longer than
        // 0.25 seconds, so a piece held still for 0.3 seconds counts as dragged. A press that hit
        // no piece is read as a tap, however long.
        var isDrag = pressed != null
            && (Vector3.DistanceSquared(pressed.Transform.LocalPosition, dragPuzzlePieceStartPos) > DragDistanceSquared
                || Clock.Time - tapTime > TapSeconds);
        if (isDrag) ReleaseDrag(pressed!);
        else ReleaseTap(pressed);
        dragPuzzlePiece = null;
    }

    private void ReleaseDrag(PuzzlePieceScript pressed)
    {
        // a piece chosen by an earlier tap is put down rather than left hanging in the air
        if (firstPuzzlePiece != null) PutDown(firstPuzzlePiece);
        firstPuzzlePiece = null;
        // Cast while the dragged piece's collider is still off, or the ray could hit that piece
        // instead of its target. A null target fails the type check, which sends the piece back.
        if (CastPieces(out var target) && PiecesTypeIsSame(pressed, target)) StartRoutine(PiecesMoveCoroutine(pressed, target!));
        else pressed.Transform.LocalPosition = dragPuzzlePieceStartPos;
        pressed.Unselect();
    }

    private void ReleaseTap(PuzzlePieceScript? pressed)
    {
        if (pressed != null)
        {
            // Position and collider are restored before the cast below, so the tapped piece itself
            // can be hit.
            pressed.Transform.LocalPosition = dragPuzzlePieceStartPos;
            pressed.Unselect();
        }
        if (!CastPieces(out var p) || p == null) return;
        if (firstPuzzlePiece == null)
        {
            firstPuzzlePiece = p;
            p.Transform.LocalPosition += new Vector3(0f, Lift, 0f);
            selectedPieceCoroutine = StartRoutine(SelectedPieceCoroutine());
            return;
        }
        var selected = firstPuzzlePiece;
        selected.Transform.LocalPosition -= new Vector3(0f, Lift, 0f);
        StopSelectionPulse();
        // Tapping the selected piece again only deselects it. For a swap the scale stays where the
        // pulse left it, since PiecesMoveCoroutine eases it back from there.
        if (selected != p && PiecesTypeIsSame(selected, p)) StartRoutine(PiecesMoveCoroutine(selected, p));
        else selected.PieceGFX_Tr.LocalScale = piece_StartScale;
        firstPuzzlePiece = null;
    }

    private void PutDown(PuzzlePieceScript piece)
    {
        piece.Transform.LocalPosition -= new Vector3(0f, Lift, 0f);
        piece.PieceGFX_Tr.LocalScale = piece_StartScale;
        StopSelectionPulse();
    }

    private void UndoHighlight()
    {
        if (subDragPuzzlePiece != null) subDragPuzzlePiece.PieceGFX_Tr.LocalScale = subDragPuzzlePieceStartScale;
        subDragPuzzlePiece = null;
    }

    private void StopSelectionPulse()
    {
        StopRoutine(selectedPieceCoroutine);
        selectedPieceCoroutine = null;
    }

    private IEnumerator SelectedPieceCoroutine()
    {
        // without a length there is no breath to repeat
        if (!(selectedPieceTime > 0f)) yield break;
        // one breath of the curve after another, until the selection ends
        while (true)
        {
            yield return Tweens.Play(Clock, selectedPieceTime, k =>
            {
                if (firstPuzzlePiece != null) firstPuzzlePiece.PieceGFX_Tr.LocalScale = piece_StartScale * selectedPieceCurve.Evaluate(k);
            });
        }
    }

    private Ray PointerRay() => camera.ScreenPointToRay(Pointer.Position);

    /// <summary>True when a piece collider was hit; <paramref name="piece"/> is its piece, if it has one.</summary>
    private bool CastPieces(out PuzzlePieceScript? piece)
    {
        piece = null;
        if (!Physics.Raycast(PointerRay(), out var hit, RayLength, puzzlePieces_Layer)) return false;
        piece = hit.SceneObject.GetComponent<PuzzlePieceScript>();
        return true;
    }

    /// <summary>The pointer's point on the drag plane, in the board's frame.</summary>
    private bool CastDragPlane(out Vector3 point)
    {
        point = default;
        if (!Physics.Raycast(PointerRay(), out var hit, RayLength, drag_Layer)) return false;
        // Pieces are moved by LocalPosition, so the hit point has to be brought into the board's
        // frame first.
        point = BoardFrame.InverseTransformPoint(hit.Point);
        return true;
    }

    private Engine.Scene.Transform BoardFrame => puzzleContainer != null ? puzzleContainer.Transform : Transform;
}
