/*
 * Entries have the form "Tag.Method", such as "p.Awake", in call order, so probes given the same
 * list show how their calls interleave.
 */
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Tests.Scene;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "p";
    public Action<Probe>? OnUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{Tag}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        // Noted before the callback, so whatever OnUpdate causes, even an exception, comes after
        // this entry.
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
