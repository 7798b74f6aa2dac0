using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// Starts tweens from the current value to a target: position, size, scale, rotation, colour and opacity.
/// Each runs on the game clock through the <see cref="Tweener"/> of the animated object and replaces a
/// running tween of the same property; the start value is read when the tween begins (after its delay).
/// </summary>
public static class Tweens
{
    private const int AnchoredPosition = 1;
    private const int Size = 2;
    private const int Scale = 3;
    private const int Rotation = 4;
    private const int Colour = 5;
    private const int Alpha = 6;
    private const int LocalPosition = 7;

    /// <summary>Moves a rectangle's anchored position (canvas units).</summary>
    public static Tween MoveTo(this RectTransform rect, Vector2 target, float seconds, Ease ease = Ease.OutCubic)
    {
        var from = Vector2.Zero;
        return Start(rect.SceneObject, rect, AnchoredPosition, seconds, ease,
            () => from = rect.AnchoredPosition,
            e => rect.AnchoredPosition = Vector2.Lerp(from, target, e));
    }

    /// <summary>Moves a transform's local position.</summary>
    public static Tween MoveLocalTo(this Transform transform, Vector3 target, float seconds, Ease ease = Ease.OutCubic)
    {
        var from = Vector3.Zero;
        return Start(transform.SceneObject, transform, LocalPosition, seconds, ease,
            () => from = transform.LocalPosition,
            e => transform.LocalPosition = Vector3.Lerp(from, target, e));
    }

    /// <summary>Resizes a rectangle's size delta (canvas units).</summary>
    public static Tween SizeTo(this RectTransform rect, Vector2 target, float seconds, Ease ease = Ease.OutCubic)
    {
        var from = Vector2.Zero;
        return Start(rect.SceneObject, rect, Size, seconds, ease,
            () => from = rect.SizeDelta,
            e => rect.SizeDelta = Vector2.Lerp(from, target, e));
    }

    /// <summary>Scales a transform uniformly in x and y (z is kept).</summary>
    public static Tween ScaleTo(this Transform transform, float target, float seconds, Ease ease = Ease.OutBack) =>
        transform.ScaleTo(new Vector2(target), seconds, ease);

    /// <summary>Scales a transform in x and y (z is kept).</summary>
    public static Tween ScaleTo(this Transform transform, Vector2 target, float seconds, Ease ease = Ease.OutBack)
    {
        var from = Vector3.One;
        return Start(transform.SceneObject, transform, Scale, seconds, ease,
            () => from = transform.LocalScale,
            e =>
            {
                var xy = Vector2.Lerp(new Vector2(from.X, from.Y), target, e);
                transform.LocalScale = new Vector3(xy, from.Z);
            });
    }

    /// <summary>Turns a transform about its z axis to <paramref name="degrees"/> the short way round.</summary>
    public static Tween RotateTo(this Transform transform, float degrees, float seconds, Ease ease = Ease.OutCubic)
    {
        var from = Vector3.Zero;
        var delta = 0f;
        return Start(transform.SceneObject, transform, Rotation, seconds, ease,
            () =>
            {
                from = transform.LocalEulerAngles;
                delta = MathUtil.DeltaAngle(from.Z, degrees);
            },
            e => transform.LocalEulerAngles = new Vector3(from.X, from.Y, from.Z + delta * e));
    }

    /// <summary>Turns a transform about its z axis by <paramref name="degrees"/> (several turns when asked).</summary>
    public static Tween RotateBy(this Transform transform, float degrees, float seconds, Ease ease = Ease.OutCubic)
    {
        var from = Vector3.Zero;
        return Start(transform.SceneObject, transform, Rotation, seconds, ease,
            () => from = transform.LocalEulerAngles,
            e => transform.LocalEulerAngles = new Vector3(from.X, from.Y, from.Z + degrees * e));
    }

    /// <summary>Fades a graphic's colour (and its alpha) to <paramref name="target"/>.</summary>
    public static Tween ColorTo(this Graphic graphic, Color target, float seconds, Ease ease = Ease.Linear)
    {
        var from = Color.White;
        return Start(graphic.SceneObject, graphic, Colour, seconds, ease,
            () => from = graphic.Color,
            e => graphic.Color = LerpColor(from, target, e));
    }

    /// <summary>Fades a canvas group's opacity to <paramref name="target"/> (0 … 1).</summary>
    public static Tween FadeTo(this CanvasGroup group, float target, float seconds, Ease ease = Ease.Linear)
    {
        var from = 0f;
        return Start(group.SceneObject, group, Alpha, seconds, ease,
            () => from = group.Alpha,
            e => group.Alpha = MathUtil.LerpUnclamped(from, target, e));
    }

    /// <summary>Fades a graphic's opacity to <paramref name="target"/>, keeping its colour.</summary>
    public static Tween FadeTo(this Graphic graphic, float target, float seconds, Ease ease = Ease.Linear)
    {
        var from = 0f;
        return Start(graphic.SceneObject, graphic, Alpha, seconds, ease,
            () => from = graphic.Color.A,
            e => graphic.Color = graphic.Color with { A = MathUtil.Clamp01(MathUtil.LerpUnclamped(from, target, e)) });
    }

    /// <summary>
    /// A tween of any value: <paramref name="apply"/> gets the eased progress every frame. Runs on
    /// <paramref name="owner"/>'s object; a second one with the same <paramref name="key"/> replaces it.
    /// </summary>
    public static Tween Value(SceneObject owner, object key, float seconds, Ease ease, Action<float> apply) =>
        Start(owner, key, 0, seconds, ease, null, apply);

    private static Tween Start(SceneObject owner, object target, int channel, float seconds, Ease ease, Action? begin, Action<float> apply)
    {
        var tween = new Tween(target, channel, seconds, ease, apply, begin);
        return Tweener.On(owner).Add(tween);
    }

    private static Color LerpColor(Color a, Color b, float t) =>
        new(MathUtil.LerpUnclamped(a.R, b.R, t), MathUtil.LerpUnclamped(a.G, b.G, t),
            MathUtil.LerpUnclamped(a.B, b.B, t), MathUtil.Clamp01(MathUtil.LerpUnclamped(a.A, b.A, t)));
}
