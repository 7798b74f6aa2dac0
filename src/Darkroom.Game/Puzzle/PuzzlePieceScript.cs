using System.Numerics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Puzzle;

/// <summary>One piece of the swap puzzle: its type, its own place, the slot it rests in, and what the pointer hits.</summary>
public sealed class PuzzlePieceScript : Component
{
    /// <summary>Pieces trade places only with pieces of the same type.</summary>
    public int Type;

    /// <summary>The solved position, local to the board, recorded at set-up.</summary>
    public Vector3 TargetPos;

    /// <summary>The slot the piece rests in, local to the board.</summary>
    public Vector3 LastPos;

    /// <summary>The visible part, scaled by the set-up, selection and highlight effects.</summary>
    public Transform PieceGFX_Tr = null!;

    public Collider collider = null!;

    /// <summary>Shown while the piece is unsolved.</summary>
    public SceneObject outlineGO = null!;

    /// <summary>Records where the piece stands as its own place, moves it to <paramref name="_randomPos"/> and shows it as unsolved.</summary>
    public void Setup(Vector3 _randomPos)
    {
        TargetPos = Transform.LocalPosition;
        Transform.LocalPosition = _randomPos;
        LastPos = _randomPos;
        collider.IsTrigger = true;
        outlineGO.SetActive(true);
    }

    /// <summary>A pressed piece is not hit by the pointer rays while it moves.</summary>
    public void Select() => collider.Enabled = false;

    public void Unselect() => collider.Enabled = true;

    /// <summary>A solved piece: out of the pointer's reach and without its outline.</summary>
    public void Deactivate()
    {
        collider.Enabled = false;
        outlineGO.SetActive(false);
    }
}
