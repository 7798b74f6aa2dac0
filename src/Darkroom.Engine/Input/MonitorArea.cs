namespace Darkroom.Engine.Input;

/// <summary>One monitor's part of the desktop, in screen pixels (origin top left).</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
