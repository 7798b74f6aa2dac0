using Darkroom.Engine.UI.Kit;

namespace Darkroom.Engine.UI;

/// <summary>
/// A push button: raises <see cref="OnClick"/> when a press that began on it is released over it, while it
/// is interactable, active and enabled. It answers the pointer as the theme says: drawn a little larger
/// under the pointer, smaller while held, springing back when let go (inside or outside), on the unscaled
/// clock; back at rest at once when disabled or deactivated mid-press. The feedback is a
/// <see cref="RectTransform.VisualScale"/>, so layout, hit area and transform never move.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private PressSpring spring = new(1f);
    private RectTransform? scaled;

    /// <summary>Its listeners run once per completed click, in the order they were added.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>False turns the grow-and-shrink feedback off (the tints stay).</summary>
    public bool ScaleFeedback { get; set; } = true;

    /// <summary>The rectangle the feedback scales: this button's own unless set.</summary>
    public RectTransform? FeedbackTarget { get; set; }

    /// <summary>The feedback's current scale (1 at rest).</summary>
    public float FeedbackScale => spring.Value;

    public void OnPointerClick(UiPointerEvent e) => Press();

    /// <summary>Does what a click does, with its sound: from the pointer, or from Enter and Space on the focused button.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        var audio = SceneObject.Runtime.Audio;
        audio.Play(audio.ButtonClick);
        OnClick.Invoke();
    }

    protected override void Update()
    {
        if (!ScaleFeedback)
        {
            Settle();
            return;
        }
        var motion = Theme.Current.Motion;
        var target = State switch
        {
            SelectableState.Pressed => motion.PressedScale,
            SelectableState.Highlighted => motion.HoverScale,
            _ => 1f,
        };
        if (spring.IsAt(target)) return;
        spring.Step(target, MathF.Min(Clock.UnscaledDeltaTime, Clock.MaximumDeltaTime), motion.SpringStiffness, motion.SpringDamping);
        Apply();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Settle();
    }

    // back to rest now: an interrupted press must not leave the control shrunk
    private void Settle()
    {
        if (spring.IsAt(1f)) return;
        spring.Snap(1f);
        Apply();
    }

    private void Apply()
    {
        var target = FeedbackTarget ?? (scaled ??= GetComponent<RectTransform>());
        if (target != null) target.VisualScale = spring.Value;
    }
}
