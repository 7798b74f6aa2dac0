using System.Numerics;

namespace Darkroom.Engine.Input;

/// <summary>
/// The primary pointer (mouse or first finger). A backend or a script feeds its state between frames;
/// the runtime latches it at the start of each frame, so values hold still for the whole frame.
/// Positions are in screen pixels with the origin at the bottom left.
/// </summary>
public sealed class Pointer
{
    private Vector2 fedPosition;
    private bool fedDown;
    private bool pressedSinceLatch;
    private bool releaseOwed;
    private float fedScroll;

    /// <summary>True in the frame the pointer went down.</summary>
    public bool Pressed { get; private set; }

    /// <summary>True while the pointer is down, including the frame it went down.</summary>
    public bool Held { get; private set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool Released { get; private set; }

    /// <summary>Screen position in pixels, origin at the bottom left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Movement in pixels since the previous frame.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Scroll wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; private set; }

    /// <summary>Feeds the pointer's current position and button state; called by the backend or a script.</summary>
    public void Feed(Vector2 position, bool down)
    {
        fedPosition = position;
        if (down && !fedDown) pressedSinceLatch = true;
        fedDown = down;
    }

    /// <summary>Feeds scroll wheel movement to be reported in the next frame.</summary>
    public void FeedScroll(float amount) => fedScroll += amount;

    internal void Latch()
    {
        var previousPosition = Position;
        Position = fedPosition;
        Delta = Position - previousPosition;
        Scroll = fedScroll;
        fedScroll = 0f;

        var wasHeld = Held;
        if (releaseOwed)
        {
            // the release of a press that came and went between two frames
            releaseOwed = false;
            Pressed = false;
            Held = false;
            Released = true;
        }
        else if (!wasHeld && pressedSinceLatch && !fedDown)
        {
            // down and up again before this frame: show the press now and the release next frame
            Pressed = true;
            Held = true;
            Released = false;
            releaseOwed = true;
        }
        else
        {
            Pressed = !wasHeld && fedDown;
            Released = wasHeld && !fedDown;
            Held = fedDown;
        }
        pressedSinceLatch = false;
    }
}
