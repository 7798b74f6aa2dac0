using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Animation;

/// <summary>
/// A named animation of an object tree: curves over seconds bound to values of the objects below a player,
/// and events at times. Played by a <see cref="ClipPlayer"/> or an <see cref="Animator"/> state.
/// A clip holds no playback state, so one clip can drive many objects at once.
/// </summary>
public sealed class Clip
{
    private readonly List<ClipBinding> bindings = new();
    private readonly List<ClipEvent> events = new();
    private float? length;

    /// <summary>A clip; without a <paramref name="length"/> it lasts until its last key or event.</summary>
    public Clip(string name, float? length = null, ClipWrap wrap = ClipWrap.Once)
    {
        Name = name;
        Wrap = wrap;
        if (length != null) Length = length.Value;
    }

    public string Name { get; }

    public ClipWrap Wrap { get; set; }

    /// <summary>Seconds of one pass: as set, or else the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (length != null) return length.Value;
            var end = 0f;
            foreach (var b in bindings) end = MathF.Max(end, b.Curve.EndTime);
            foreach (var e in events) end = MathF.Max(end, e.Time);
            return end;
        }
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A clip's length is a finite number of seconds, 0 or more");
            length = value;
        }
    }

    public IReadOnlyList<ClipBinding> Bindings => bindings;

    /// <summary>The events, sorted by time (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Animates a built-in value of the object at <paramref name="path"/> ("" for the player's own object).</summary>
    public ClipBinding Animate(string path, ClipProperty property, Curve curve)
    {
        if (property == ClipProperty.Custom)
            throw new ArgumentException("A custom value needs a setter: use Animate(path, setter, curve)", nameof(property));
        return Add(new ClipBinding(path, property, curve, null));
    }

    /// <summary>Animates any other value of the object at <paramref name="path"/> through <paramref name="setter"/>.</summary>
    public ClipBinding Animate(string path, Action<SceneObject, float> setter, Curve curve) =>
        Add(new ClipBinding(path, ClipProperty.Custom, curve, setter));

    /// <summary>Animates the local position; a null curve leaves that axis alone.</summary>
    public Clip AnimatePosition(string path, Curve? x, Curve? y, Curve? z) =>
        AnimateAxes(path, x, y, z, ClipProperty.LocalPositionX, ClipProperty.LocalPositionY, ClipProperty.LocalPositionZ);

    /// <summary>Animates the local Euler angles in degrees; a null curve leaves that angle alone.</summary>
    public Clip AnimateEuler(string path, Curve? x, Curve? y, Curve? z) =>
        AnimateAxes(path, x, y, z, ClipProperty.LocalEulerX, ClipProperty.LocalEulerY, ClipProperty.LocalEulerZ);

    /// <summary>Animates the local scale; a null curve leaves that axis alone.</summary>
    public Clip AnimateScale(string path, Curve? x, Curve? y, Curve? z) =>
        AnimateAxes(path, x, y, z, ClipProperty.LocalScaleX, ClipProperty.LocalScaleY, ClipProperty.LocalScaleZ);

    /// <summary>Animates the local scale uniformly with one curve.</summary>
    public Clip AnimateUniformScale(string path, Curve scale) => AnimateAxes(path, scale, scale, scale,
        ClipProperty.LocalScaleX, ClipProperty.LocalScaleY, ClipProperty.LocalScaleZ);

    /// <summary>Adds an event sent when playback crosses <paramref name="time"/> seconds.</summary>
    public Clip AddEvent(float time, string name)
    {
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "An event's time is a finite number of seconds, 0 or more");
        var index = events.Count;
        while (index > 0 && events[index - 1].Time > time) index--;
        events.Insert(index, new ClipEvent(time, name));
        return this;
    }

    public override string ToString() => $"Clip '{Name}' ({Length:0.###} s, {Wrap})";

    private Clip AnimateAxes(string path, Curve? x, Curve? y, Curve? z, ClipProperty px, ClipProperty py, ClipProperty pz)
    {
        if (x != null) Add(new ClipBinding(path, px, x, null));
        if (y != null) Add(new ClipBinding(path, py, y, null));
        if (z != null) Add(new ClipBinding(path, pz, z, null));
        return this;
    }

    private ClipBinding Add(ClipBinding binding)
    {
        bindings.Add(binding);
        return binding;
    }
}
