namespace Darkroom.Engine.Animation;

/// <summary>A span of values a random draw picks from, both ends included; a single number is a span of one value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value at <paramref name="t"/> (0 … 1) between the ends.</summary>
    public float At(float t) => Min + (Max - Min) * t;
}
