namespace Darkroom.Engine.Scene;

/// <summary>
/// A named object in a scene with a transform and components. A new object joins its parent's scene, or
/// the scene being built, or the active scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an active object under a parent (or as a root) in the current runtime.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Runtime = Runtime.Current;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? Runtime.SceneForNewObjects;
        if (parent == null) Scene.AddRoot(this);
        else Transform.SetParent(parent, keepWorldPose: false);
        ActiveInHierarchy = activeSelf && (parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    public string Name { get; set; }

    /// <summary>Layer 0 … 31, used by camera culling and ray casts.</summary>
    public int Layer
    {
        get => layer;
        // a layer past 31 would wrap round in a mask and silently match another layer
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 … 31");
    }

    /// <summary>A free-form tag.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public Runtime Runtime { get; }

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object was destroyed (at the end of the frame Destroy was called in).</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    /// <summary>
    /// Sets the active flag. Deactivating runs OnDisable on every enabled component below and stops every
    /// resumable task running on them; activating runs Awake (the first time) and OnEnable.
    /// </summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component. On an object that is active in a running scene, Awake and OnEnable run now.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component built by the caller (for components without a parameterless constructor).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed");
        component.Attach(this);
        components.Add(component);
        Runtime.Lifecycle.Sync(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>The first component of the type on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of the type on this object and below, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the type on this object or above.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Keeps this root object (and its children) alive when another scene replaces the active one.</summary>
    public void SurviveSceneLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        MoveToScene(Runtime.PersistentScene);
    }

    /// <summary>Destroys the object and everything below it at the end of the current frame.</summary>
    public static void Destroy(SceneObject sceneObject) => sceneObject.Runtime.Lifecycle.QueueDestroy(sceneObject);

    /// <summary>Removes a component at the end of the current frame.</summary>
    public static void Destroy(Component component) => component.SceneObject.Runtime.Lifecycle.QueueDestroy(component);

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(SceneObject sceneObject) => sceneObject.Runtime.Lifecycle.DestroyNow(sceneObject);

    public override string ToString() => $"SceneObject '{Name}'";

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        var isRoot = Transform.Parent == null;
        if (isRoot) Scene.RemoveRoot(this);
        Scene = scene;
        if (isRoot) scene.AddRoot(this);
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
        Runtime.Lifecycle.SyncTree(this);
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshActiveInHierarchy()
    {
        var now = activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // parents first: a parent's OnEnable runs before its children's, OnDisable the same way
        for (var i = 0; i < components.Count; i++) Runtime.Lifecycle.Sync(components[i]);
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActiveInHierarchy();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);
}
