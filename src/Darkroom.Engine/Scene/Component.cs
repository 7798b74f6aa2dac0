using System.Collections;
using Darkroom.Engine.Input;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Timing;

namespace Darkroom.Engine.Scene;

/// <summary>
/// A behaviour on a scene object. The runtime calls the lifecycle methods on the main thread:
/// Awake once when the object is first active in a running scene, OnEnable and OnDisable on every change of
/// active-in-hierarchy or <see cref="Enabled"/>, Start before the first Update, Update and LateUpdate every
/// frame while active and enabled, OnDestroy when destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    internal List<Routine>? routines;

    internal bool Awakened;
    internal bool EnableCalled;
    internal bool Started;
    internal bool Registered;
    // membership of the lifecycle's queues, so queueing stays constant-time however many components a scene has
    internal bool AwakeDeferred;
    internal bool StartQueued;
    internal bool DestroyQueued;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>Enabled components get Update; a disabled one keeps its running tasks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject != null) sceneObject.Runtime.Lifecycle.Sync(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The frame clock of the runtime.</summary>
    protected Clock Clock => SceneObject.Runtime.Clock;

    /// <summary>The primary pointer.</summary>
    protected Pointer Pointer => SceneObject.Runtime.Pointer;

    protected Keyboard Keyboard => SceneObject.Runtime.Keyboard;

    protected Screen Screen => SceneObject.Runtime.Screen;

    /// <summary>Runs once, when the object is first active in a running scene.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs once, before the first Update.</summary>
    protected virtual void Start() { }

    /// <summary>Runs every frame while active and enabled, before tasks resume.</summary>
    protected virtual void Update() { }

    /// <summary>Runs every frame after Update and the resumed tasks, before drawing.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Runs each time the component stops being active and enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }

    // the runtime's entry points; the lifecycle methods stay protected so subclasses in any assembly override them alike
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>
    /// Starts a resumable task owned by this component. Its first step runs now, inside this call. It ends
    /// when it finishes, when stopped, or when this object (or a parent) is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var runtime = SceneObject.Runtime;
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Diagnostics.Log.Warning($"A task cannot start on '{Name}': the object is inactive");
            return Routine.Finished(this);
        }
        return runtime.Routines.Start(routine, this);
    }

    /// <summary>Stops a task started by this component; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every task started by this component.</summary>
    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count) routines[i].Stop();
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject owner)
    {
        if (sceneObject != null) throw new InvalidOperationException($"{GetType().Name} is already on '{sceneObject.Name}'");
        sceneObject = owner;
    }

    internal void AddRoutine(Routine routine) => (routines ??= new List<Routine>()).Add(routine);

    internal void RemoveRoutine(Routine routine) => routines?.Remove(routine);
}
