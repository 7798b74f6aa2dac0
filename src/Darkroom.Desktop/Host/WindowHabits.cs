using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>
/// What a desktop player expects of a window: F11 (or the game's settings) switches full screen, and the
/// cursor turns to a hand over a control that takes a press and to a text bar over a text field.
/// </summary>
internal sealed class WindowHabits
{
    private MouseCursor shown = MouseCursor.Default;

    /// <summary>Runs after each frame, so the cursor follows what this frame's pointer is over.</summary>
    public void AfterFrame(Runtime runtime)
    {
        // the engine's keyboard, which also holds taps that fell within one slow frame;
        // borderless full screen keeps the desktop's display mode, so switching is quick and safe
        var fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var asked = runtime.Screen.TakeFullScreenRequest();
        if (runtime.Keyboard.IsPressed(Key.F11)) asked = !fullScreen;
        if (asked is { } want && want != fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullScreen = want;
        }
        runtime.Screen.ReportFullScreen(fullScreen);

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
