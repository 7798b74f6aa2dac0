using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Rendering;

/// <summary>Holds the mesh of its object; a <see cref="MeshRenderer"/> and a <see cref="Physics.MeshCollider"/> read it.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with whoever else holds it; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }
}
