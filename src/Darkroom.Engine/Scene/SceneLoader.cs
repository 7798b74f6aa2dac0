using Darkroom.Engine.Diagnostics;

namespace Darkroom.Engine.Scene;

/// <summary>
/// Scenes by name and their loading. A scene is code: a builder that creates its objects. Loading builds the
/// new scene a step per frame, then destroys the active scene (all but surviving objects) and wakes the new one.
/// </summary>
public sealed class SceneLoader
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new();
    private readonly Queue<SceneLoadOperation> queue = new();

    internal SceneLoader(Runtime runtime) => this.runtime = runtime;

    /// <summary>Raised on the main thread right after a scene became active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a builder that creates the scene's objects in one go.</summary>
    public void Register(string name, Action<Scene> build) =>
        builders[name] = scene => BuildAtOnce(scene, build);

    /// <summary>Registers a builder that works in steps, yielding its progress (0 … 1) after each; one step runs per frame.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>True while a load is queued or running.</summary>
    public bool IsLoading => queue.Count > 0;

    /// <summary>Starts loading a registered scene; it builds over the next frames and then replaces the active scene.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered as '{name}'", nameof(name));
        var scene = new Scene(name);
        var op = new SceneLoadOperation(name, scene, build(scene).GetEnumerator());
        queue.Enqueue(op);
        return op;
    }

    /// <summary>Loads a registered scene now: when this returns, it is the active scene.</summary>
    public Scene Load(string name)
    {
        var op = LoadAsync(name);
        while (!op.IsDone)
        {
            if (!op.AllowActivation) op.AllowActivation = true;
            Step();
        }
        return op.Scene;
    }

    /// <summary>Advances the current load by one step; called at the start of each frame.</summary>
    internal void Step()
    {
        if (queue.Count == 0) return;
        var op = queue.Peek();
        if (!op.Built)
        {
            if (BuildStep(op)) return;
            op.Built = true;
            op.Progress = 0.9f;
        }
        if (!op.AllowActivation) return;
        queue.Dequeue();
        runtime.Activate(op.Scene);
        op.Progress = 1f;
        op.IsDone = true;
        Log.Info($"Scene '{op.Name}' loaded");
        SceneLoaded?.Invoke(op.Scene);
    }

    /// <summary>Runs one step of the builder inside the new scene; true while more steps follow.</summary>
    private bool BuildStep(SceneLoadOperation op)
    {
        // apart from Step, so the closure is allocated only while a scene is loading, not every frame
        var more = false;
        runtime.BuildInto(op.Scene, () =>
        {
            try
            {
                more = op.Steps.MoveNext();
                if (more) op.Progress = 0.9f * Math.Clamp(op.Steps.Current, 0f, 1f);
            }
            catch (Exception e)
            {
                Log.Error($"Building scene '{op.Name}' failed: {e}");
                more = false;
            }
        });
        return more;
    }

    private static IEnumerable<float> BuildAtOnce(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield return 1f;
    }
}
