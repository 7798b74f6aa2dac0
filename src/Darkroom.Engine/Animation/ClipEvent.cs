namespace Darkroom.Engine.Animation;

/// <summary>A named moment of a <see cref="Clip"/>, in seconds from its start; sent once each time playback crosses it.</summary>
public readonly record struct ClipEvent(float Time, string Name);
