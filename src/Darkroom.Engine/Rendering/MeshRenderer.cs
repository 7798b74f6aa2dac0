namespace Darkroom.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object (nothing without one), submesh i with
/// material slot i.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public override Mesh? DrawnMesh => GetComponent<MeshFilter>()?.Mesh;
}
