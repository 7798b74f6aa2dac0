using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Host;

/// <summary>One layer of a frame's drawing (world, screen-space interface, overlays), run in the frame's draw phase.</summary>
internal interface IDrawPass
{
    void Draw(Runtime runtime);
}
