using System.Numerics;

namespace Darkroom.Engine.Testing;

/// <summary>
/// Drives the primary pointer of a <see cref="HeadlessHost"/>. Positions are screen pixels, origin at the
/// bottom left. Press, DragTo and Release run frames themselves so the game sees each step.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly HeadlessHost host;
    private bool down;

    internal ScriptedPointer(HeadlessHost host) => this.host = host;

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Moves the pointer without pressing; runs no frame.</summary>
    public void MoveTo(Vector2 position)
    {
        Position = position;
        host.Runtime.Pointer.Feed(position, down);
    }

    /// <summary>Puts the pointer down at a position and runs one frame.</summary>
    public void Press(Vector2 position)
    {
        Position = position;
        down = true;
        host.Runtime.Pointer.Feed(position, true);
        host.RunFrames(1);
    }

    /// <summary>Moves the pointer in a straight line to a position over the given frames (one step per frame).</summary>
    public void DragTo(Vector2 position, int frames = 10)
    {
        frames = Math.Max(1, frames);
        var start = Position;
        for (var i = 1; i <= frames; i++)
        {
            Position = Vector2.Lerp(start, position, (float)i / frames);
            host.Runtime.Pointer.Feed(Position, down);
            host.RunFrames(1);
        }
    }

    /// <summary>Moves along a path of points, one point per frame.</summary>
    public void DragAlong(IEnumerable<Vector2> path)
    {
        foreach (var p in path)
        {
            Position = p;
            host.Runtime.Pointer.Feed(p, down);
            host.RunFrames(1);
        }
    }

    /// <summary>Lifts the pointer where it is and runs one frame.</summary>
    public void Release()
    {
        down = false;
        host.Runtime.Pointer.Feed(Position, false);
        host.RunFrames(1);
    }

    /// <summary>Presses and releases at a position (two frames).</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }
}
