using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Splines;

/// <summary>The spline at one place along it: position, unit direction of travel, normal, width, colour and distance from its start.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Direction, Vector3 Normal, float Size, Color Color, float Distance);
