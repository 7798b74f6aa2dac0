using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Splines;

/// <summary>
/// A control point of a spline: where the curve passes, the normal of the ribbon there (the ribbon lies in
/// the plane perpendicular to it), the ribbon's width, its colour, and the tangent handles as offsets from
/// the position (zero for automatic: a smooth point then follows its neighbours, a broken one makes a corner).
/// </summary>
public record struct SplinePoint
{
    /// <summary>A point at the origin, facing +y, of size 1, white, with automatic tangents.</summary>
    public SplinePoint()
    {
    }

    public SplinePoint(Vector3 position, float size = 1f)
    {
        Position = position;
        Size = size;
    }

    public SplinePoint(Vector3 position, Vector3 normal, float size, Color color)
    {
        Position = position;
        Normal = normal;
        Size = size;
        Color = color;
    }

    public Vector3 Position { get; set; }

    /// <summary>The ribbon's normal at this point; +y (a ribbon lying flat on the paper) by default.</summary>
    public Vector3 Normal { get; set; } = Vector3.UnitY;

    /// <summary>Width of the ribbon at this point, in the spline's units (times the component's width).</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The handle towards the previous point, as an offset from <see cref="Position"/>; zero for automatic.</summary>
    public Vector3 TangentIn { get; set; }

    /// <summary>The handle towards the next point, as an offset from <see cref="Position"/>; zero for automatic.</summary>
    public Vector3 TangentOut { get; set; }

    public SplinePointType Type { get; set; }
}
