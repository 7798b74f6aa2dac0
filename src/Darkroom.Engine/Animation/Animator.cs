using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Animation;

/// <summary>
/// A state machine of clips on its object: named states, each playing a clip, switched by triggers and exit
/// times. Each LateUpdate advances the current state's clip by the scaled frame time × <see cref="Speed"/> ×
/// the state's speed, then takes at most one transition (from any state first, then from the current one).
/// A trigger stays set until a transition uses it or <see cref="ResetTrigger"/> clears it. The state and
/// the triggers are kept while the object is inactive.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> transitions = new();
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> knownTriggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedTriggers = new(StringComparer.Ordinal);
    private ClipPlayback? playback;
    private double stateSeconds;
    private int enteredFrame = -1;
    private float speed = 1f;

    /// <summary>Sent with the state's name each time a state is entered, by a transition or by <see cref="Play"/>.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Sent for each event of the current state's clip crossed, during LateUpdate.</summary>
    public event Action<string>? AnimationEvent;

    public IReadOnlyCollection<AnimatorState> States => states.Values;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The state entered when the animator first runs; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState? CurrentState { get; private set; }

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Multiplier of the clips' speed; negative plays backwards.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The speed must be a finite number");
    }

    public bool UseUnscaledTime { get; set; }

    /// <summary>How much of the current state's clip has played: 1 at its end, above 1 after loops; seconds for a state without a clip.</summary>
    public float NormalizedTime
    {
        get
        {
            var length = CurrentState?.Clip?.Length ?? 0f;
            if (playback != null && length > 0f) return (float)(playback.Time / length);
            return playback != null ? 1f : (float)stateSeconds;
        }
    }

    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>Adds a state; the first one becomes the default.</summary>
    public AnimatorState AddState(string name, Clip? clip = null)
    {
        if (states.ContainsKey(name)) throw new ArgumentException($"The animator on '{Name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(name, clip);
        states.Add(name, state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    /// <summary>Adds a transition from one state to another on a trigger, after an exit time, or both.</summary>
    public AnimatorTransition AddTransition(string from, string to, string? trigger = null, float? exitTime = null) =>
        Add(new AnimatorTransition(RequireState(from), RequireState(to), trigger, exitTime, canTransitionToSelf: false));

    /// <summary>Adds a transition from whatever state is current to <paramref name="to"/> on a trigger.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, string trigger, bool canTransitionToSelf = true) =>
        Add(new AnimatorTransition(null, RequireState(to), trigger, null, canTransitionToSelf));

    /// <summary>Sets a trigger; the next LateUpdate takes a transition waiting for it.</summary>
    public void SetTrigger(string name)
    {
        if (!knownTriggers.Contains(name) && warnedTriggers.Add(name))
            Log.Warning($"The animator on '{Name}' has no transition on the trigger '{name}'");
        triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Enters the named state now and plays its clip from the start; false with a warning for an unknown name.</summary>
    public bool Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var state))
        {
            Log.Warning($"The animator on '{Name}' has no state '{stateName}'");
            return false;
        }
        Enter(state);
        return true;
    }

    protected override void OnEnable()
    {
        if (CurrentState == null && DefaultState != null) Enter(DefaultState);
    }

    protected override void LateUpdate()
    {
        if (CurrentState == null)
        {
            // states added after the animator woke: start in the default one now
            if (DefaultState == null) return;
            Enter(DefaultState);
        }
        if (enteredFrame != SceneObject.Runtime.Clock.FrameCount)
        {
            var dt = (UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime) * speed * CurrentState!.Speed;
            stateSeconds += dt;
            playback?.Advance(dt);
        }
        var next = FindTransition();
        if (next == null) return;
        if (next.Trigger != null) triggers.Remove(next.Trigger);
        Enter(next.To);
    }

    private AnimatorTransition? FindTransition()
    {
        var current = CurrentState!;
        // transitions from any state are tested first
        foreach (var t in transitions)
        {
            if (t.From == null && (t.CanTransitionToSelf || t.To != current) && Ready(t)) return t;
        }
        foreach (var t in transitions)
        {
            if (t.From == current && Ready(t)) return t;
        }
        return null;
    }

    private bool Ready(AnimatorTransition t) =>
        (t.Trigger == null || triggers.Contains(t.Trigger)) && (t.ExitTime == null || NormalizedTime >= t.ExitTime.Value);

    private void Enter(AnimatorState state)
    {
        playback?.Stop();
        CurrentState = state;
        stateSeconds = 0.0;
        enteredFrame = SceneObject.Runtime.Clock.FrameCount;
        playback = state.Clip == null ? null : new ClipPlayback(state.Clip, SceneObject, Send);
        playback?.Sample();
        if (StateEntered == null) return;
        try
        {
            StateEntered(state.Name);
        }
        catch (Exception e)
        {
            Log.Error($"A handler of the animator's state '{state.Name}' on '{Name}' failed: {e}");
        }
    }

    private AnimatorTransition Add(AnimatorTransition transition)
    {
        if (transition.Trigger == null && transition.ExitTime == null)
            throw new ArgumentException("A transition needs a trigger, an exit time, or both");
        if (transition.Trigger != null) knownTriggers.Add(transition.Trigger);
        transitions.Add(transition);
        return transition;
    }

    private AnimatorState RequireState(string name) =>
        states.GetValueOrDefault(name) ?? throw new ArgumentException($"The animator on '{Name}' has no state '{name}'", nameof(name));

    private void Send(string name) => AnimationEvents.Deliver(SceneObject, name, AnimationEvent);
}
