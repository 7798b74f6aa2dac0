namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// A damped spring on one number (a control's scale): it follows a target with a little overshoot and
/// settles on it exactly. Stepped in small sub-steps, so a long frame neither explodes nor skips it.
/// </summary>
public struct PressSpring
{
    // the spring stays stable for sub-steps well below 2 / sqrt(stiffness)
    private const float MaxStep = 1f / 240f;
    private const float SettleDistance = 0.0005f;
    private const float SettleSpeed = 0.01f;

    public PressSpring(float value)
    {
        Value = value;
        Velocity = 0f;
    }

    public float Value { get; private set; }

    public float Velocity { get; private set; }

    /// <summary>True when resting on <paramref name="target"/>.</summary>
    public readonly bool IsAt(float target) => Value == target && Velocity == 0f;

    /// <summary>Moves towards <paramref name="target"/> for <paramref name="seconds"/>.</summary>
    public void Step(float target, float seconds, float stiffness, float damping)
    {
        if (IsAt(target) || !(seconds > 0f)) return;
        while (seconds > 0f)
        {
            var dt = MathF.Min(seconds, MaxStep);
            seconds -= dt;
            Velocity += (stiffness * (target - Value) - damping * Velocity) * dt;
            Value += Velocity * dt;
        }
        if (MathF.Abs(target - Value) < SettleDistance && MathF.Abs(Velocity) < SettleSpeed) Snap(target);
    }

    /// <summary>Jumps to <paramref name="value"/> at rest.</summary>
    public void Snap(float value)
    {
        Value = value;
        Velocity = 0f;
    }
}
