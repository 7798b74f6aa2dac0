using Darkroom.Engine.Routines;

namespace Darkroom.Engine.Scene;

/// <summary>An asynchronous scene load. Yield it from a task to wait until the new scene is active.</summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string name, Scene scene, Func<Scene, IEnumerable<float>> build)
    {
        Name = name;
        Scene = scene;
        Build = build;
    }

    public string Name { get; }

    /// <summary>The scene being built; active once <see cref="IsDone"/>.</summary>
    public Scene Scene { get; }

    /// <summary>0 … 1: building moves it to 0.9, activation to 1.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the load is over: the scene is active, or the load <see cref="Failed"/>.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the scene's builder failed; the scene that was active stays active.</summary>
    public bool Failed { get; internal set; }

    /// <summary>False to hold the built scene back; it activates in the first frame this is true.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsComplete => IsDone;

    internal Func<Scene, IEnumerable<float>> Build { get; }

    /// <summary>The builder's steps, from its first step on.</summary>
    internal IEnumerator<float>? Steps { get; set; }

    internal Exception? Error { get; set; }

    internal bool Built { get; set; }
}
