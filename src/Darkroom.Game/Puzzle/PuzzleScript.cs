using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Input;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Randomness;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Services;

namespace Darkroom.Game.Puzzle;

/// <summary>
/// The swap puzzle: the received picture on a board of shuffled pieces, swapped by drag or by two taps until
/// every piece stands in its own slot. Positions and lifts are in the board's local frame.
/// </summary>
public sealed partial class PuzzleScript : Component
{
    private const float RayLength = 20f;
    private const float Lift = 0.1f;
    private const float DragDistanceSquared = 0.75f;
    private const float TapSeconds = 0.25f;
    private const float SolvedDistanceSquared = 0.1f;

    public List<Template> puzzleContainers_Prefabs = [];
    public PuzzleContainer? puzzleContainer;
    public Material puzzleMaterial = null!;
    public bool isInitialized;
    public List<Vector3> randomPoses = [];
    public float scaleTime = 0.18f;
    public float interPieceTime = 0.05f;
    public Camera camera = null!;
    public LayerMask puzzlePieces_Layer;
    public LayerMask drag_Layer;
    public Vector3 dragOffset;
    public PuzzlePieceScript? dragPuzzlePiece;
    public Vector3 dragPuzzlePieceStartPos;
    public PuzzlePieceScript? subDragPuzzlePiece;
    public Vector3 subDragPuzzlePieceStartScale;
    public float subDragPuzzlePieceScaleMult = 1.12f;
    public PuzzlePieceScript? firstPuzzlePiece;
    public Routine? selectedPieceCoroutine;
    public float selectedPieceTime = 0.8f;
    public Curve selectedPieceCurve = new();
    public Vector3 piece_StartScale = Vector3.One;
    public float piecesMoveTime = 0.25f;
    public List<Particles> solves_PSs = [];
    public int solvesPS_Index;
    public float tapTime;
    public int previousPuzzleContainerIndex = -1;

    /// <summary>Raised one frame after the last piece was solved, when the drawing flow is told.</summary>
    public event Action? Solved;

    private static IPuzzleTutorial? Tutor => SceneServices.Find<IPuzzleTutorial>();

    /// <summary>Shows the board for <paramref name="_tex"/> and starts its set-up; input waits for its end.</summary>
    public void Initialization(TextureSurface _tex)
    {
        isInitialized = false;
        SceneObject.SetActive(true);
        StartRoutine(Initialization_Coroutine(_tex));
    }

    /// <summary>Removes the live board and hides the puzzle.</summary>
    public void Deactivate()
    {
        if (puzzleContainer != null) SceneObject.Destroy(puzzleContainer.SceneObject);
        puzzleContainer = null;
        SceneObject.SetActive(false);
    }

    private IEnumerator Initialization_Coroutine(TextureSurface _tex)
    {
        var index = ChooseTemplate();
        if (puzzleContainer != null) SceneObject.Destroy(puzzleContainer.SceneObject);
        puzzleContainer = puzzleContainers_Prefabs[index].Instantiate<PuzzleContainer>(Transform);
        puzzleMaterial.SetTexture(Material.MainTextureProperty, _tex);

        var pieces = puzzleContainer.PuzzlePieces;
        randomPoses = pieces.Select(p => p.Transform.LocalPosition).ToList();
        piece_StartScale = pieces[0].PieceGFX_Tr.LocalScale;
        Arrange(pieces, Tutor is { Tutor1_On: true }, puzzleContainer.IsOddPuzzle);

        for (var i = 0; i < pieces.Count; i++)
        {
            StartRoutine(SetupPiece(i));
            yield return Wait.Seconds(interPieceTime);
        }
        yield return Wait.Seconds(scaleTime - interPieceTime);
        yield return Wait.Seconds(scaleTime);
        Tutor?.NextStep_Tutor1();
        isInitialized = true;
    }

    private int ChooseTemplate()
    {
        if (Tutor is { Tutor1_On: true }) return 0;
        var count = puzzleContainers_Prefabs.Count;
        // with one template there is nothing else to draw
        if (count == 1) return previousPuzzleContainerIndex = 0;
        int index;
        do index = SharedRandom.Range(0, count);
        while (index == previousPuzzleContainerIndex);
        return previousPuzzleContainerIndex = index;
    }

    /// <summary>Puts every piece away from its own slot: a fixed pairwise swap for the tutorial, else a cyclic shift.</summary>
    internal static void Arrange(List<PuzzlePieceScript> pieces, bool tutorial, bool isOdd)
    {
        var c = pieces.ToArray();
        var n = c.Length;
        if (tutorial && n >= 4)
        {
            (pieces[0], pieces[1], pieces[2], pieces[3]) = (c[1], c[0], c[3], c[2]);
            return;
        }
        var s = ShuffleShift(n, isOdd);
        for (var k = 0; k < n; k++) pieces[k] = c[(k + s) % n];
    }

    internal static int ShuffleShift(int n, bool isOdd)
    {
        if (n < 2) return 0;
        if (!isOdd || n < 3) return SharedRandom.Range(1, n);
        int s;
        do s = SharedRandom.Range(2, n);
        while (s % 2 != 0);
        return s;
    }

    private IEnumerator SetupPiece(int _index)
    {
        var p = puzzleContainer!.PuzzlePieces[_index];
        yield return Tweens.Play(Clock, scaleTime, k => p.PieceGFX_Tr.LocalScale = piece_StartScale * (1f - k));
        p.Setup(randomPoses[_index]);
        yield return Tweens.Play(Clock, scaleTime, k => p.PieceGFX_Tr.LocalScale = piece_StartScale * k);
    }

    protected override void Update()
    {
        if (!isInitialized || puzzleContainer == null) return;
        if (Keyboard.IsPressed(Key.H) && Darkroom.Engine.UI.UiSystem.Of(SceneObject.Runtime).Focused == null) Hint();
        if (Pointer.Pressed) OnPress();
        else if (Pointer.Held) OnHold();
        if (Pointer.Released) OnRelease();
    }

    /// <summary>Swaps a random unsolved piece with whatever stands on its own place.</summary>
    public void Hint()
    {
        var pieces = puzzleContainer?.PuzzlePieces;
        if (pieces is not { Count: > 0 }) return;
        var p = pieces[SharedRandom.Range(0, pieces.Count)];
        var other = FindPieceByPos(p.TargetPos);
        if (other != null) StartRoutine(PiecesMoveCoroutine(p, other));
    }

    /// <summary>The first unsolved piece standing within reach of <paramref name="pos"/>, else the last unsolved piece.</summary>
    public PuzzlePieceScript? FindPieceByPos(Vector3 pos)
    {
        var pieces = puzzleContainer?.PuzzlePieces;
        if (pieces is not { Count: > 0 }) return null;
        foreach (var piece in pieces)
            if (Vector3.DistanceSquared(piece.Transform.LocalPosition, pos) < SolvedDistanceSquared) return piece;
        return pieces[^1];
    }

    /// <summary>Two pieces may trade places when both exist and their types match.</summary>
    public static bool PiecesTypeIsSame(PuzzlePieceScript? a, PuzzlePieceScript? b) => a != null && b != null && a.Type == b.Type;
}
