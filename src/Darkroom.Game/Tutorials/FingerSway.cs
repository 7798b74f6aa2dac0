using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// Sways the finger gently towards what it points at while it waits there (after it popped up), and keeps
/// it still while it presses, traces or lifts, so the tip stays exactly on the demonstration's path.
/// </summary>
public sealed class FingerSway : Component
{
    public ClipPlayer? player;

    /// <summary>How far the finger travels, in canvas units.</summary>
    public float amplitude = 14f;

    public float periodSeconds = 1.1f;

    /// <summary>The way it sways: down and to the left, towards the tip.</summary>
    public Vector2 direction = Vector2.Normalize(new Vector2(-0.35f, -1f));

    protected override void LateUpdate()
    {
        var waiting = player?.CurrentClip?.Name == TutorialManager.FingerPoppingClip;
        var offset = 0f;
        if (waiting)
        {
            var phase = Clock.Time * MathF.Tau / periodSeconds;
            offset = (0.5f - 0.5f * MathF.Cos(phase)) * amplitude;
        }
        var p = direction * offset;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }
}
