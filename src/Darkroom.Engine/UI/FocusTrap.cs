using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// While its object is active, Tab moves the keyboard focus only among the controls under it: a popup or card
/// keeps the focus until it closes. Of several, the one drawn on top wins.
/// </summary>
public sealed class FocusTrap : Component
{
}
