using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>
/// What a desktop player expects of a window: F11 switches full screen, and the cursor turns to a hand over
/// a control that takes a press and to a text bar over a text field.
/// </summary>
internal sealed class WindowHabits
{
    private MouseCursor shown = MouseCursor.Default;

    /// <summary>Runs after each frame, so the cursor follows what this frame's pointer is over.</summary>
    public void AfterFrame(Runtime runtime)
    {
        // the engine's keyboard, which also holds taps that fell within one slow frame;
        // borderless full screen keeps the desktop's display mode, so switching is quick and safe
        if (runtime.Keyboard.IsPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();

        var control = UiSystem.Of(runtime).HoveredControl;
        var wanted = control switch
        {
            TextInput => MouseCursor.IBeam,
            null => MouseCursor.Default,
            _ => MouseCursor.PointingHand,
        };
        if (wanted == shown) return;
        Raylib.SetMouseCursor(wanted);
        shown = wanted;
    }
}
