using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Splines;

/// <summary>
/// What every ribbon (<see cref="Polyline"/>, <see cref="SplineMesh"/>) shares: its mesh goes into the
/// object's <see cref="MeshFilter"/> (added when missing) when it wakes, and at its first run or build a
/// <see cref="MeshRenderer"/> is added if the object has none, so code that adds its own renderer right
/// after the ribbon component does not end up with two. It also keeps the transform version of the last
/// build, since world-space points all land elsewhere in the mesh once the object moves.
/// </summary>
public abstract class RibbonComponent : Component
{
    private bool rendererChecked;
    private int builtTransformVersion = -1;

    protected RibbonComponent(string meshName) => Mesh = new Mesh { Name = meshName };

    /// <summary>
    /// Gives the object a <see cref="MeshRenderer"/> at its first run or build when it has none (true by
    /// default); turn it off for a path that is only followed, never drawn.
    /// </summary>
    public bool AddRendererIfMissing { get; set; } = true;

    /// <summary>The ribbon, in this object's local space; the object's <see cref="MeshRenderer"/> draws it.</summary>
    public Mesh Mesh { get; }

    /// <summary>True when the transform changed since <see cref="MarkBuilt"/> (or before the first build).</summary>
    protected bool TransformChangedSinceBuild => builtTransformVersion != Transform.Version;

    protected override void Awake()
    {
        var filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = Mesh;
    }

    protected override void Start() => EnsureRenderer();

    /// <summary>Called by every build: adds the renderer the first time it runs on an active object.</summary>
    protected void EnsureRenderer()
    {
        if (rendererChecked || !AddRendererIfMissing || !IsActiveAndEnabled) return;
        rendererChecked = true;
        if (SceneObject.GetComponent<MeshRenderer>() == null) SceneObject.AddComponent<MeshRenderer>();
    }

    /// <summary>Records the transform the mesh was just built for.</summary>
    protected void MarkBuilt() => builtTransformVersion = Transform.Version;
}
