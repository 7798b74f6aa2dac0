namespace Darkroom.Engine.Splines;

/// <summary>What a moving <see cref="SplineFollower"/> does at an end of its path.</summary>
public enum FollowWrap
{
    /// <summary>Stops there.</summary>
    Clamp,

    /// <summary>Jumps back to the other end and goes on.</summary>
    Loop,

    /// <summary>Turns round.</summary>
    PingPong,
}
