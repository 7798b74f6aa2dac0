using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// Draws the <see cref="Particles"/> on its object over a screen-space canvas: each live particle as a sprite
/// of its size (screen pixels) at its position (screen pixels), in its colour times <see cref="Palette"/>'s
/// colour for its index, turned along its flight when <see cref="Spin"/> is on. The particles are simulated
/// by the engine's <see cref="Particles"/> in screen pixels.
/// </summary>
public sealed class UiParticles : Graphic
{
    public UiParticles() => RaycastTarget = false;

    /// <summary>The sprite each particle shows; null draws a plain rectangle (confetti).</summary>
    public TextureSurface? Sprite { get; set; }

    /// <summary>Width over height of a plain sprite.</summary>
    public float Aspect { get; set; } = 1f;

    /// <summary>Turns each sprite along its velocity and tumbles it with age.</summary>
    public bool Spin { get; set; }

    /// <summary>Colours the particles take in turn (white when empty).</summary>
    public Color[] Palette { get; set; } = [];

    /// <summary>The simulated particles (on the same object).</summary>
    public Particles? Source => GetComponent<Particles>();

    /// <summary>The colour of particle <paramref name="index"/> before its own fade.</summary>
    public Color ColorFor(int index) => Palette.Length == 0 ? Color.White : Palette[(int)((uint)index % (uint)Palette.Length)];

    /// <summary>The sprite's turn in radians for a particle.</summary>
    public float AngleOf(in Particle p, int index)
    {
        if (!Spin) return 0f;
        var heading = MathF.Atan2(p.Velocity.Y, p.Velocity.X);
        return heading + p.Age * (index % 2 == 0 ? 9f : -7f);
    }

    public override bool HitsLocalPoint(Vector2 local) => false;
}
