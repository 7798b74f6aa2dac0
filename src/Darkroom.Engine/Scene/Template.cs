namespace Darkroom.Engine.Scene;

/// <summary>
/// A factory for an object tree, the way a game keeps reusable objects. Each instance is built fresh and is
/// named "&lt;name&gt;(Clone)"; its components wake together once the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    /// <summary>A template whose root is named <paramref name="name"/> and filled by <paramref name="build"/>.</summary>
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new instance under <paramref name="parent"/> (or as a root of the active scene).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var runtime = parent?.SceneObject.Runtime ?? Runtime.Current;
        runtime.Lifecycle.BeginDefer();
        try
        {
            var root = new SceneObject(Name + "(Clone)", parent);
            build(root);
            return root;
        }
        finally
        {
            runtime.Lifecycle.EndDefer();
        }
    }

    /// <summary>Builds an instance and finds a component on its root.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root");
}
