using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Physics;

/// <summary>
/// A shape that rays can hit. Only colliders that are enabled, on an active object whose layer is in the
/// cast's mask, take part; triggers are hit like any other collider. A transform whose scale collapses
/// the shape (a zero scale here or on a parent) leaves nothing to hit; flat shapes are made flat in their
/// own geometry instead. Subclasses answer ray queries in the object's local space.
/// </summary>
public abstract class Collider : Component
{
    private int cachedTransformVersion = -1;
    private Transform? cachedTransform;
    private Matrix4x4 worldToLocal;
    private bool invertible;

    /// <summary>Trigger colliders are still hit by rays; the flag is for the game's own use.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space box around the collider's shape; empty when it has none.</summary>
    public Bounds Bounds
    {
        get
        {
            var local = LocalBounds;
            return local.IsEmpty ? local : local.Transform(Transform.LocalToWorld);
        }
    }

    /// <summary>The shape's box in the object's local space.</summary>
    protected abstract Bounds LocalBounds { get; }

    /// <summary>
    /// The nearest hit of a world ray within <paramref name="maxDistance"/> world units, or false. The
    /// ray is taken into local space without renormalising, so local parameters are world distances.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!(maxDistance >= 0f)) return false;
        // a transform scaled to nothing has collapsed the shape: there is nothing left to hit
        if (!TryWorldToLocal(out var toLocal)) return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (direction == Vector3.Zero) return false;
        if (!RaycastLocal(origin, direction, maxDistance, out var local)) return false;

        var localToWorld = Transform.LocalToWorld;
        // normals go through the inverse transpose so they stay perpendicular under non-uniform scale
        var normal = Vector3.TransformNormal(local.Normal, Matrix4x4.Transpose(toLocal));
        var length = normal.Length();
        hit = new RaycastHit
        {
            Point = Vector3.Transform(origin + direction * local.T, localToWorld),
            Distance = local.T,
            Normal = length > 0f ? normal / length : Vector3.UnitY,
            Collider = this,
            TextureCoord = local.TextureCoord,
            TriangleIndex = local.TriangleIndex,
            Barycentric = local.Barycentric,
        };
        return true;
    }

    /// <summary>
    /// The nearest hit in local space: t in multiples of <paramref name="direction"/> (0 … maxT), the
    /// local normal (any length), and for meshes the texture coordinate and triangle.
    /// </summary>
    private protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, float maxT, out LocalHit hit);

    protected sealed override void OnEnable() => ComponentRegistry<Collider>.Add(this);

    protected sealed override void OnDisable() => ComponentRegistry<Collider>.Remove(this);

    private bool TryWorldToLocal(out Matrix4x4 toLocal)
    {
        var transform = Transform;
        if (!ReferenceEquals(cachedTransform, transform) || cachedTransformVersion != transform.Version)
        {
            invertible = Matrix4x4.Invert(transform.LocalToWorld, out worldToLocal);
            cachedTransform = transform;
            cachedTransformVersion = transform.Version;
        }
        toLocal = worldToLocal;
        return invertible;
    }

    private protected readonly record struct LocalHit(float T, Vector3 Normal, Vector2 TextureCoord, int TriangleIndex, Vector2 Barycentric);
}
