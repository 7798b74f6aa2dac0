using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Splines;

/// <summary>
/// Places its object on a <see cref="SplineMesh"/> at <see cref="Percent"/> of the path's length, and with a
/// <see cref="Speed"/> moves it along the path in Update. Setting the percent moves an active object at once.
/// </summary>
public sealed class SplineFollower : Component
{
    private SplineMesh? spline;
    private float percent;
    private int direction = 1;

    /// <summary>The path to follow; the object stays where it is without one.</summary>
    public SplineMesh? Spline
    {
        get => spline;
        set
        {
            spline = value;
            Apply();
        }
    }

    /// <summary>Where on the path, as a fraction 0 … 1 of its length; setting it moves the object there now.</summary>
    public float Percent
    {
        get => percent;
        set
        {
            percent = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
            Apply();
        }
    }

    /// <summary>World units per second along the path (negative goes back); 0 keeps the follower where it is set.</summary>
    public float Speed { get; set; }

    public FollowWrap Wrap { get; set; } = FollowWrap.Clamp;

    /// <summary>Also turn the object to face along the path, with the path's normal as up.</summary>
    public bool FollowRotation { get; set; }

    /// <summary>The world position on the path at <see cref="Percent"/>; the object's own position without a path.</summary>
    public Vector3 Position => spline == null ? Transform.Position : spline.Evaluate(percent);

    /// <summary>Raised when a moving follower reaches an end of the path (each time, when looping).</summary>
    public event Action? EndReached;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (spline == null || Speed == 0f) return;
        var length = spline.Length;
        if (length <= 0f) return;
        var next = percent + direction * Speed * Clock.DeltaTime / length;
        var reachedEnd = next >= 1f || next <= 0f;
        switch (Wrap)
        {
            case FollowWrap.Loop:
                next -= MathF.Floor(next);
                break;
            case FollowWrap.PingPong:
                if (reachedEnd)
                {
                    // it turns on reaching an end, so standing exactly on it does not count twice
                    direction = -direction;
                    next = next >= 1f ? 2f - next : -next;
                }
                next = MathUtil.Clamp01(next);
                break;
            default:
                next = MathUtil.Clamp01(next);
                reachedEnd &= percent != next;
                break;
        }
        percent = next;
        Apply();
        if (reachedEnd) EndReached?.Invoke();
    }

    private void Apply()
    {
        // an inactive follower is placed when it becomes active
        if (spline == null || !IsActiveAndEnabled) return;
        var sample = spline.EvaluateSample(percent);
        Transform.Position = sample.Position;
        if (FollowRotation) Transform.Rotation = Rotations.LookRotation(sample.Direction, sample.Normal);
    }
}
