using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Books;

/// <summary>
/// Keeps the book menu framed at any window shape: the perspective menu camera backs off along its view
/// until the menu's area of the desk fits, and the open point sits where an open book fills most of the
/// view. Runs whenever the window's size changes.
/// </summary>
public sealed class BookMenuFraming : Component
{
    public Camera? menuCamera;
    public Transform? openPoint;

    /// <summary>The point of the desk the camera looks at, in the parent's frame.</summary>
    public Vector3 focus;

    /// <summary>Width and depth of the desk area that must stay in view, in world units.</summary>
    public Vector2 area = new(3.2f, 3.6f);

    /// <summary>Width and height of the open book, and the share of the view it may take.</summary>
    public Vector2 openBook = new(1.7f, 1.1f);
    public Vector2 openShare = new(0.94f, 0.62f);

    /// <summary>The open book's distance from the camera as a share of the desk's, at most.</summary>
    public float openLift = 0.75f;

    /// <summary>Where the open book's centre sits, as a share of the half-height of the view above the centre.</summary>
    public float openRaise = 0.02f;

    private int fittedWidth;
    private int fittedHeight;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight) Fit();
    }

    /// <summary>Fits the camera and the open point to the current window.</summary>
    public void Fit()
    {
        if (menuCamera == null) return;
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        var aspect = Math.Max(0.1f, menuCamera.Aspect);
        var tan = MathF.Tan(menuCamera.FieldOfView * MathF.PI / 360f);
        var forward = menuCamera.Transform.Forward;
        // the desk area seen at the camera's tilt: its depth is foreshortened by the sine of the pitch
        var pitchSine = MathF.Abs(forward.Y);
        var forWidth = area.X / 2f / (tan * aspect);
        var forDepth = area.Y * pitchSine / 2f / tan;
        var openWidth = openBook.X / 2f / (openShare.X * tan * aspect);
        var openHeight = openBook.Y / 2f / (openShare.Y * tan);
        var openDistance = MathF.Max(openWidth, openHeight);
        // the open book floats well above the desk: a wide window, where the book is fitted by its height,
        // takes the camera further back rather than letting the tilted book dip into the desk
        var distance = MathF.Max(MathF.Max(forWidth, forDepth), openDistance / openLift);
        var world = Transform.Parent == null ? focus : Transform.Parent.TransformPoint(focus);
        menuCamera.Transform.Position = world - forward * distance;

        if (openPoint == null) return;
        openPoint.LocalPosition = new Vector3(0f, openRaise * openDistance * tan, openDistance);
    }
}
