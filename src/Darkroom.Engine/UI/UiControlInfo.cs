using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI;

/// <summary>
/// One control on screen, for automation and accessibility maps: its object path, kind (the control's type
/// name), the text it shows, whether it takes the pointer now, whether it can be seen, the part of its
/// rectangle that shows, in screen pixels (origin bottom left), and whether it holds the shown keyboard focus.
/// </summary>
public readonly record struct UiControlInfo(string Path, string Kind, string Text, bool Interactable, bool Visible, Rect ScreenRect, bool Focused = false);
