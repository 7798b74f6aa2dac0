/*
 * Sets up a headless game with a camera above the origin and the puzzle built by the main scene's
 * own code, for tests to play through the simulated pointer and keyboard. The constructor builds
 * the puzzle without a board; Start creates one and runs frames until it is ready. Unsolved,
 * AllPieces and ScreenOf read that board, so they need Start first.
 */
using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Game.Puzzle;
using Darkroom.Game.Scenes;
using Darkroom.Game.Tutorials;
using Xunit;

namespace Darkroom.Game.Tests.Puzzle;

/// <summary>The puzzle under a camera looking straight down at it, as the drawing screen has it.</summary>
public sealed class PuzzleFixture : IDisposable
{
    public PuzzleFixture(bool tutorial = false)
    {
        Host = HeadlessHost.Create(frameTime: 1f / 60, width: 720, height: 1280);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        // A pitch of 90 degrees turns the view straight down onto the XZ plane in which the pieces
        // lie.
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 8f;
        if (tutorial)
        {
            Tutor = new SceneObject("Tutorial").AddComponent<TutorialManager>();
            Tutor.Tutor1_On = true;
        }
        Puzzle = MainScene.BuildPuzzle(new SceneObject("Drawing").Transform, Camera);
        // Counts calls instead of setting a flag, so a test can tell one announcement from two.
        Puzzle.Solved += () => SolvedCount++;
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public PuzzleScript Puzzle { get; }

    public TutorialManager? Tutor { get; }

    public int SolvedCount { get; private set; }

    public List<PuzzlePieceScript> Unsolved => Puzzle.puzzleContainer!.PuzzlePieces;

    /// <summary>
    /// Solved pieces leave Unsolved but stay under the board, so they are found through the
    /// hierarchy.
    /// </summary>
    public List<PuzzlePieceScript> AllPieces => Puzzle.puzzleContainer!.GetComponentsInChildren<PuzzlePieceScript>(includeInactive: true);

    /// <summary>Starts a board on template <paramref name="template"/> (the only one offered) and waits for its set-up.</summary>
    public void Start(int? template = null)
    {
        if (template is { } t)
        {
            var all = Puzzle.puzzleContainers_Prefabs;
            // Narrowing the list makes the random draw certain. It stays narrowed, so a later
            // Start on the same fixture can only ask for template 0 or none.
            Puzzle.puzzleContainers_Prefabs = [all[t]];
        }
        Puzzle.Initialization(new Texture(64, 64));
        // At most 600 frames, which is 10 seconds of game time.
        Assert.True(Host.RunUntil(() => Puzzle.isInitialized, 600), "the set-up never ended");
    }

    /// <summary>Where a point of the board shows on screen, in pixels from the bottom left.</summary>
    public Vector2 ScreenOf(Vector3 boardLocal)
    {
        var world = Puzzle.puzzleContainer!.Transform.TransformPoint(boardLocal);
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOf(PuzzlePieceScript piece) => ScreenOf(piece.Transform.LocalPosition);

    public void Dispose() => Host.Dispose();
}
