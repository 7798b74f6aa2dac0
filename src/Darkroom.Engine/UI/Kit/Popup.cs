using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// A popup: a dimmed backdrop that keeps taps off the screen below, and a card that grows in with a little
/// overshoot whenever the popup's object becomes active, and shrinks away on <see cref="Hide"/> before the
/// object is deactivated; a popup whose object is switched off directly still shrinks away, drawn as an
/// <see cref="Afterimage"/> (gone for the pointer at once). The card's growth is drawn only (<see cref="RectTransform.VisualScale"/>), so its
/// buttons can be pressed where they stand from the first frame. Timing and easing come from the theme;
/// tweens run on the game clock.
/// </summary>
public sealed class Popup : Component
{
    private const float StartScale = 0.7f;
    private const float EndScale = 0.82f;

    private Graphic? backdrop;
    private RectTransform? card;
    private float backdropAlpha = 1f;
    private Tween? closing;
    private bool hiddenByHide;

    /// <summary>The dimmed full-screen backdrop; its colour's alpha when it is set is its shown opacity.</summary>
    public Graphic? Backdrop
    {
        get => backdrop;
        set
        {
            backdrop = value;
            if (value != null) backdropAlpha = value.Color.A;
        }
    }

    /// <summary>The card that scales in and out.</summary>
    public RectTransform? Card
    {
        get => card;
        set
        {
            card = value;
            CardGroup = value == null ? null : value.GetComponent<CanvasGroup>() ?? value.SceneObject.AddComponent<CanvasGroup>();
        }
    }

    /// <summary>The card's opacity group (made with the card).</summary>
    public CanvasGroup? CardGroup { get; private set; }

    /// <summary>True from <see cref="Hide"/> until the popup is deactivated.</summary>
    public bool IsHiding => closing is { IsRunning: true };

    /// <summary>Makes <paramref name="owner"/> a popup of its backdrop and card; one already active grows in now.</summary>
    public static Popup Attach(SceneObject owner, Graphic backdrop, RectTransform card)
    {
        var popup = owner.GetComponent<Popup>() ?? owner.AddComponent<Popup>();
        // Tab stays on the card while the popup is up
        if (owner.GetComponent<FocusTrap>() == null) owner.AddComponent<FocusTrap>();
        popup.Backdrop = backdrop;
        popup.Card = card;
        if (popup.IsActiveAndEnabled) popup.PlayIn();
        return popup;
    }

    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is { } canvas) UiSystem.Of(SceneObject.Runtime).RemoveAfterimage(canvas);
        PlayIn();
    }

    protected override void OnDisable()
    {
        closing = null;
        var leaving = !hiddenByHide && !IsDestroyed;
        hiddenByHide = false;
        // a popup switched off mid-animation opens from the start next time and leaves nothing half-faded
        Rest(1f);
        if (leaving && card != null && GetComponent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenSpace } canvas && canvas.IsRoot)
            LeaveAsAfterimage(canvas, card);
    }

    /// <summary>
    /// Draws a switched-off root screen canvas for a moment as a popup leaving: <paramref name="card"/> shrinks
    /// and everything fades, as <see cref="Hide"/> does; it is gone for the pointer and the control list at once.
    /// <paramref name="done"/> runs when it has left.
    /// </summary>
    public static void LeaveAsAfterimage(Canvas canvas, RectTransform card, Action? done = null)
    {
        var motion = Theme.Current.Motion;
        var ease = motion.PopupOutEase;
        UiSystem.Of(canvas.SceneObject.Runtime).AddAfterimage(new Afterimage(canvas, motion.PopupOut, t =>
        {
            card.VisualScale = MathUtil.LerpUnclamped(1f, EndScale, Easing.Evaluate(ease, t));
            return 1f - Easing.Evaluate(Ease.InQuad, t);
        }, () =>
        {
            card.VisualScale = 1f;
            done?.Invoke();
        }));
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
        if (card != null) ScaleCard(card, EndScale, motion.PopupOut, motion.PopupOutEase);
        backdrop?.FadeTo(0f, motion.PopupOut, Ease.InQuad);
        closing = Tweens.Value(SceneObject, this, motion.PopupOut, Ease.Linear, static _ => { }).OnComplete(() =>
        {
            closing = null;
            hiddenByHide = true;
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
        if (card != null) ScaleCard(card, 1f, motion.PopupIn, motion.PopupInEase);
        backdrop?.FadeTo(backdropAlpha, motion.PopupIn * 0.7f, Ease.OutQuad);
    }

    private static void ScaleCard(RectTransform card, float to, float seconds, Ease ease)
    {
        var from = card.VisualScale;
        Tweens.Value(card.SceneObject, card, seconds, ease, e => card.VisualScale = MathUtil.LerpUnclamped(from, to, e));
    }

    // the start (0) or the end (1) of the opening, with no tween running
    private void Rest(float shown)
    {
        if (card != null)
        {
            Tweener.On(card.SceneObject).StopAll();
            card.VisualScale = MathUtil.LerpUnclamped(StartScale, 1f, shown);
        }
        if (CardGroup != null) CardGroup.Alpha = shown;
        if (backdrop != null)
        {
            Tweener.On(backdrop.SceneObject).StopAll();
            backdrop.Color = backdrop.Color with { A = backdropAlpha * shown };
        }
    }
}
