using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Physics;

/// <summary>
/// Ray casts against the colliders of the current runtime. Main thread; the scene is read as it stands
/// at the moment of the call.
/// </summary>
public static class Physics
{
    /// <summary>
    /// The nearest hit within <paramref name="maxDistance"/> world units on a collider that is enabled, on
    /// an active object, and on a layer in <paramref name="layerMask"/> (all layers when null).
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null)
    {
        hit = default;
        var mask = layerMask ?? LayerMask.Everything;
        var best = maxDistance;
        var found = false;
        var colliders = ComponentRegistry<Collider>.Current;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!mask.Contains(collider.SceneObject.Layer)) continue;
            if (collider.Raycast(ray, out var candidate, best) && (!found || candidate.Distance < best))
            {
                hit = candidate;
                best = candidate.Distance;
                found = true;
            }
        }
        return found;
    }

    /// <summary>True when any collider in the mask lies on the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>The nearest hit on every collider the ray meets (one per collider), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null)
    {
        var mask = layerMask ?? LayerMask.Everything;
        var hits = new List<RaycastHit>();
        var colliders = ComponentRegistry<Collider>.Current;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (mask.Contains(collider.SceneObject.Layer) && collider.Raycast(ray, out var hit, maxDistance)) hits.Add(hit);
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }
}
