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
        var op = CreateOperation(name);
        queue.Enqueue(op);
        return op;
    }

    /// <summary>
    /// Loads a registered scene now: when this returns, it is the active scene. Loads queued before it go on
    /// afterwards. Throws when the scene's builder fails; the active scene then stays.
    /// </summary>
    public Scene Load(string name)
    {
        var op = CreateOperation(name);
        while (!op.Built) BuildStep(op);
        if (op.Failed) throw new InvalidOperationException($"Scene '{name}' could not be built", op.Error);
        Activate(op);
        return op.Scene;
    }

    /// <summary>Advances the current load by one step; called at the start of each frame.</summary>
    internal void Step()
    {
        if (queue.Count == 0) return;
        var op = queue.Peek();
        if (!op.Built)
        {
            BuildStep(op);
            if (!op.Built) return;
        }
        if (op.Failed)
        {
            queue.Dequeue();
            op.IsDone = true;
            return;
        }
        if (!op.AllowActivation) return;
        queue.Dequeue();
        Activate(op);
    }

    private SceneLoadOperation CreateOperation(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered as '{name}'", nameof(name));
        return new SceneLoadOperation(name, new Scene(name), build);
    }

    private void Activate(SceneLoadOperation op)
    {
        runtime.Activate(op.Scene);
        op.Progress = 1f;
        op.IsDone = true;
        Log.Info($"Scene '{op.Name}' loaded");
        SceneLoaded?.Invoke(op.Scene);
    }

    /// <summary>
    /// Runs one step of the builder inside the new scene, marking the operation built after its last step.
    /// A failing builder fails the load: the half-built scene never wakes and the active one stays.
    /// </summary>
    private void BuildStep(SceneLoadOperation op)
    {
        // apart from Step, so the closure is allocated only while a scene is loading, not every frame
        runtime.BuildInto(op.Scene, () =>
        {
            try
            {
                // the builder itself runs here too, so objects it makes before its first step join the new scene
                op.Steps ??= op.Build(op.Scene).GetEnumerator();
                if (op.Steps.MoveNext())
                {
                    op.Progress = 0.9f * Math.Clamp(op.Steps.Current, 0f, 1f);
                    return;
                }
                op.Progress = 0.9f;
            }
            catch (Exception e)
            {
                Log.Error($"Building scene '{op.Name}' failed; the scene '{runtime.ActiveScene.Name}' stays: {e}");
                op.Failed = true;
                op.Error = e;
            }
            op.Built = true;
        });
        // nothing of a failed scene woke, but tasks may have been started on its objects
        if (op.Failed) runtime.Lifecycle.DestroyScene(op.Scene);
    }

    private static IEnumerable<float> BuildAtOnce(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield return 1f;
    }
}
