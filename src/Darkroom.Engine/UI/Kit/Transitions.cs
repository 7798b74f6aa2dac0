using System.Numerics;

namespace Darkroom.Engine.UI.Kit;

/// <summary>Screen transitions on the game clock, timed by the theme.</summary>
public static class Transitions
{
    /// <summary>Slides a rectangle in to where it stands now, from <paramref name="fromOffset"/> away (canvas units).</summary>
    public static Tween SlideIn(RectTransform screen, Vector2 fromOffset, float? seconds = null)
    {
        var target = screen.AnchoredPosition;
        screen.AnchoredPosition = target + fromOffset;
        var motion = Theme.Current.Motion;
        return screen.MoveTo(target, seconds ?? motion.Transition, motion.TransitionEase);
    }
}
