/*
 * Assembles the puzzle's scene objects and sets up its PuzzleScript. BuildPuzzle defines the two
 * layers, then creates the root, the shared picture material, the drag plane and the board
 * templates, and copies the values of PuzzleTunables into the script. SolvedBurst supplies one
 * particle effect per burst colour. The root is switched off last, so the returned script stays
 * inactive until a caller activates its object.
 */
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Game.Puzzle;

namespace Darkroom.Game.Scenes;

public static partial class MainScene
{
    /// <summary>The editor values of the puzzle.</summary>
    public static class PuzzleTunables
    {
        /// <summary>
        /// Pieces and drag plane need different layers, so that a ray can be tested against one
        /// without hitting the other.
        /// </summary>
        public const int PiecesLayer = 20;
        public const int DragLayer = 21;
        /// <summary>The board's side in world units: the paper's width, so the picture keeps its place.</summary>
        public const float BoardSize = 6.4f;
        /// <summary>Over the desk's sheet and the developed picture, so the board is not hidden under them.</summary>
        public const float BoardHeight = 0.03f;
        public const float ScaleTime = 0.18f;
        public const float InterPieceTime = 0.06f;
        public const float SelectedPieceTime = 0.9f;
        public const float HighlightScale = 1.1f;
        public const float PiecesMoveTime = 0.28f;
        public static readonly Color[] BurstColors =
        [
            new(1f, 0.78f, 0.25f, 1f), new(0.96f, 0.42f, 0.3f, 1f), new(1f, 0.95f, 0.82f, 1f),
        ];
    }

    /// <summary>
    /// The puzzle under <paramref name="parent"/>, inactive until the drawing flow starts it: the board templates,
    /// the invisible drag plane and the bursts of solved pieces, all in the puzzle's frame.
    /// </summary>
    public static PuzzleScript BuildPuzzle(Transform parent, Camera camera)
    {
        Layers.Define(PuzzleTunables.PiecesLayer, "PuzzlePieces");
        Layers.Define(PuzzleTunables.DragLayer, "PuzzleDrag");
        var root = new SceneObject("Puzzle", parent);
        root.Transform.LocalPosition = new Vector3(0f, PuzzleTunables.BoardHeight, 0f);
        // One material instance goes both to the board templates and to puzzleMaterial, giving the
        // script a handle on the material the boards were created with.
        var material = new Material(Renderer.DefaultShaderName) { Name = "Puzzle picture" };

        var dragPlane = new SceneObject("Drag Plane", root.Transform) { Layer = PuzzleTunables.DragLayer };
        var plane = dragPlane.AddComponent<BoxCollider>();
        // Four board sides across, 25.6 units, so a drag that leaves the 6.4 wide board still
        // meets the plane. It is nearly flat and lies at the root's height, level with the board.
        plane.Size = new Vector3(PuzzleTunables.BoardSize * 4f, 0.001f, PuzzleTunables.BoardSize * 4f);
        plane.IsTrigger = true;

        var puzzle = root.AddComponent<PuzzleScript>();
        puzzle.puzzleContainers_Prefabs = PuzzleBoards.Create(material, PuzzleTunables.BoardSize, PuzzleTunables.PiecesLayer);
        puzzle.puzzleMaterial = material;
        puzzle.camera = camera;
        // The tunables hold layer numbers, while the script takes masks, hence the conversion.
        puzzle.puzzlePieces_Layer = LayerMask.Of(PuzzleTunables.PiecesLayer);
        puzzle.drag_Layer = LayerMask.Of(PuzzleTunables.DragLayer);
        puzzle.scaleTime = PuzzleTunables.ScaleTime;
        puzzle.interPieceTime = PuzzleTunables.InterPieceTime;
        puzzle.selectedPieceTime = PuzzleTunables.SelectedPieceTime;
        // The pulse starts and ends at 1 and peaks at 1.07 halfway, so looping it gives no jump at
        // the seam.
        puzzle.selectedPieceCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.07f), new Keyframe(1f, 1f)) { PostWrap = CurveWrap.Loop };
        puzzle.subDragPuzzlePieceScaleMult = PuzzleTunables.HighlightScale;
        puzzle.piecesMoveTime = PuzzleTunables.PiecesMoveTime;
        foreach (var colour in PuzzleTunables.BurstColors) puzzle.solves_PSs.Add(SolvedBurst(root.Transform, colour));
        root.SetActive(false);
        return puzzle;
    }

    /// <summary>
    /// Creates one burst under the puzzle root, so it shares the board's frame and is hidden along
    /// with it. The renderer is added to the same object as the particles.
    /// </summary>
    private static Particles SolvedBurst(Transform parent, Color colour)
    {
        var o = new SceneObject("Solved Burst", parent);
        var particles = o.AddComponent<Particles>();
        particles.Count = 24;
        particles.Lifetime = new FloatRange(0.35f, 0.7f);
        particles.StartSpeed = new FloatRange(1.5f, 3.2f);
        particles.StartSize = new FloatRange(0.08f, 0.18f);
        particles.SpreadAngle = 80f;
        particles.Gravity = new Vector3(0f, -4f, 0f);
        particles.Damping = 1.5f;
        particles.StartColor = colour;
        // The end colour is the start colour with zero alpha, so a particle fades out without
        // changing hue.
        particles.EndColor = colour with { A = 0f };
        o.AddComponent<ParticleRenderer>();
        return particles;
    }
}
