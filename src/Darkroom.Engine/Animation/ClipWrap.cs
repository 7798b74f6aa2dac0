namespace Darkroom.Engine.Animation;

/// <summary>What a playing <see cref="Clip"/> does when its time reaches its length.</summary>
public enum ClipWrap
{
    /// <summary>Stops at the end, leaving the last pose; the player is no longer playing.</summary>
    Once,

    /// <summary>Starts over from the beginning.</summary>
    Loop,

    /// <summary>Plays backwards to the beginning, then forwards again.</summary>
    PingPong,

    /// <summary>Holds the last pose and keeps counting as playing until stopped.</summary>
    ClampForever,
}
