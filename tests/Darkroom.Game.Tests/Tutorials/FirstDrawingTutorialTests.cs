/*
 * Plays the first tutorial from an unopened book to a stored picture and checks the steps it
 * reports on the way. FirstGame supplies the player's actions, and its puzzle argument decides
 * whether steps are reported under "Paint" or "Puzzle". The step lists are compared at several
 * points, each time as a longer prefix of the full sequence, so a missing, repeated or early step
 * shows up near the action that caused it. The last test starts from a save where the tutorial is
 * already done.
 */
using Darkroom.Game.Tests.Shell;
using Xunit;

namespace Darkroom.Game.Tests.Tutorials;

/// <summary>A whole first game as a new player plays it, following the finger, with and without the puzzle.</summary>
public sealed class FirstDrawingTutorialTests
{
    /// <summary>
    /// Steps are reported as strings, so the expected ones are too: "1" to "13" here, and a range
    /// such as [..6] gives "1" to "6".
    /// </summary>
    private static readonly string[] PaintSteps = Enumerable.Range(1, 13).Select(i => i.ToString()).ToArray();
    private static readonly string[] PuzzleSteps = Enumerable.Range(1, 15).Select(i => i.ToString()).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Without_the_puzzle_the_player_follows_the_finger_to_a_stored_picture_and_every_Paint_step_is_reported(int grid)
    {
        // No save is passed, so the tutorial starts by itself as for a new player.
        using var game = new FirstGame(puzzle: 0, grid: grid);
        Assert.True(game.Tutor.Tutor1_On);
        Assert.False(game.Menu.closeButton_GO!.ActiveSelf);

        game.OpenTheBookAndStartDrawing();
        Assert.False(game.Drawing.nonTutorPanel_GO!.ActiveSelf);
        // the demonstration traces its line with the finger on its tip
        game.Game.Host.RunFrames(60);
        Assert.True(game.Tutor.tutor1_Line!.PositionCount > 10);
        // The path follower's world position is projected to screen pixels to compare it with the
        // fingertip, with less than 2 pixels of difference allowed.
        var tip = game.Screen(game.Tutor.tutor1_PathFollower!.Transform.Position);
        Assert.True((game.Fingertip - tip).Length() < 2f, $"finger at {game.Fingertip}, path at {tip}");

        // two quick strokes: the first one's start ends the demonstration, the release brings the tools back
        game.Game.Host.Pointer.Press(game.OnPaper(0.2f, 0.3f));
        game.Game.Host.Pointer.DragTo(game.OnPaper(0.8f, 0.3f), 8);
        game.Game.Host.RunFrames(3);
        // The pointer is still down here, so these checks see the state in the middle of a stroke.
        Assert.Equal(["1", "2", "3", "4"], game.Steps("Paint"));
        Assert.False(game.Tutor.IsFingerShown);
        Assert.False(game.Tutor.tutor3_GO!.ActiveSelf, "the templates hint showed while the tools were hidden");
        game.Game.Host.Pointer.Release();
        // the first order offers templates: their hint comes with the tools, once the demonstration has ended
        game.Game.Host.RunFrames(2);
        Assert.True(game.Tutor.tutor3_GO.ActiveSelf, "the templates hint did not come with the tools");
        game.Stroke(0.6f, 6);
        game.Game.Host.RunFrames(2);
        Assert.Equal(["1", "2", "3", "4", "5"], game.Steps("Paint"));
        Assert.True(game.Tutor.tutor1_DoneTutorGO!.ActiveInHierarchy);
        Assert.True(game.Drawing.nonTutorPanel_GO.ActiveSelf);

        game.Tap(game.Drawing.doneButton!);
        Assert.True(game.Tutor.Tutor1Step >= 100);
        // Only the first six are compared, since the development has begun and later steps may
        // already have been reported.
        Assert.Equal(PaintSteps[..6], game.Steps("Paint").Take(6));

        Assert.True(game.WaitForFinalScreen(), "the development did not end on the final screen");
        Assert.False(game.Tutor.redrawButtonGO!.ActiveSelf);
        // Step 13 is still missing because it belongs to storing the picture, which comes next.
        Assert.Equal(PaintSteps[..12], game.Steps("Paint"));
        game.PressStore();
        Assert.True(game.RunUntil(() => !game.Tutor.Tutor1_On, 600));
        game.Game.Host.RunFrames(5);

        // Comparing the whole list also rules out repeated steps and a wrong order.
        Assert.Equal(PaintSteps, game.Steps("Paint"));
        Assert.Empty(game.Steps("Puzzle"));
        Assert.True(game.FirstPictureStored());
        Assert.Equal(1, game.Game.Settings.GetInt("Tutorial1_Done", 0));
        // The templates hint was shown and ended during the strokes above, so it counts as done
        // too.
        Assert.Equal(1, game.Game.Settings.GetInt("Tutorial3_Done", 0));
        Assert.True(game.Tutor.redrawButtonGO.ActiveSelf);
        Assert.True(game.Menu.closeButton_GO.ActiveSelf);
        Assert.True(game.Hub.startDrawButton_GO!.ActiveInHierarchy, "the next free slot is offered");
    }

    /// <summary>
    /// The puzzle comes between the final screen and the stored picture: ten steps are reported by
    /// the final screen, fourteen by the claim screen, and the fifteenth after the claim.
    /// </summary>
    [Fact]
    public void With_the_puzzle_the_player_solves_the_tutorial_board_under_the_hint_and_every_Puzzle_step_is_reported()
    {
        using var game = new FirstGame(puzzle: 1);
        game.OpenTheBookAndStartDrawing();
        game.Stroke(0.4f);
        game.Game.Host.RunFrames(30);
        game.Tap(game.Drawing.doneButton!);
        Assert.True(game.WaitForFinalScreen(), "the development did not end on the final screen");
        Assert.Equal(PuzzleSteps[..10], game.Steps("Puzzle"));

        game.PressStore();
        Assert.True(game.RunUntil(() => game.Tutor.puzzleTutorGO!.ActiveSelf, 600), "the puzzle hint never showed");
        // Four pieces make two swapped pairs, which is what SolveTutorialBoard expects: it makes
        // exactly two drags.
        Assert.Equal(4, game.Drawing.puzzleScript!.puzzleContainer!.PuzzlePieces.Count);
        game.SolveTutorialBoard();
        Assert.False(game.Tutor.puzzleTutorGO!.ActiveSelf);
        // The reviews run before the claim screen, hence the far larger frame limit than for the
        // other waits.
        Assert.True(game.RunUntil(() => game.Drawing.claimCanvas_GO!.ActiveSelf, 6000), "the reviews did not end on the claim screen");
        Assert.Equal(PuzzleSteps[..14], game.Steps("Puzzle"));

        game.Tap(game.Drawing.claimCanvas_GO!.Transform.Find("Claim Button")!.SceneObject.GetComponent<Darkroom.Engine.UI.RectTransform>()!);
        // The end of the tutorial and the stored picture are awaited together, so their order does
        // not matter.
        Assert.True(game.RunUntil(() => !game.Tutor.Tutor1_On && game.FirstPictureStored(), 600));
        Assert.Equal(PuzzleSteps, game.Steps("Puzzle"));
        Assert.Empty(game.Steps("Paint"));
    }

    [Fact]
    public void Once_done_the_first_tutorial_starts_no_more_and_its_end_changes_nothing()
    {
        using var game = new FirstGame(puzzle: 0, save: s => s.SetInt("Tutorial1_Done", 1));
        game.Game.Host.RunFrames(5);
        Assert.False(game.Tutor.Tutor1_On);
        Assert.False(game.Tutor.IsFingerShown);
        Assert.True(game.Menu.closeButton_GO!.ActiveSelf);

        // Ending a tutorial that never started in this game must not report a step, so the event
        // list stays empty.
        game.Tutor.Tutor1Finished();
        game.Game.Host.RunFrames(2);
        Assert.Empty(game.Game.Events("tutorial_step"));
    }
}
