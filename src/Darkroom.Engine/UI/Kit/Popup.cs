using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// A popup: a dimmed backdrop that keeps taps off the screen below, and a card that grows in with a little
/// overshoot whenever the popup's object becomes active, and shrinks away on <see cref="Hide"/> before the
/// object is deactivated. Timing and easing come from the theme; tweens run on the game clock.
/// </summary>
public sealed class Popup : Component
{
    private float backdropAlpha = 1f;
    private Tween? closing;

    /// <summary>The dimmed full-screen backdrop; its colour's alpha at build time is its shown opacity.</summary>
    public Graphic? Backdrop { get; set; }

    /// <summary>The card that scales in and out.</summary>
    public RectTransform? Card { get; set; }

    /// <summary>The card's opacity group (made when missing).</summary>
    public CanvasGroup? CardGroup { get; private set; }

    /// <summary>True from <see cref="Hide"/> until the popup is deactivated.</summary>
    public bool IsHiding => closing is { IsRunning: true };

    protected override void Awake()
    {
        if (Backdrop != null) backdropAlpha = Backdrop.Color.A;
        if (Card != null) CardGroup = Card.GetComponent<CanvasGroup>() ?? Card.SceneObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable() => PlayIn();

    protected override void OnDisable()
    {
        closing = null;
        // a popup switched off mid-animation opens from the start next time and leaves nothing half-faded
        Rest(1f);
    }

    /// <summary>Activates the popup (it grows in), or brings back one that was hiding.</summary>
    public void Show()
    {
        if (SceneObject.ActiveSelf && !IsHiding) return;
        if (SceneObject.ActiveSelf) PlayIn();
        else SceneObject.SetActive(true);
    }

    /// <summary>Shrinks the card away and fades the backdrop, then deactivates the popup and calls <paramref name="hidden"/>.</summary>
    public void Hide(Action? hidden = null)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            hidden?.Invoke();
            return;
        }
        var motion = Theme.Current.Motion;
        if (CardGroup != null)
        {
            CardGroup.Interactable = false;
            CardGroup.FadeTo(0f, motion.PopupOut, Ease.InQuad);
        }
        Card?.Transform.ScaleTo(0.82f, motion.PopupOut, motion.PopupOutEase);
        Backdrop?.FadeTo(0f, motion.PopupOut, Ease.InQuad);
        closing = Tweens.Value(SceneObject, this, motion.PopupOut, Ease.Linear, _ => { }).OnComplete(() =>
        {
            closing = null;
            SceneObject.SetActive(false);
            hidden?.Invoke();
        });
    }

    private void PlayIn()
    {
        closing?.Stop();
        closing = null;
        var motion = Theme.Current.Motion;
        Rest(0f);
        if (CardGroup != null)
        {
            CardGroup.Interactable = true;
            CardGroup.FadeTo(1f, motion.PopupIn * 0.5f, Ease.OutQuad);
        }
        Card?.Transform.ScaleTo(1f, motion.PopupIn, motion.PopupInEase);
        Backdrop?.FadeTo(backdropAlpha, motion.PopupIn * 0.7f, Ease.OutQuad);
    }

    // the start (0) or the end (1) of the opening, with no tween running
    private void Rest(float shown)
    {
        if (Card != null)
        {
            Tweener.On(Card.SceneObject).StopAll();
            var scale = MathUtil.LerpUnclamped(0.7f, 1f, shown);
            Card.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
        if (CardGroup != null) CardGroup.Alpha = shown;
        if (Backdrop != null)
        {
            Tweener.On(Backdrop.SceneObject).StopAll();
            Backdrop.Color = Backdrop.Color with { A = backdropAlpha * shown };
        }
    }
}
