using System.Numerics;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Animation;

/// <summary>
/// One playing of a clip on an object tree: the playhead, the objects the bindings resolved to, and the
/// crossing of events as the playhead moves. Shared by <see cref="ClipPlayer"/> and <see cref="Animator"/>.
/// </summary>
internal sealed class ClipPlayback
{
    // more wraps than this in one step (a very short looping clip after a stall) only sends the last ones' events
    private const int MaxWrapsPerStep = 64;

    private readonly SceneObject[] targets;
    private readonly EulerGroup[] eulerGroups;
    private readonly int[] eulerGroupOf;
    private readonly Action<string> send;
    private double time;
    private bool startEventsPending = true;

    public ClipPlayback(Clip clip, SceneObject root, Action<string> send)
    {
        Clip = clip;
        this.send = send;
        var bindings = clip.Bindings;
        targets = new SceneObject[bindings.Count];
        eulerGroupOf = new int[bindings.Count];
        var groups = new List<EulerGroup>();
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            var target = binding.Path.Length == 0 ? root.Transform : root.Transform.Find(binding.Path);
            if (target == null)
            {
                Log.Warning($"Clip '{clip.Name}' animates '{binding.Path}', which '{root.Name}' does not have; that value is left alone");
            }
            targets[i] = target?.SceneObject!;
            eulerGroupOf[i] = -1;
            if (target != null && IsEuler(binding.Property))
            {
                var g = groups.FindIndex(e => e.Target == target);
                if (g < 0)
                {
                    groups.Add(new EulerGroup(target, target.LocalEulerAngles));
                    g = groups.Count - 1;
                }
                eulerGroupOf[i] = g;
            }
        }
        eulerGroups = groups.ToArray();
    }

    public Clip Clip { get; }

    /// <summary>False once playback ended, was stopped or was replaced; an inactive playback sends nothing more.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Seconds since the start of the clip (beyond its length for looping clips).</summary>
    public double Time
    {
        get => time;
        set => time = value;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Moves the playhead by <paramref name="seconds"/> (negative plays backwards), writes the pose and sends the events crossed.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying) return;
        var length = Clip.Length;
        var wrap = Clip.Wrap;
        if (length <= 0f || wrap is ClipWrap.Once or ClipWrap.ClampForever)
        {
            var from = Math.Clamp(time, 0.0, length);
            var to = Math.Clamp(time + seconds, 0.0, length);
            time = to;
            Sample((float)to);
            SendEvents((float)from, (float)to, startEventsPending);
            startEventsPending = false;
            var atEnd = seconds >= 0f ? to >= length : to <= 0.0;
            if (IsPlaying && wrap == ClipWrap.Once && atEnd) IsPlaying = false;
            return;
        }

        var start = time;
        var end = time + seconds;
        time = end;
        Sample(SampleTime(end, length, wrap));
        if (seconds == 0f)
        {
            if (startEventsPending) SendEvents(SampleTime(start, length, wrap), SampleTime(start, length, wrap), true);
            startEventsPending = false;
            return;
        }
        if (Math.Abs(end - start) > MaxWrapsPerStep * (double)length)
        {
            start = end - Math.Sign(seconds) * MaxWrapsPerStep * (double)length;
            startEventsPending = false;
        }
        WalkCycles(start, end, length, wrap);
    }

    /// <summary>Writes the pose of the clip at the current playhead without moving it or sending events.</summary>
    public void Sample() => Sample(Clip.Length <= 0f ? 0f : Clip.Wrap is ClipWrap.Once or ClipWrap.ClampForever
        ? (float)Math.Clamp(time, 0.0, Clip.Length)
        : SampleTime(time, Clip.Length, Clip.Wrap));

    private void WalkCycles(double from, double to, float length, ClipWrap wrap)
    {
        var forward = to > from;
        var t = from;
        var first = true;
        while (IsPlaying)
        {
            // cycle k covers [kL, (k + 1)L]: forwards t lies in its lower part, backwards in its upper part
            var k = forward ? Math.Floor(t / length) : Math.Ceiling(t / length) - 1;
            var cycleStart = k * length;
            var next = forward ? Math.Min(cycleStart + length, to) : Math.Max(cycleStart, to);
            var a = MapInCycle(k, t - cycleStart, length, wrap);
            var b = MapInCycle(k, next - cycleStart, length, wrap);
            // a loop's new pass starts at a moment the previous pass never reached; a ping-pong turns on the moment it reached
            var includeStart = first ? startEventsPending : wrap == ClipWrap.Loop;
            SendEvents(a, b, includeStart);
            startEventsPending = false;
            first = false;
            if (next == to)
            {
                // a loop that stops exactly on a wrap is already at the start of its next pass
                var onWrap = forward ? next == cycleStart + length : next == cycleStart;
                if (wrap == ClipWrap.Loop && onWrap && IsPlaying)
                {
                    var other = forward ? 0f : length;
                    SendEvents(other, other, includeStart: true);
                }
                break;
            }
            t = next;
        }
    }

    private static float MapInCycle(double cycle, double offset, float length, ClipWrap wrap)
    {
        var u = (float)Math.Clamp(offset, 0.0, length);
        if (wrap == ClipWrap.PingPong && Math.Abs(cycle % 2.0) == 1.0) return length - u;
        return u;
    }

    private static float SampleTime(double t, float length, ClipWrap wrap)
    {
        var cycle = Math.Floor(t / length);
        return MapInCycle(cycle, t - cycle * length, length, wrap);
    }

    private void SendEvents(float from, float to, bool includeStart)
    {
        var events = Clip.Events;
        if (events.Count == 0) return;
        if (from <= to)
        {
            for (var i = 0; i < events.Count && IsPlaying; i++)
            {
                var e = events[i].Time;
                if ((e > from || (includeStart && e == from)) && e <= to) send(events[i].Name);
            }
        }
        else
        {
            for (var i = events.Count - 1; i >= 0 && IsPlaying; i--)
            {
                var e = events[i].Time;
                if ((e < from || (includeStart && e == from)) && e >= to) send(events[i].Name);
            }
        }
    }

    private void Sample(float t)
    {
        var bindings = Clip.Bindings;
        var count = Math.Min(bindings.Count, targets.Length);
        for (var g = 0; g < eulerGroups.Length; g++) eulerGroups[g].Pending = eulerGroups[g].Rest;
        for (var i = 0; i < count; i++)
        {
            var target = targets[i];
            if (target == null || target.IsDestroyed) continue;
            var binding = bindings[i];
            var v = binding.Curve.Evaluate(t);
            var tr = target.Transform;
            switch (binding.Property)
            {
                case ClipProperty.LocalPositionX: tr.LocalPosition = tr.LocalPosition with { X = v }; break;
                case ClipProperty.LocalPositionY: tr.LocalPosition = tr.LocalPosition with { Y = v }; break;
                case ClipProperty.LocalPositionZ: tr.LocalPosition = tr.LocalPosition with { Z = v }; break;
                case ClipProperty.LocalScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
                case ClipProperty.LocalScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
                case ClipProperty.LocalScaleZ: tr.LocalScale = tr.LocalScale with { Z = v }; break;
                case ClipProperty.LocalEulerX: eulerGroups[eulerGroupOf[i]].Pending.X = v; break;
                case ClipProperty.LocalEulerY: eulerGroups[eulerGroupOf[i]].Pending.Y = v; break;
                case ClipProperty.LocalEulerZ: eulerGroups[eulerGroupOf[i]].Pending.Z = v; break;
                case ClipProperty.Active: target.SetActive(v >= 0.5f); break;
                case ClipProperty.Custom: binding.Setter!(target, v); break;
            }
        }
        // the angles of one object are applied together, so animating one angle keeps the others as they were
        foreach (var group in eulerGroups)
        {
            if (!group.Target.SceneObject.IsDestroyed) group.Target.LocalEulerAngles = group.Pending;
        }
    }

    private static bool IsEuler(ClipProperty p) => p is ClipProperty.LocalEulerX or ClipProperty.LocalEulerY or ClipProperty.LocalEulerZ;

    private sealed class EulerGroup(Transform target, Vector3 rest)
    {
        public Transform Target { get; } = target;
        public Vector3 Rest { get; } = rest;
        public Vector3 Pending;
    }
}
