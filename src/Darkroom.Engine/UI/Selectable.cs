using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// A control the pointer can use: it can be made not interactable (so it ignores the pointer, as does a
/// control under a canvas group that is not interactable), tracks hover and press, and tints its target
/// graphic by state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private RectTransform? rectTransform;

    /// <summary>The control's rectangle (added when missing).</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>False makes the control ignore the pointer and show its disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>True when this control and every canvas group above it accept the pointer.</summary>
    public bool IsInteractable => interactable && CanvasGroup.InteractableAt(SceneObject);

    /// <summary>The graphic tinted by state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The tints of the target graphic per state.</summary>
    public SelectableColors Colors { get; set; } = SelectableColors.Default;

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while a press that began on the control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The state the control shows now.</summary>
    public SelectableState State =>
        !IsInteractable ? SelectableState.Disabled
        : IsPressed && IsPointerInside ? SelectableState.Pressed
        : IsPointerInside ? SelectableState.Highlighted
        : SelectableState.Normal;

    public virtual void OnPointerEnter(UiPointerEvent e)
    {
        IsPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(UiPointerEvent e)
    {
        IsPointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(UiPointerEvent e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(UiPointerEvent e)
    {
        IsPressed = false;
        ApplyTint();
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Image>();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsPressed = false;
        IsPointerInside = false;
        ApplyTint();
    }

    protected override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = State switch
        {
            SelectableState.Disabled => Colors.Disabled,
            SelectableState.Pressed => Colors.Pressed,
            SelectableState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
    }
}
