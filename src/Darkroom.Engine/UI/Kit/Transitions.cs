using System.Numerics;

namespace Darkroom.Engine.UI.Kit;

/// <summary>Screen transitions on the game clock: fades of a canvas group and slides of a rectangle, timed by the theme.</summary>
public static class Transitions
{
    /// <summary>Fades a screen in from fully transparent; its controls take the pointer once it is fully shown.</summary>
    public static Tween FadeIn(CanvasGroup screen, float? seconds = null)
    {
        screen.Alpha = 0f;
        screen.Interactable = false;
        return screen.FadeTo(1f, seconds ?? Theme.Current.Motion.Transition, Ease.OutQuad)
            .OnComplete(() => screen.Interactable = true);
    }

    /// <summary>Fades a screen out to fully transparent and stops it taking the pointer meanwhile.</summary>
    public static Tween FadeOut(CanvasGroup screen, float? seconds = null)
    {
        screen.Interactable = false;
        return screen.FadeTo(0f, seconds ?? Theme.Current.Motion.Transition, Ease.InQuad)
            .OnComplete(() => screen.Interactable = true);
    }

    /// <summary>Slides a rectangle in to where it stands now, from <paramref name="fromOffset"/> away (canvas units).</summary>
    public static Tween SlideIn(RectTransform screen, Vector2 fromOffset, float? seconds = null)
    {
        var target = screen.AnchoredPosition;
        screen.AnchoredPosition = target + fromOffset;
        var motion = Theme.Current.Motion;
        return screen.MoveTo(target, seconds ?? motion.Transition, motion.TransitionEase);
    }

    /// <summary>Slides a rectangle away by <paramref name="offset"/> (canvas units).</summary>
    public static Tween SlideOut(RectTransform screen, Vector2 offset, float? seconds = null)
    {
        var motion = Theme.Current.Motion;
        return screen.MoveTo(screen.AnchoredPosition + offset, seconds ?? motion.Transition, motion.TransitionEase);
    }
}
