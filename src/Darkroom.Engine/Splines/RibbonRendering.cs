using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Splines;

/// <summary>Hands a built ribbon to the object's mesh filter and makes sure a mesh renderer draws it.</summary>
internal static class RibbonRendering
{
    public static void Attach(SceneObject sceneObject, Mesh mesh)
    {
        var filter = sceneObject.GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        if (sceneObject.GetComponent<MeshRenderer>() == null) sceneObject.AddComponent<MeshRenderer>();
    }
}
