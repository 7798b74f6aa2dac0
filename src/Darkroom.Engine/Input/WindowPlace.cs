namespace Darkroom.Engine.Input;

/// <summary>Where a window stands on the desktop, in screen pixels (origin top left), and whether it fills its screen.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool FullScreen);
