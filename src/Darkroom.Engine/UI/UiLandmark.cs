using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// Lists its object's rectangle among the controls of automation maps, though it takes no input: for an element
/// a script needs to find on screen, such as a hint or a pointing hand.
/// </summary>
public sealed class UiLandmark : Component
{
}
