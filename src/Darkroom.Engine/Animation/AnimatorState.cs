namespace Darkroom.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: the clip it plays while current, at its own speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, Clip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>The clip played from its start whenever the state is entered; null for a state that only waits.</summary>
    public Clip? Clip { get; set; }

    /// <summary>Multiplier of the animator's speed while in this state.</summary>
    public float Speed { get; set; } = 1f;

    public override string ToString() => $"State '{Name}'";
}
