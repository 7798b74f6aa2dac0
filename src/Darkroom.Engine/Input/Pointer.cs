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
    private int unseenChanges;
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
        if (down == fedDown) return;
        fedDown = down;
        unseenChanges = ButtonChanges.Add(unseenChanges);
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

        // one change a frame, so a press and release between two frames is a press, then a release
        Pressed = false;
        Released = false;
        if (unseenChanges == 0) return;
        unseenChanges--;
        Held = !Held;
        Pressed = Held;
        Released = !Held;
    }
}
