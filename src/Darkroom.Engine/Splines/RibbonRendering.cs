using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Splines;

/// <summary>Hands a built ribbon to the object's mesh filter and makes sure a mesh renderer draws it.</summary>
internal static class RibbonRendering
{
    /// <summary>At wake: the mesh goes into the object's filter (added when missing).</summary>
    public static void AttachMesh(SceneObject sceneObject, Mesh mesh)
    {
        var filter = sceneObject.GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
    }

    /// <summary>
    /// At the first run or build: a renderer is added only then, when the object has none, so code that adds
    /// its own renderer right after the ribbon component does not end up with two.
    /// </summary>
    public static void EnsureRenderer(SceneObject sceneObject)
    {
        if (sceneObject.GetComponent<MeshRenderer>() == null) sceneObject.AddComponent<MeshRenderer>();
    }
}
