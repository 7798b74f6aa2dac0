using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// A screen-space canvas that was just switched off but is still drawn for a moment as it leaves (a popup
/// shrinking away after its object was deactivated): drawn, never hit, never listed as a control. Each
/// frame <see cref="Pose"/> gets the elapsed fraction of <see cref="Seconds"/> (unscaled) and returns the
/// opacity to draw it with; when the time is up <see cref="Done"/> runs.
/// </summary>
public sealed class Afterimage
{
    public Afterimage(Canvas canvas, float seconds, Func<float, float> pose, Action? done = null)
    {
        Canvas = canvas;
        Seconds = seconds;
        Pose = pose;
        Done = done;
    }

    public Canvas Canvas { get; }

    public float Seconds { get; }

    public Func<float, float> Pose { get; }

    public Action? Done { get; }

    internal double Started { get; set; }
}
