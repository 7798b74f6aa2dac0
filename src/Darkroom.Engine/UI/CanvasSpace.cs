using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;

namespace Darkroom.Engine.UI;

/// <summary>
/// Rectangles of a world-space canvas's interface: in the canvas's own plane (its transform's local units,
/// where clip rectangles of world-space masks live) and projected onto the screen through the camera that
/// shows the canvas.
/// </summary>
public static class CanvasSpace
{
    /// <summary>The camera that shows a world-space canvas and turns the pointer into rays for it: its event camera, else the main camera.</summary>
    public static Camera? CameraOf(Canvas canvas) => canvas.EventCamera ?? Camera.Main;

    /// <summary>The bounds, in the canvas's local units, of a rectangle given in local units of an object under it.</summary>
    public static Rect ToCanvas(Canvas canvas, Matrix4x4 localToWorld, Rect local)
    {
        var toCanvas = localToWorld * canvas.Transform.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(Corner(local, i), toCanvas);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The screen bounds in pixels (origin bottom left) of a rectangle in the canvas's local units, seen
    /// through <see cref="CameraOf"/>; false without an active camera or when a corner lies behind it.
    /// </summary>
    public static bool TryProject(Canvas canvas, Rect canvasRect, out Rect screen)
    {
        screen = default;
        if (CameraOf(canvas) is not { IsActiveAndEnabled: true } camera) return false;
        var toWorld = canvas.Transform.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(Corner(canvasRect, i), toWorld));
            if (!(p.Z > 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        screen = Rect.FromMinMax(min, max);
        return true;
    }

    /// <summary>Where the pointer's ray through a screen point meets the canvas's plane, in its local units; false when it does not.</summary>
    public static bool TryPointerOnCanvas(Canvas canvas, Vector2 screenPoint, out Vector2 canvasPoint) =>
        canvas.RectTransform.WorldRayToLocal(canvas, screenPoint, out canvasPoint, out _);

    private static Vector3 Corner(Rect r, int i) => i switch
    {
        0 => new Vector3(r.X, r.Y, 0f),
        1 => new Vector3(r.X, r.YMax, 0f),
        2 => new Vector3(r.XMax, r.YMax, 0f),
        _ => new Vector3(r.XMax, r.Y, 0f),
    };
}
