/*
 * Plays the puzzle through PuzzleFixture with simulated taps, drags and key presses, then reads
 * the state of the pieces. Start builds a board, either from the template given or from one the
 * puzzle picks. A piece's TargetPos is where it belongs and LastPos the slot it occupies; once the
 * two agree it leaves Unsolved and no longer reacts to the pointer. Swaps take time, so tests run
 * the host for a while before checking where pieces ended up.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.Randomness;
using Darkroom.Game.Puzzle;
using Xunit;

namespace Darkroom.Game.Tests.Puzzle;

public sealed class PuzzleScriptTests
{
    /// <summary>
    /// Template indices passed to Start; the boards have 4, 9 and 16 pieces.
    /// </summary>
    private const int TwoByTwo = 0, ThreeByThree = 1, FourByFour = 2;

    /// <summary>
    /// With isOdd true only even shifts are allowed, otherwise every shift. Neither 0 nor the piece
    /// count itself may occur.
    /// </summary>
    [Theory]
    [InlineData(9, true, new[] { 2, 4, 6, 8 })]
    [InlineData(16, true, new[] { 2, 4, 6, 8, 10, 12, 14 })]
    [InlineData(4, false, new[] { 1, 2, 3 })]
    public void The_shuffle_shift_takes_every_allowed_value_and_no_other(int pieces, bool isOdd, int[] allowed)
    {
        // The seed makes the 400 draws repeatable, and with at most seven allowed values that many
        // draws leave practically no chance of missing one.
        SharedRandom.Seed(7);
        var seen = Enumerable.Range(0, 400).Select(_ => PuzzleScript.ShuffleShift(pieces, isOdd)).ToHashSet();
        Assert.Equal(allowed.Order(), seen.Order());
    }

    [Theory]
    [InlineData(TwoByTwo)]
    [InlineData(ThreeByThree)]
    [InlineData(FourByFour)]
    public void After_set_up_no_piece_stands_in_its_own_place_and_every_piece_is_on_a_slot_of_its_type(int template)
    {
        using var f = new PuzzleFixture();
        f.Start(template);
        // Maps each home slot to the type belonging there. ToDictionary throws on a repeated key,
        // so two pieces sharing a home would also fail the test.
        var slotTypes = f.AllPieces.ToDictionary(p => Slot(p.TargetPos), p => p.Type);
        foreach (var piece in f.Unsolved)
        {
            Assert.NotEqual(piece.TargetPos, piece.Transform.LocalPosition);
            Assert.Equal(piece.Type, slotTypes[Slot(piece.Transform.LocalPosition)]);
            Assert.True(piece.outlineGO.ActiveSelf);
            Assert.True(piece.collider.IsTrigger);
            Assert.Equal(f.Puzzle.piece_StartScale, piece.PieceGFX_Tr.LocalScale);
        }
    }

    [Fact]
    public void The_template_drawn_never_repeats_the_previous_one_and_the_tutorial_always_takes_the_first()
    {
        SharedRandom.Seed(3);
        using var f = new PuzzleFixture();
        // No template has index -1, so the first round passes with any choice; from then on each
        // draw is compared with the one before it.
        var previous = -1;
        for (var i = 0; i < 12; i++)
        {
            f.Start();
            Assert.NotEqual(previous, f.Puzzle.previousPuzzleContainerIndex);
            previous = f.Puzzle.previousPuzzleContainerIndex;
        }

        using var tutorial = new PuzzleFixture(tutorial: true);
        tutorial.Start();
        Assert.Equal(4, tutorial.Unsolved.Count);
        // The tutorial does not record its board as a previous draw, so the index keeps its
        // initial value.
        Assert.Equal(-1, tutorial.Puzzle.previousPuzzleContainerIndex);
        Assert.Equal(1, tutorial.Tutor!.Tutor1Step);
    }

    [Fact]
    public void The_tutorial_board_swaps_neighbours_in_pairs_so_two_taps_solve_two_pieces()
    {
        using var f = new PuzzleFixture(tutorial: true);
        f.Start();
        var first = f.Unsolved[0];
        // Single demands exactly one piece standing on the first one's target; the next check
        // demands the reverse, so one swap brings both home.
        var partner = f.Unsolved.Single(p => p.Transform.LocalPosition == first.TargetPos);
        Assert.Equal(first.Transform.LocalPosition, partner.TargetPos);

        f.Host.Pointer.Tap(f.ScreenOf(first));
        f.Host.Pointer.Tap(f.ScreenOf(partner));
        f.Host.RunSeconds(0.5f);

        // Four pieces less the two solved by a single swap.
        Assert.Equal(2, f.Unsolved.Count);
        Assert.DoesNotContain(first, f.Unsolved);
        Assert.False(first.outlineGO.ActiveSelf);
        Assert.False(first.collider.Enabled);
        Assert.Equal(first.TargetPos, first.Transform.LocalPosition);
        // The index moves on once for each solved piece.
        Assert.Equal(2, f.Puzzle.solvesPS_Index);
        // The tutorial stands at step 1 after Start and must have advanced by two.
        Assert.Equal(1 + 2, f.Tutor!.Tutor1Step);
    }

    [Fact]
    public void A_quick_tap_on_a_piece_selects_it_and_a_second_tap_on_it_puts_it_down()
    {
        using var f = new PuzzleFixture();
        f.Start(ThreeByThree);
        var piece = f.Unsolved[0];
        var rest = piece.Transform.LocalPosition;

        f.Host.Pointer.Tap(f.ScreenOf(piece));
        Assert.Same(piece, f.Puzzle.firstPuzzlePiece);
        // Selection lifts the piece by 0.1; four decimals absorb the rounding of floats.
        Assert.Equal(rest.Y + 0.1f, piece.Transform.LocalPosition.Y, 4);
        // A tapped piece keeps its collider, which the second tap needs to hit it; a piece held
        // down loses it, as the drag test shows.
        Assert.True(piece.collider.Enabled);

        f.Host.Pointer.Tap(f.ScreenOf(piece));
        Assert.Null(f.Puzzle.firstPuzzlePiece);
        // No time is run after the tap, so putting a piece down must take effect at once and
        // restore the exact position.
        Assert.Equal(rest, piece.Transform.LocalPosition);
        Assert.Equal(f.Puzzle.piece_StartScale, piece.PieceGFX_Tr.LocalScale);
        Assert.Equal(9, f.Unsolved.Count);
    }

    [Fact]
    public void Dragging_a_piece_onto_another_swaps_their_slots()
    {
        using var f = new PuzzleFixture();
        f.Start(ThreeByThree);
        // two pieces the swap leaves unsolved, whatever the shuffle: a solved piece leaves the pointer's reach
        var (a, b) = (from first in f.Unsolved
                      from second in f.Unsolved
                      where first != second && first.TargetPos != second.LastPos && second.TargetPos != first.LastPos
                      select (first, second)).First();
        // The slots are noted before the press, since the swap changes where both pieces rest.
        var (slotA, slotB) = (a.LastPos, b.LastPos);

        f.Host.Pointer.Press(f.ScreenOf(a));
        Assert.False(a.collider.Enabled);
        f.Host.Pointer.DragTo(f.ScreenOf(slotB), frames: 20);
        // The piece under the dragged one becomes the swap candidate and is scaled as a sign of
        // it, until the release restores its size.
        Assert.Same(b, f.Puzzle.subDragPuzzlePiece);
        Assert.Equal(f.Puzzle.piece_StartScale * f.Puzzle.subDragPuzzlePieceScaleMult, b.PieceGFX_Tr.LocalScale);
        f.Host.Pointer.Release();
        f.Host.RunSeconds(0.5f);

        // Compared without height, so only the slot matters.
        Assert.Equal(Flat(slotB), Flat(a.Transform.LocalPosition));
        Assert.Equal(Flat(slotA), Flat(b.Transform.LocalPosition));
        Assert.True(a.collider.Enabled);
        Assert.Equal(f.Puzzle.piece_StartScale, b.PieceGFX_Tr.LocalScale);
    }

    [Fact]
    public void A_long_press_released_over_nothing_and_a_drag_onto_another_type_put_the_piece_back()
    {
        using var f = new PuzzleFixture();
        f.Start(FourByFour);
        var piece = f.Unsolved[0];
        // Only pieces of the same type may trade places, so the test needs one of another type,
        // which the largest board provides.
        var other = f.Unsolved.First(p => p.Type != piece.Type);
        var rest = piece.Transform.LocalPosition;

        f.Host.Pointer.Press(f.ScreenOf(piece));
        f.Host.RunSeconds(0.4f);
        // No piece stands at this point, so the release finds no partner and the piece returns.
        f.Host.Pointer.DragTo(f.ScreenOf(new Vector3(0f, 0f, 5f)), frames: 5);
        f.Host.Pointer.Release();
        Assert.Equal(rest, piece.Transform.LocalPosition);
        Assert.Null(f.Puzzle.firstPuzzlePiece);

        f.Host.Pointer.Press(f.ScreenOf(piece));
        f.Host.Pointer.DragTo(f.ScreenOf(other), frames: 20);
        // A piece of another type is never taken as the candidate, even directly under the dragged
        // one.
        Assert.Null(f.Puzzle.subDragPuzzlePiece);
        f.Host.Pointer.Release();
        f.Host.RunSeconds(0.5f);
        Assert.Equal(rest, piece.Transform.LocalPosition);
        Assert.Equal(16, f.Unsolved.Count);
    }

    [Fact]
    public void Two_taps_on_pieces_of_different_types_only_deselect()
    {
        using var f = new PuzzleFixture();
        f.Start(FourByFour);
        var piece = f.Unsolved[0];
        var other = f.Unsolved.First(p => p.Type != piece.Type);
        var (restA, restB) = (piece.Transform.LocalPosition, other.Transform.LocalPosition);

        f.Host.Pointer.Tap(f.ScreenOf(piece));
        // The second tap clears the selection without selecting the piece it hit.
        f.Host.Pointer.Tap(f.ScreenOf(other));
        f.Host.RunSeconds(0.5f);

        Assert.Null(f.Puzzle.firstPuzzlePiece);
        Assert.Equal(restA, piece.Transform.LocalPosition);
        Assert.Equal(restB, other.Transform.LocalPosition);
    }

    [Fact]
    public void A_drag_after_a_tap_puts_the_tapped_piece_down_again()
    {
        using var f = new PuzzleFixture();
        f.Start(ThreeByThree);
        var (tapped, dragged) = (f.Unsolved[0], f.Unsolved[1]);
        var rest = tapped.Transform.LocalPosition;

        f.Host.Pointer.Tap(f.ScreenOf(tapped));
        f.Host.Pointer.Press(f.ScreenOf(dragged));
        // Holding for 0.4 seconds turns the press into a drag instead of a tap, and that has to
        // drop the earlier selection.
        f.Host.RunSeconds(0.4f);
        f.Host.Pointer.Release();
        f.Host.RunFrames(2);

        Assert.Null(f.Puzzle.firstPuzzlePiece);
        Assert.Equal(rest, tapped.Transform.LocalPosition);
        Assert.Equal(f.Puzzle.piece_StartScale, tapped.PieceGFX_Tr.LocalScale);
    }

    [Theory]
    [InlineData(TwoByTwo)]
    [InlineData(ThreeByThree)]
    [InlineData(FourByFour)]
    public void Hints_on_the_H_key_solve_the_board_and_the_flow_is_told_once(int template)
    {
        using var f = new PuzzleFixture();
        f.Start(template);
        // The limit of 40 presses ends the loop if hints stop working, and the emptiness check
        // then fails instead of the test hanging.
        for (var i = 0; i < 40 && f.Unsolved.Count > 0; i++)
        {
            f.Host.Keyboard.Press(Key.H);
            f.Host.RunSeconds(0.4f);
        }
        Assert.Empty(f.Unsolved);
        // Extra frames give a repeated notification the chance to appear before the count is
        // checked.
        f.Host.RunFrames(2);
        Assert.Equal(1, f.SolvedCount);
        Assert.All(f.AllPieces, p => Assert.Equal(p.TargetPos, p.Transform.LocalPosition));
    }

    [Fact]
    public void Looking_for_a_piece_where_none_stands_gives_the_last_unsolved_piece()
    {
        using var f = new PuzzleFixture();
        f.Start(ThreeByThree);
        // The search never reports a miss here: far from every piece it falls back to the last
        // unsolved one, so a caller cannot use the result to tell that a spot is empty.
        Assert.Same(f.Unsolved[^1], f.Puzzle.FindPieceByPos(new Vector3(100f, 0f, 100f)));
        var some = f.Unsolved[3];
        // An offset of 0.2 is still close enough to find the piece.
        Assert.Same(some, f.Puzzle.FindPieceByPos(some.Transform.LocalPosition + new Vector3(0.2f, 0f, 0f)));
    }

    [Fact]
    public void Deactivate_removes_the_board_and_hides_the_puzzle()
    {
        using var f = new PuzzleFixture();
        f.Start(TwoByTwo);
        // The board is fetched before Deactivate so that it can still be examined after the puzzle
        // has let it go.
        var board = f.Puzzle.puzzleContainer!.SceneObject;
        f.Puzzle.Deactivate();
        f.Host.RunFrames(1);
        Assert.True(board.IsDestroyed);
        Assert.False(f.Puzzle.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Drops the height and rounds to three decimals, so lifted pieces and float noise still
    /// compare equal: (1.0002, 0.1, 2) gives (1, 2).
    /// </summary>
    private static (float, float) Slot(Vector3 v) => (MathF.Round(v.X, 3), MathF.Round(v.Z, 3));

    private static (float, float) Flat(Vector3 v) => Slot(v);
}
