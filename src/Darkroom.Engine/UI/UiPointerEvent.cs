using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>What a pointer handler is told. Positions are screen pixels with the origin at the bottom left.</summary>
public sealed class UiPointerEvent
{
    /// <summary>The pointer's position this frame.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Scroll wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; internal set; }

    /// <summary>The topmost graphic's object under the pointer, or null.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The canvas of the object the event is about.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>True while a drag is running.</summary>
    public bool Dragging { get; internal set; }
}
