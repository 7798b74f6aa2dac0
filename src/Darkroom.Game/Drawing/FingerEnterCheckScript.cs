using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;

namespace Darkroom.Game.Drawing;

/// <summary>Relays the pointer entering and leaving a control's rectangle to wired actions.</summary>
public sealed class FingerEnterCheckScript : Component, IPointerEnterHandler, IPointerExitHandler
{
    public readonly UiEvent onEnter = new();
    public readonly UiEvent onExit = new();

    public void OnPointerEnter(UiPointerEvent e) => onEnter.Invoke();

    public void OnPointerExit(UiPointerEvent e) => onExit.Invoke();
}
