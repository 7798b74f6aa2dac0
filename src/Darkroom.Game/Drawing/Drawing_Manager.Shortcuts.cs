using Darkroom.Engine.Input;
using Darkroom.Engine.UI;
using Orvik.Hosting;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Keyboard shortcuts of the drawing screen. Each one works only while its button is on screen and can be
/// pressed, and does what a click on that button does: Ctrl+Z undo, Ctrl+Shift+Z and Ctrl+Y redo, Enter done,
/// E eraser, P pen, 1, 2 and 3 the pen sizes, Delete and Backspace clear (asking first), Escape home. While the
/// card asking about a clear is up, Escape keeps the sheet and nothing else reacts. Letters are left to a
/// focused text field, and nothing reacts under a card of the publisher services or the more-tokens popup.
/// </summary>
public sealed partial class Drawing_Manager
{
    public Button? paintButton;
    public Button? eraseButton;
    public Button? undoButton;
    public Button? doneButton;
    public Button? acceptPromptButton;

    /// <summary>The home buttons of the drawing screen's screens; Escape clicks the one on screen.</summary>
    public List<Button> homeButtons = new();

    protected override void Update()
    {
        if (OrvikKitHost.Overlays?.Current != null || moreTokensPopup is { IsDestroyed: false, IsOpen: true }) return;
        var keyboard = Keyboard;
        var typing = UiSystem.Of(SceneObject.Runtime).Focused != null;
        var control = keyboard.IsHeld(Key.LeftControl) || keyboard.IsHeld(Key.RightControl);
        var shift = keyboard.IsHeld(Key.LeftShift) || keyboard.IsHeld(Key.RightShift);
        // a stroke under way is left alone: undo would hide the stroke being drawn
        var drawing = Pointer.Held && (painterScript is { IsDrawing: true } || eraserScript is { IsDrawing: true });

        if (IsClearConfirmOpen)
        {
            if (keyboard.IsPressed(Key.Escape)) OnClearCancelled();
            return;
        }

        if (control && keyboard.IsPressed(Key.Z) && !drawing && !typing)
        {
            // redo goes with the undo button: both are shown while the sheet can be changed
            if (shift) { if (IsClickable(undoButton)) Redo(); }
            else Click(undoButton);
            return;
        }
        if (control && keyboard.IsPressed(Key.Y) && !drawing && !typing)
        {
            if (IsClickable(undoButton)) Redo();
            return;
        }
        if (control) return;
        if (keyboard.IsPressed(Key.Enter) && !typing)
        {
            if (!Click(doneButton)) Click(acceptPromptButton);
            return;
        }
        if (keyboard.IsPressed(Key.Escape) && !typing)
        {
            foreach (var home in homeButtons)
                if (Click(home)) break;
            return;
        }
        if (typing || drawing) return;
        if (keyboard.IsPressed(Key.E)) Click(eraseButton);
        else if (keyboard.IsPressed(Key.P)) Click(paintButton);
        else if (keyboard.IsPressed(Key.Delete) || keyboard.IsPressed(Key.Backspace)) Click(clearButton);
        else if (keyboard.IsPressed(Key.D1)) Click(penSizeButtons[0]);
        else if (keyboard.IsPressed(Key.D2)) Click(penSizeButtons[1]);
        else if (keyboard.IsPressed(Key.D3)) Click(penSizeButtons[2]);
    }

    private static bool IsClickable(Button? button) => button is { IsDestroyed: false, IsActiveAndEnabled: true, IsInteractable: true };

    private static bool Click(Button? button)
    {
        if (!IsClickable(button)) return false;
        button!.OnClick.Invoke();
        return true;
    }
}
