using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI.Kit;

/// <summary>A drop shadow: colour, offset (canvas units, +y up) and blur.</summary>
public readonly record struct ShadowStyle(Color Color, Vector2 Offset, float Blur)
{
    public static readonly ShadowStyle None = new(Color.Clear, Vector2.Zero, 0f);

    /// <summary>Gives a box this shadow.</summary>
    public void ApplyTo(RoundedBox box)
    {
        box.ShadowColor = Color;
        box.ShadowOffset = Offset;
        box.ShadowBlur = Blur;
    }
}
