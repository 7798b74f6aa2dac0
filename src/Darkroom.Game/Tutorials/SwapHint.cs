using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// The puzzle hint's hand: over and over it presses on one piece, drags it onto another and lets go. The two
/// points are in the world and seen through <see cref="camera"/>, so the hand stays on the pieces at any window size.
/// </summary>
public sealed class SwapHint : Component
{
    public Camera? camera;
    public Vector3 from;
    public Vector3 to;

    /// <summary>The hand that moves; its origin is the fingertip.</summary>
    public Transform? hand;

    public float pressSeconds = 0.3f;
    public float dragSeconds = 0.9f;
    public float restSeconds = 0.6f;

    /// <summary>How far the hand shrinks while it presses.</summary>
    public float pressedScale = 0.86f;

    private float startTime;

    protected override void OnEnable() => startTime = Clock.Time;

    protected override void LateUpdate()
    {
        if (hand == null || camera == null) return;
        var cycle = pressSeconds + dragSeconds + pressSeconds + restSeconds;
        var t = (Clock.Time - startTime) % cycle;
        float travel, press;
        if (t < pressSeconds)
        {
            travel = 0f;
            press = Easing.Evaluate(Ease.OutCubic, t / pressSeconds);
        }
        else if (t < pressSeconds + dragSeconds)
        {
            travel = Easing.Evaluate(Ease.InOutCubic, (t - pressSeconds) / dragSeconds);
            press = 1f;
        }
        else
        {
            travel = 1f;
            press = 1f - Math.Clamp((t - pressSeconds - dragSeconds) / pressSeconds, 0f, 1f);
        }

        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(to);
        var p = Vector3.Lerp(a, b, travel);
        hand.Position = new Vector3(p.X, p.Y, 0f);
        var scale = 1f + (pressedScale - 1f) * press;
        hand.LocalScale = new Vector3(scale, scale, 1f);
    }
}
