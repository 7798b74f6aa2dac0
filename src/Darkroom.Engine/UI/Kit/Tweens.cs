using System.Collections;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Timing;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// The one way the game animates a value over time on the game clock: a rectangle's position, an opacity, or
/// any value through <see cref="Value"/>. Each runs through the <see cref="Tweener"/> of the animated object and
/// replaces a running tween of the same property; the start value is read when the tween begins (after its
/// delay). <see cref="Play"/> runs the same tween as one step of a routine.
/// </summary>
public static class Tweens
{
    private const int AnchoredPosition = 1;
    private const int Alpha = 6;

    /// <summary>Moves a rectangle's anchored position (canvas units).</summary>
    public static Tween MoveTo(this RectTransform rect, Vector2 target, float seconds, Ease ease = Ease.OutCubic)
    {
        var from = Vector2.Zero;
        return Start(rect.SceneObject, rect, AnchoredPosition, seconds, ease,
            () => from = rect.AnchoredPosition,
            e => rect.AnchoredPosition = Vector2.Lerp(from, target, e));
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

    /// <summary>
    /// A tween stepped by the task that yields it rather than by an object's tweener, for motion that is one step
    /// of a longer routine: from this frame on, each frame hands <paramref name="apply"/> the eased progress after
    /// that frame's time on <paramref name="clock"/> (unscaled with <paramref name="realTime"/>), exactly 1 on the
    /// last, and the routine goes on the frame after. A duration of zero or less applies 1 at once.
    /// </summary>
    public static IEnumerator Play(Clock clock, float seconds, Action<float> apply, Ease ease = Ease.Linear, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(apply);
        var tween = new Tween(apply, 0, seconds, ease, apply, null);
        if (realTime) tween.SetRealTime();
        return Run(clock, tween);
    }

    private static IEnumerator Run(Clock clock, Tween tween)
    {
        if (tween.Duration <= 0f)
        {
            tween.Stop(complete: true);
            yield break;
        }

        while (true)
        {
            var running = tween.Step(tween.UsesRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            yield return Wait.Frame;
            if (!running) yield break;
        }
    }

    private static Tween Start(SceneObject owner, object target, int channel, float seconds, Ease ease, Action? begin, Action<float> apply)
    {
        var tween = new Tween(target, channel, seconds, ease, apply, begin);
        return Tweener.On(owner).Add(tween);
    }
}
