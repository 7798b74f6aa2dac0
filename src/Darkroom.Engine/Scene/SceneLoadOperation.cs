using Darkroom.Engine.Routines;

namespace Darkroom.Engine.Scene;

/// <summary>An asynchronous scene load. Yield it from a task to wait until the new scene is active.</summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string name, Scene scene, IEnumerator<float> steps)
    {
        Name = name;
        Scene = scene;
        Steps = steps;
    }

    public string Name { get; }

    /// <summary>The scene being built; active once <see cref="IsDone"/>.</summary>
    public Scene Scene { get; }

    /// <summary>0 … 1: building moves it to 0.9, activation to 1.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is active.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>False to hold the built scene back; it activates in the first frame this is true.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsComplete => IsDone;

    internal IEnumerator<float> Steps { get; }

    internal bool Built { get; set; }
}
