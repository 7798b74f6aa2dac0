namespace Darkroom.Engine.Animation;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time (seconds or any other input unit) with the slopes
/// (value per unit of time) on its incoming and outgoing side. An infinite slope holds the previous
/// key's value up to this key, as a step.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
