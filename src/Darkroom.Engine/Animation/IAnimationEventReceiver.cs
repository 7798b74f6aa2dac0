namespace Darkroom.Engine.Animation;

/// <summary>
/// A component that hears the events of the clips played on its object: a <see cref="ClipPlayer"/> or
/// <see cref="Animator"/> calls <see cref="AnimationEvent"/> on every such component of its own object.
/// </summary>
public interface IAnimationEventReceiver
{
    /// <summary>Called on the main thread, during the player's LateUpdate, when playback crosses the event's time.</summary>
    void AnimationEvent(string name);
}
