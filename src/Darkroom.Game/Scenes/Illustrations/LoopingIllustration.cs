using Darkroom.Engine.Scene;

namespace Darkroom.Game.Scenes.Illustrations;

/// <summary>
/// A small drawn animation that plays in a loop on the game clock: every frame it poses its parts for the
/// time since the loop began. Subclasses build their parts when they wake and pose them in <see cref="Pose"/>.
/// </summary>
public abstract class LoopingIllustration : Component
{
    private float started;

    /// <summary>Seconds one loop lasts.</summary>
    protected abstract float Cycle { get; }

    /// <summary>Where the loop starts the first time it is seen, so a card never opens on an empty picture.</summary>
    protected virtual float FirstLook => 0f;

    /// <summary>Seconds into the current loop.</summary>
    public float LoopTime => Cycle <= 0f ? 0f : (Clock.Time - started) % Cycle;

    protected override void OnEnable()
    {
        started = Clock.Time - FirstLook;
        Pose(LoopTime);
    }

    protected override void Update() => Pose(LoopTime);

    /// <summary>Sets every part for <paramref name="seconds"/> into the loop.</summary>
    protected abstract void Pose(float seconds);

    /// <summary>0 … 1 across a stretch of the loop, clamped.</summary>
    protected static float Phase(float seconds, float from, float to) =>
        to <= from ? (seconds >= to ? 1f : 0f) : Math.Clamp((seconds - from) / (to - from), 0f, 1f);
}
