namespace Darkroom.Engine.Animation;

/// <summary>
/// A switch from one state (or from any state) to another, taken in the first LateUpdate in which its
/// trigger is set and its exit time is reached; taking it uses the trigger up.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, string? trigger, float? exitTime, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Trigger = trigger;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>The trigger it waits for; null when only the exit time counts.</summary>
    public string? Trigger { get; }

    /// <summary>The fraction of the state's clip (1 = its end) that must have played first; null for none.</summary>
    public float? ExitTime { get; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; }
}
