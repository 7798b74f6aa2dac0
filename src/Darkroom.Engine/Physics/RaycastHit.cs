using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>World units from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; init; }

    /// <summary>
    /// Unit surface normal in world space: the outward normal of the box face entered, or the front normal
    /// of the mesh triangle hit (along cross(b − a, c − a)) whichever side the ray came from.
    /// </summary>
    public Vector3 Normal { get; init; }

    public Collider Collider { get; init; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>
    /// On a mesh collider, the mesh's texture coordinates interpolated at the hit point (barycentric);
    /// zero on other colliders or on meshes without texture coordinates.
    /// </summary>
    public Vector2 TextureCoord { get; init; }

    /// <summary>On a mesh collider, the index of the hit triangle (submeshes counted in order); −1 otherwise.</summary>
    public int TriangleIndex { get; init; }

    /// <summary>On a mesh collider, the barycentric weights of the hit triangle's second and third corners.</summary>
    public Vector2 Barycentric { get; init; }
}
