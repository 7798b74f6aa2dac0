using System.Numerics;

namespace Darkroom.Engine.UI;

/// <summary>
/// What a world-space canvas needs of a camera to take pointer input and to report screen rectangles.
/// Screen points are pixels with the origin at the bottom left.
/// </summary>
public interface ICanvasCamera
{
    /// <summary>The world-space ray through a screen point; false when the camera cannot give one.</summary>
    bool ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);

    /// <summary>A world point in screen pixels; z is the distance in front of the camera.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);
}
