namespace Darkroom.Engine.Animation;

/// <summary>How a <see cref="Curve"/> continues before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp,

    /// <summary>Repeats the keyed span.</summary>
    Loop,

    /// <summary>Plays the keyed span forwards, then backwards, and so on.</summary>
    PingPong,
}
