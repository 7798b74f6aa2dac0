namespace Darkroom.Engine.UI;

/// <summary>
/// A push button: raises <see cref="OnClick"/> when a press that began on it is released over it, while it
/// is interactable, active and enabled.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click.</summary>
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
