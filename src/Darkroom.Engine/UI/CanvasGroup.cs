using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// Opacity and input switches for a whole subtree: alphas multiply down through nested groups, and a group
/// that is not interactable (or does not block raycasts) applies to every control below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity 0 … 1 multiplied into every graphic below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every control below ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on this object and above.</summary>
    public static float AlphaAt(SceneObject sceneObject)
    {
        var a = 1f;
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true } g) a *= g.alpha;
            }
        }
        return a;
    }

    /// <summary>False when an enabled group on this object or above is not interactable.</summary>
    public static bool InteractableAt(SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
            }
        }
        return true;
    }
}
