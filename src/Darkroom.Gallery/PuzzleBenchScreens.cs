using System.Collections;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Routines;
using Darkroom.Game.Drawing;
using Darkroom.Game.Tutorials;

namespace Darkroom.Gallery;

/// <summary>The puzzle held on screen for the frame-time benchmark, which drags its pieces from outside.</summary>
public static class PuzzleBenchScreens
{
    /// <summary>The runtime's phase while a piece is being dragged: the frames the benchmark records.</summary>
    public const string DragPhase = "PuzzleDrag";

    /// <summary>Logged once the board is ready for the pointer.</summary>
    public const string ReadyMessage = "The puzzle is ready to be dragged";

    public static IReadOnlyList<GalleryScreen> All { get; } =
    [
        new("puzzle-drag", "The puzzle board held open for drags from outside",
            [new("Puzzle", "1"), new("NoiseDevelopment", "0")], new Dictionary<string, int> { [SwipeList.SlidesTutorialDoneKey] = 1 }, PuzzleDrag),
    ];

    private static IEnumerator PuzzleDrag(GalleryDirector d)
    {
        yield return DevelopmentGalleryScreens.DrawAndFinish(d);
        var drawing = Drawing_Manager.DrawingManager!;
        yield return d.WaitFor(() => drawing.finalCanvas_GO is { ActiveSelf: true });
        drawing.OnSavePressed();
        var puzzle = drawing.puzzleScript!;
        yield return d.WaitFor(() => puzzle.isInitialized);
        Log.Info(ReadyMessage);
        var runtime = d.SceneObject.Runtime;
        // held far longer than a measured run lasts; only the frames with a piece in hand count
        while (true)
        {
            runtime.Phase = puzzle.dragPuzzlePiece != null && puzzle.isInitialized ? DragPhase : null;
            yield return Wait.Frame;
        }
    }
}
