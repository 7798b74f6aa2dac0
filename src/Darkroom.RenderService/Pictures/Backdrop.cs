namespace Darkroom.RenderService.Pictures;

/// <summary>The kind of scene behind the shapes, read from the prompt's words.</summary>
public enum Backdrop
{
    Plain,
    Day,
    Meadow,
    Sea,
    Desert,
    Snow,
    Sunset,
    Night,
    Underwater,
    Space,
}
