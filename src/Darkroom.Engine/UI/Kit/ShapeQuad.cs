using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// One quad a backend draws for a <see cref="RoundedBox"/>: over <see cref="Bounds"/> (local units) it fills
/// the rounded rectangle centred on <see cref="Centre"/> with <see cref="Color"/>, at the coverage of
/// <see cref="RoundedRectShape.Coverage"/>; nothing it covers lies outside the bounds.
/// </summary>
public readonly record struct ShapeQuad(Rect Bounds, Vector2 Centre, Vector2 HalfSize, float Radius, float Softness, Color Color);
