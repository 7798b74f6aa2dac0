using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Animation;

/// <summary>One live particle of a <see cref="Particles"/> effect, in world units and seconds.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity;

    /// <summary>The colour now, faded by age.</summary>
    public Color Color;

    /// <summary>Diameter now, in world units.</summary>
    public float Size;

    /// <summary>Diameter when emitted.</summary>
    public float StartSize;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Age as a fraction of the lifetime, 0 … 1.</summary>
    public readonly float AgeRatio => Lifetime > 0f ? MathUtil.Clamp01(Age / Lifetime) : 1f;
}
