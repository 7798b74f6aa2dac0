/*
 * Plays the game up to a puzzle or a tutorial hint and leaves it there to be pictured. Each entry
 * pairs start settings and configuration, which GalleryTool applies before the run, with a routine
 * that drives the game's own managers. The routines wait on game state before each next call,
 * since a manager or canvas may not be ready earlier. Most share a lead-in: StartFirstDrawing up
 * to an open drawing, or ReachPuzzle up to an initialised board.
 */
using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Game.Books;
using Darkroom.Game.Drawing;
using Darkroom.Game.Hub;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tutorials;

namespace Darkroom.Gallery;

/// <summary>The puzzle board, a solved board, and each tutorial's hint as a new player meets it.</summary>
public static class TutorialGalleryScreens
{
    /// <summary>
    /// GalleryTool.Prepare first writes 1 to all three tutorial keys, so with no tutorial key here
    /// no tutorial is left to do.
    /// </summary>
    private static readonly Dictionary<string, int> Returning = new() { [SwipeList.SlidesTutorialDoneKey] = 1 };
    /// <summary>
    /// The 0 overwrites the 1 that GalleryTool.Prepare has just written, which makes the first
    /// tutorial pending again.
    /// </summary>
    private static readonly Dictionary<string, int> FirstStart = new() { [SwipeList.SlidesTutorialDoneKey] = 1, ["Tutorial1_Done"] = 0 };
    private static readonly Dictionary<string, int> BuyGuide = new()
    {
        [SwipeList.SlidesTutorialDoneKey] = 1, ["Tutorial2_Done"] = 0, [GameManager.playerCoinsPrefs] = 500,
    };
    /// <summary>
    /// Only the third tutorial is pending; the first stays done, so its finger does not compete
    /// with the templates hint.
    /// </summary>
    private static readonly Dictionary<string, int> TemplatesHint = new() { [SwipeList.SlidesTutorialDoneKey] = 1, ["Tutorial3_Done"] = 0 };

    private static readonly KeyValuePair<string, string>[] Puzzle = [new("Puzzle", "1"), new("NoiseDevelopment", "0")];
    private static readonly KeyValuePair<string, string>[] Plain = [new("NoiseDevelopment", "0")];
    /// <summary>
    /// Grid(0) gives the carousel menu and Grid(1) the grid, passed as the text "0" or "1".
    /// </summary>
    private static KeyValuePair<string, string>[] Grid(int grid) => [new("GridMenu", grid.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// The fields above must stay above: static initialisers run in textual order, and a field
    /// declared later would still be null here. A name is both the lookup key and the default
    /// picture file, so "puzzle" saves to puzzle.png. Entries share the setting dictionaries, so a
    /// change to one reaches every screen using it.
    /// </summary>
    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("puzzle", "The swap puzzle with the picture in shuffled pieces", Puzzle, Returning, PuzzleBoard),
        new("puzzle-solved", "The puzzle solved, the last pieces bursting into place", Puzzle, Returning, PuzzleSolved),
        new("tutorial-book", "First start: the finger on the first book", Grid(0), FirstStart, Book),
        new("tutorial-draw", "First drawing: the finger tracing a line on the paper", Plain, FirstStart, Draw),
        new("tutorial-done", "First drawing: the Done hint after the first stroke", Plain, FirstStart, Done),
        new("tutorial-puzzle", "First puzzle: the hand showing a swap", Puzzle, FirstStart, PuzzleHint),
        new("tutorial-buy", "The purchase guide at the next book's buy button (carousel)", Grid(0), BuyGuide, d => Buy(d)),
        new("tutorial-buy-grid", "The purchase guide at the next book's buy button (grid)", Grid(1), BuyGuide, d => Buy(d)),
        new("tutorial-templates", "The templates hint", Plain, TemplatesHint, Templates),
    ];

    /// <summary>
    /// Looked up on each use, so a polled condition sees the current manager; read it only once the
    /// menu scene is up, as null is not checked.
    /// </summary>
    private static TutorialManager Tutor => TutorialManager.Tutorial_Manager!;

    // the first book open on its first slot and the drawing started, through the calls the taps make
    private static IEnumerator StartFirstDrawing(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        var menu = BooksManager.Books_Manager!;
        menu.OpenBook(menu.Books[0]);
        // Both conditions matter: the book can count as open before the start button is active,
        // and StartDrawing is called only with both true.
        yield return d.WaitFor(() => menu.OpenBookScript is { IsOpen: true } && GameManager.Game_Manager.IsStartDrawButtonActive);
        yield return Wait.Frames(3);
        GameManager.Game_Manager.StartDrawing();
        yield return d.WaitFor(() => Drawing_Manager.DrawingManager is { IsActiveAndEnabled: true });
    }

    private static IEnumerator Book(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        yield return d.WaitFor(() => Tutor.IsFingerShown);
        yield return Wait.Seconds(0.8f);
    }

    private static IEnumerator Draw(GalleryDirector d)
    {
        yield return StartFirstDrawing(d);
        // Set before the wait, so it already holds when the routine ends and the moving line is
        // caught near the awaited length.
        d.settleFrames = 1;
        yield return d.WaitFor(() => Tutor.tutor1_Line is { PositionCount: > 100 });
    }

    private static IEnumerator Done(GalleryDirector d)
    {
        yield return StartFirstDrawing(d);
        // Eleven positions show that the tutorial's line is running; only then is a template laid,
        // which takes the place of the player's first stroke.
        yield return d.WaitFor(() => Tutor.tutor1_Line is { PositionCount: > 10 });
        Drawing_Manager.DrawingManager!.OnTemplateButtonPressed(0);
        yield return d.WaitFor(() => Tutor.tutor1_DoneTutorGO is { ActiveInHierarchy: true });
        yield return Wait.Seconds(0.4f);
    }

    private static IEnumerator PuzzleHint(GalleryDirector d)
    {
        yield return StartFirstDrawing(d);
        yield return d.WaitFor(() => Tutor.tutor1_Line is { PositionCount: > 10 });
        var drawing = Drawing_Manager.DrawingManager!;
        drawing.OnTemplateButtonPressed(0);
        yield return Wait.Frames(10);
        drawing.FinishDrawing();
        // The final canvas appears only after development, so saving has to wait for it.
        yield return d.WaitFor(() => drawing.finalCanvas_GO is { ActiveSelf: true });
        drawing.OnSavePressed();
        yield return d.WaitFor(() => Tutor.puzzleTutorGO is { ActiveSelf: true });
        d.settleFrames = 1;
        // the hand half-way through its drag
        yield return Wait.Seconds(0.75f);
    }

    private static IEnumerator ReachPuzzle(GalleryDirector d)
    {
        yield return DevelopmentGalleryScreens.DrawAndFinish(d);
        var drawing = Drawing_Manager.DrawingManager!;
        yield return d.WaitFor(() => drawing.finalCanvas_GO is { ActiveSelf: true });
        // Saving leads on to the board only because the entries using this routine set Puzzle to
        // "1".
        drawing.OnSavePressed();
        yield return d.WaitFor(() => drawing.puzzleScript is { isInitialized: true });
    }

    private static IEnumerator PuzzleBoard(GalleryDirector d)
    {
        yield return ReachPuzzle(d);
        yield return Wait.Seconds(0.3f);
    }

    private static IEnumerator PuzzleSolved(GalleryDirector d)
    {
        yield return ReachPuzzle(d);
        var puzzle = Drawing_Manager.DrawingManager!.puzzleScript!;
        // Ends when no pieces are left, or at once if there is no container, as the pattern fails
        // on null. It relies on Hint shrinking the list; the pause gives each move 0.35 seconds,
        // so ten hints take about 3.5 seconds.
        while (puzzle.puzzleContainer is { PuzzlePieces.Count: > 0 })
        {
            puzzle.Hint();
            yield return Wait.Seconds(0.35f);
        }
        d.settleFrames = 6;
    }

    private static IEnumerator Buy(GalleryDirector d)
    {
        yield return d.WaitForScene(MainScene.Name);
        var menu = BooksManager.Books_Manager!;
        menu.OpenBook(menu.Books[0]);
        yield return d.WaitFor(() => menu.OpenBookScript is { IsOpen: true });
        // The guide is started by hand once the book is open, and BuyGuide has left its key at 0.
        // The same steps serve carousel and grid, as the layout comes from the entry's
        // configuration.
        Tutor.TryToStartTutorial2();
        yield return d.WaitFor(() => Tutor.IsFingerShown);
        yield return Wait.Seconds(0.8f);
    }

    private static IEnumerator Templates(GalleryDirector d)
    {
        yield return StartFirstDrawing(d);
        // Nothing here asks for the hint: opening the drawing with Tutorial3_Done at 0 has to
        // bring it up, and this waits until it is really visible in the hierarchy.
        yield return d.WaitFor(() => Tutor.tutor3_GO is { ActiveInHierarchy: true });
        yield return Wait.Seconds(0.3f);
    }
}
