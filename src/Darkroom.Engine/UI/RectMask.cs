using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// Clips what lies below to this object's rectangle, for drawing and for the pointer (a scroll view's
/// viewport). On a screen-space canvas the clip is a pixel rectangle; nested masks intersect.
/// </summary>
public sealed class RectMask : Component
{
}
