using Darkroom.Engine.Diagnostics;

namespace Darkroom.Engine.Scene;

/// <summary>
/// Keeps every component's lifecycle calls in step with its object's state, runs the per-frame calls,
/// and destroys queued objects at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly List<Component> live = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> deferred = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private int deferDepth;
    private bool liveHasHoles;
    private int liveCount;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    /// <summary>Components awake and not destroyed (destroyed ones leave the list only at the end of the frame).</summary>
    public int LiveCount => liveCount;

    /// <summary>Opens a scope in which added components wait for their Awake until the scope closes.</summary>
    public void BeginDefer() => deferDepth++;

    public void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Awake and OnEnable run in the order the components were added, as a scene opening would
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var c in batch)
        {
            c.AwakeDeferred = false;
            Sync(c);
        }
    }

    /// <summary>Brings a component's Awake, OnEnable and OnDisable in line with its object's state.</summary>
    public void Sync(Component c)
    {
        var o = c.SceneObject;
        var live = o.Scene.IsLoaded && !c.IsDestroyed;
        if (deferDepth > 0 && live && !c.Awakened)
        {
            if (!c.AwakeDeferred)
            {
                c.AwakeDeferred = true;
                deferred.Add(c);
            }
            return;
        }

        // before OnDisable, which may turn the object on again: a task of a deactivated object never resumes
        if (!o.ActiveInHierarchy || c.IsDestroyed) c.StopAllRoutines();

        var wantAwake = live && o.ActiveInHierarchy;
        if (wantAwake && !c.Awakened)
        {
            c.Awakened = true;
            Register(c);
            Invoke(c, static x => x.CallAwake(), "Awake");
        }

        var wantEnabled = live && o.ActiveInHierarchy && c.Enabled && c.Awakened;
        if (wantEnabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                pendingStart.Add(c);
            }
            Invoke(c, static x => x.CallOnEnable(), "OnEnable");
        }
        else if (!wantEnabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            Invoke(c, static x => x.CallOnDisable(), "OnDisable");
        }

        if (!o.ActiveInHierarchy || c.IsDestroyed) c.StopAllRoutines();
    }

    /// <summary>Syncs every component of an object and its descendants.</summary>
    public void SyncTree(SceneObject o)
    {
        for (var i = 0; i < o.Components.Count; i++) Sync(o.Components[i]);
        foreach (var child in o.Transform.Children.ToArray()) SyncTree(child.SceneObject);
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // components enabled during these Starts wait for the next frame
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Invoke(c, static x => x.CallStart(), "Start");
        }
    }

    public void RunUpdates()
    {
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            if (c.Started && c.EnableCalled) Invoke(c, static x => x.CallUpdate(), "Update");
        }
    }

    public void RunLateUpdates()
    {
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            if (c.Started && c.EnableCalled) Invoke(c, static x => x.CallLateUpdate(), "LateUpdate");
        }
    }

    public void QueueDestroy(SceneObject o)
    {
        if (o.IsDestroyed || o.DestroyPending) return;
        o.DestroyPending = true;
        destroyObjects.Add(o);
    }

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        destroyComponents.Add(c);
    }

    /// <summary>Destroys what was queued this frame; runs at the very end of the frame.</summary>
    public void FlushDestroyed()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            var objects = destroyObjects.ToArray();
            destroyObjects.Clear();
            foreach (var o in objects) DestroyNow(o);
            var components = destroyComponents.ToArray();
            destroyComponents.Clear();
            foreach (var c in components) DestroyComponentNow(c);
        }
        if (liveHasHoles)
        {
            live.RemoveAll(static c => c.IsDestroyed || !c.Registered);
            liveHasHoles = false;
        }
    }

    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.Transform.Parent != null) o.Transform.DetachFromParentForDestroy();
        else o.Scene.RemoveRoot(o);
        DestroyTree(o);
    }

    private void DestroyTree(SceneObject o)
    {
        var wasActive = o.ActiveInHierarchy;
        o.MarkDestroyed();
        foreach (var c in o.Components.ToArray())
        {
            c.IsDestroyed = true;
            if (c.EnableCalled && wasActive)
            {
                c.EnableCalled = false;
                Invoke(c, static x => x.CallOnDisable(), "OnDisable");
            }
            c.StopAllRoutines();
            if (c.Awakened) Invoke(c, static x => x.CallOnDestroy(), "OnDestroy");
            Unregister(c);
        }
        foreach (var child in o.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Invoke(c, static x => x.CallOnDisable(), "OnDisable");
        }
        c.StopAllRoutines();
        if (c.Awakened) Invoke(c, static x => x.CallOnDestroy(), "OnDestroy");
        Unregister(c);
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>
    /// Destroys every object of a scene now, as when another scene replaces it. What other objects queued for
    /// destruction still goes at the end of the frame, and the live list keeps its holes till then, since a
    /// synchronous load may run from inside the per-frame loops.
    /// </summary>
    public void DestroyScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
    }

    private void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        live.Add(c);
        liveCount++;
    }

    private void Unregister(Component c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        liveCount--;
        // a queued Start is skipped when it comes up: the component is no longer active and enabled
        liveHasHoles = true;
    }

    private static void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // one faulty component must not stop the frame for everyone else
            Log.Error($"{c.GetType().Name}.{what} on '{c.SceneObject.Name}' failed: {e}");
        }
    }
}
