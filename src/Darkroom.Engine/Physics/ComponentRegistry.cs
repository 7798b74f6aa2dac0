using System.Runtime.CompilerServices;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Physics;

/// <summary>
/// The components of one kind that are active and enabled in a runtime, in the order they became so.
/// Colliders, cameras and renderers add themselves on enable and remove themselves on disable, so
/// queries never walk the scene.
/// </summary>
internal static class ComponentRegistry<T> where T : Component
{
    private static readonly ConditionalWeakTable<Runtime, List<T>> lists = new();
    private static readonly List<T> empty = new();

    /// <summary>The live list of the current runtime, or an empty list when none runs on this thread.</summary>
    public static List<T> Current => Runtime.HasCurrent ? For(Runtime.Current) : empty;

    public static List<T> For(Runtime runtime) => lists.GetValue(runtime, static _ => new List<T>());

    public static void Add(T component)
    {
        var list = For(component.SceneObject.Runtime);
        if (!list.Contains(component)) list.Add(component);
    }

    public static void Remove(T component) => For(component.SceneObject.Runtime).Remove(component);
}
