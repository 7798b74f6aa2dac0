using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Books;

/// <summary>A book's soft shadow on the desk: it stays on the desk under the book's body, growing and fading as the book lifts open.</summary>
public sealed class BookShadow : Component
{
    public BookScript? book;

    /// <summary>The shadow's own renderer, whose colour fades while the book lifts toward the camera.</summary>
    public Engine.Rendering.MeshRenderer? shadowRenderer;

    /// <summary>How much wider the shadow is under the open book than under the closed one.</summary>
    public float openSpread = 2.1f;

    private Vector3 restPosition;
    private Vector3 restScale = Vector3.One;
    private bool captured;

    protected override void LateUpdate()
    {
        if (book?.bookTr is not { } body) return;
        if (!captured)
        {
            restPosition = Transform.LocalPosition;
            restScale = Transform.LocalScale;
            captured = true;
        }

        var r = MathUtil.Clamp01(book.CloseOpenRatio);
        if (shadowRenderer?.SharedMaterial is { } material) material.Color = new Color(1f, 1f, 1f, 1f - r * 0.85f);
        if (r <= 0f)
        {
            Transform.LocalPosition = restPosition;
            Transform.LocalScale = restScale;
            return;
        }

        // under the travelling body, on the desk plane of the book's row
        var parent = Transform.Parent;
        var under = parent == null ? body.Position : parent.InverseTransformPoint(body.Position);
        var centre = Vector3.Lerp(restPosition, new Vector3(under.X, restPosition.Y, under.Z), r);
        Transform.LocalPosition = centre;
        var grow = 1f + r * (openSpread - 1f) * 0.5f;
        Transform.LocalScale = new Vector3(restScale.X * grow, restScale.Y, restScale.Z * (1f + r * 0.2f));
    }
}
