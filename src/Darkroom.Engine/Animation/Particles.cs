using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Randomness;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Animation;

/// <summary>
/// A burst effect: <see cref="Play()"/> emits <see cref="Count"/> particles (at once, or spread over
/// <see cref="Duration"/> seconds) that fly out in a cone around <see cref="Direction"/>, fall with
/// <see cref="Gravity"/>, and fade from <see cref="StartColor"/> to <see cref="EndColor"/> over their lifetime.
/// Simulated in world space in Update with the scaled frame time; <see cref="Live"/> is the state a backend
/// draws (or a test reads). The random draws come from the effect's own generator, so a <see cref="Seed"/>
/// repeats a burst exactly. Deactivating the object clears the effect.
/// </summary>
public sealed class Particles : Component
{
    private readonly List<Particle> live = new();
    private XorShift128? random;
    private int? seed;
    private Vector3? emitAt;
    private float emitElapsed;
    private int emitted;
    private int toEmit;
    private int freshFrame = -1;
    private int freshFrom;

    /// <summary>Particles emitted by one play.</summary>
    public int Count { get; set; } = 20;

    /// <summary>Seconds over which a play emits its particles; 0 emits them all inside <see cref="Play()"/>.</summary>
    public float Duration { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = new(0.6f, 1f);

    /// <summary>World units per second at emission.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);

    /// <summary>Diameter at emission, in world units.</summary>
    public FloatRange StartSize { get; set; } = new(0.05f, 0.1f);

    /// <summary>Size multiplier as a function of age ÷ lifetime; null keeps the start size.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>The world direction the cone of emission opens around.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone in degrees: 0 along <see cref="Direction"/>, 90 a hemisphere, 180 every way.</summary>
    public float SpreadAngle { get; set; } = 90f;

    /// <summary>Particles start at random points of a ball of this radius around the emission point.</summary>
    public float Radius { get; set; }

    /// <summary>World acceleration in units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of the velocity lost per second (0 for none).</summary>
    public float Damping { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at the end of the lifetime; null is the start colour fully transparent.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Blend from start to end colour as a function of age ÷ lifetime; null is a straight fade.</summary>
    public Curve? FadeCurve { get; set; }

    /// <summary>Live particles are capped at this number; emissions beyond it are dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Plays each time the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Seeds the effect's generator: the same seed gives the same bursts. Unset, it is seeded from the shared generator.</summary>
    public int? Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = null;
        }
    }

    /// <summary>The live particles, in no particular order.</summary>
    public IReadOnlyList<Particle> Live => live;

    public int AliveCount => live.Count;

    /// <summary>True while particles are still to be emitted.</summary>
    public bool IsEmitting => emitted < toEmit;

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsPlaying => IsEmitting || live.Count > 0;

    /// <summary>Emits a burst at the object's position (following the object while a timed emission lasts).</summary>
    public void Play() => Begin(null);

    /// <summary>Emits a burst at a world position.</summary>
    public void Play(Vector3 worldPosition) => Begin(worldPosition);

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop() => toEmit = emitted;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        Stop();
        live.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Clear();

    protected override void Update()
    {
        var dt = UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        Step(dt, freshFrame == Clock.FrameCount ? freshFrom : live.Count);
        if (!IsEmitting) return;
        emitElapsed += dt;
        var due = Duration <= 0f ? toEmit : (int)MathF.Min(toEmit, MathF.Floor(Count * emitElapsed / Duration));
        Emit(due - emitted);
    }

    private void Begin(Vector3? at)
    {
        emitAt = at;
        emitElapsed = 0f;
        emitted = 0;
        toEmit = Math.Max(0, Count);
        var frame = SceneObject.Runtime.Clock.FrameCount;
        if (freshFrame != frame)
        {
            // particles born in this frame's Play are not moved by this frame's step, whoever updates first
            freshFrame = frame;
            freshFrom = live.Count;
        }
        if (Duration <= 0f) Emit(toEmit);
    }

    private void Emit(int n)
    {
        if (n <= 0) return;
        random ??= new XorShift128(seed ?? SharedRandom.Range(int.MinValue, int.MaxValue));
        var origin = emitAt ?? Transform.Position;
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var (side, up) = Basis(axis);
        var cosSpread = MathF.Cos(MathUtil.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        for (var i = 0; i < n; i++)
        {
            emitted++;
            // every particle draws the same numbers even when it is dropped, so a seed gives one sequence
            var cosTheta = 1f + (cosSpread - 1f) * random.Value();
            var phi = 2f * MathF.PI * random.Value();
            var speed = StartSpeed.At(random.Value());
            var lifetime = Lifetime.At(random.Value());
            var size = StartSize.At(random.Value());
            var offset = Radius > 0f ? RandomInBall(random) * Radius : Vector3.Zero;
            if (live.Count >= MaxParticles) continue;
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            var direction = side * (sinTheta * MathF.Cos(phi)) + up * (sinTheta * MathF.Sin(phi)) + axis * cosTheta;
            live.Add(new Particle
            {
                Position = origin + offset,
                Velocity = direction * speed,
                Color = StartColor,
                Size = size * (SizeOverLifetime?.Evaluate(0f) ?? 1f),
                StartSize = size,
                Age = 0f,
                Lifetime = MathF.Max(lifetime, 0f),
            });
        }
    }

    private void Step(float dt, int count)
    {
        if (count == 0 || dt <= 0f) return;
        var endColor = EndColor ?? StartColor.WithAlpha(0f);
        var keep = MathF.Max(0f, 1f - Damping * dt);
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            var ratio = p.AgeRatio;
            p.Color = Color.Lerp(StartColor, endColor, FadeCurve?.Evaluate(ratio) ?? ratio);
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(ratio) ?? 1f);
            live[write++] = p;
        }
        if (write == count) return;
        // the particles born this frame (after count) move up behind the survivors
        var fresh = live.Count - count;
        for (var i = 0; i < fresh; i++) live[write + i] = live[count + i];
        live.RemoveRange(write + fresh, live.Count - write - fresh);
        if (freshFrame == Clock.FrameCount) freshFrom = write;
    }

    private static (Vector3 Side, Vector3 Up) Basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var side = Vector3.Normalize(Vector3.Cross(helper, axis));
        return (side, Vector3.Cross(axis, side));
    }

    private static Vector3 RandomInBall(XorShift128 random)
    {
        // rejection keeps the points uniform in the ball; it takes under two tries on average
        while (true)
        {
            var v = new Vector3(random.Value() * 2f - 1f, random.Value() * 2f - 1f, random.Value() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
