using System.Numerics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Engine.Physics;

/// <summary>
/// A box in the object's local space (<see cref="Center"/>, <see cref="Size"/>), so it turns and scales with
/// the transform. A ray that starts inside the box does not hit it. A size of 0 along one axis makes a
/// flat rectangle that rays hit from either side.
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Edge lengths in local units; negative values count as their size.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    protected override Bounds LocalBounds => Bounds.FromCenterSize(Center, Vector3.Abs(Size));

    private protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxT, out LocalHit hit)
    {
        hit = default;
        var half = Vector3.Abs(Size) * 0.5f;
        var inverse = RayGeometry.InverseDirection(direction);
        var t1 = (Center - half - origin) * inverse;
        var t2 = (Center + half - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        var enter = MathF.Max(near.X, MathF.Max(near.Y, near.Z));
        var exit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
        if (enter > exit || enter < 0f || enter > maxT) return false;

        // the entry face is on the axis whose slab was entered last; its normal opposes the ray
        var normal = enter == near.X ? new Vector3(-MathF.Sign(direction.X), 0f, 0f)
            : enter == near.Y ? new Vector3(0f, -MathF.Sign(direction.Y), 0f)
            : new Vector3(0f, 0f, -MathF.Sign(direction.Z));
        hit = new LocalHit(enter, normal, Vector2.Zero, -1, Vector2.Zero);
        return true;
    }
}
