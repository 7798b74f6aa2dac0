/*
 * Sends an event's name first to the subscribed handlers, then to the object's receiving
 * components, logging each exception so that delivery goes on.
 */
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Animation;

/// <summary>Delivers a clip event to the receivers on an object, so one faulty receiver does not keep it from the others.</summary>
internal static class AnimationEvents
{
    public static void Deliver(SceneObject sceneObject, string name, Action<string>? handlers)
    {
        if (handlers != null)
        {
            // Invoking the combined delegate directly would stop at the first handler that throws,
            // so each one is called on its own.
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<string>)handler)(name);
                }
                catch (Exception e)
                {
                    Log.Error($"A handler of the animation event '{name}' on '{sceneObject.Name}' failed: {e}");
                }
            }
        }
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Tested just before each call, because a handler or an earlier receiver may destroy a
            // component during this same delivery.
            if (components[i] is not IAnimationEventReceiver receiver || components[i].IsDestroyed) continue;
            try
            {
                receiver.AnimationEvent(name);
            }
            catch (Exception e)
            {
                Log.Error($"{components[i].GetType().Name} failed on the animation event '{name}' on '{sceneObject.Name}': {e}");
            }
        }
    }
}
