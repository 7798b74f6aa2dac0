using System.Numerics;
using Darkroom.Engine.Scene;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>
/// Feeds the window's pointer, keys, typed text and size into the engine once per frame, before the
/// frame runs. Window coordinates have their origin at the top left; the engine's at the bottom left.
/// </summary>
internal static class InputBridge
{
    /// <summary>Feeds one frame's input; <paramref name="quickClicks"/>, when there is one, supplies the clicks and key taps the window missed.</summary>
    public static void Feed(Runtime runtime, RawInputWatcher? quickClicks)
    {
        var height = Raylib.GetScreenHeight();
        runtime.Screen.Resize(Raylib.GetScreenWidth(), height);

        var pointer = runtime.Pointer;
        Vector2 position;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            position = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        var enginePosition = new Vector2(position.X, height - position.Y);
        // a press that the window saw go up again still reaches the engine as a press
        var windowSawButton = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left) || down;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointer.Feed(enginePosition, true);
        pointer.Feed(enginePosition, down);
        // down and up again between two looks of the window: the window saw nothing, but it was a click here
        // (raw events come from anywhere on the screen: only one over this focused window counts)
        var quickClick = quickClicks?.DrainCompleteClick() ?? false;
        var focused = Raylib.IsWindowFocused();
        if (quickClick && !windowSawButton && focused
            && Raylib.IsCursorOnScreen() && position.X >= 0f && position.Y >= 0f && position.X < Raylib.GetScreenWidth() && position.Y < height)
        {
            pointer.Feed(enginePosition, true);
            pointer.Feed(enginePosition, false);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) pointer.FeedScroll(wheel);

        var keyboard = runtime.Keyboard;
        foreach (var (key, native) in KeyMap.All)
        {
            // a held key's auto-repeat arrives as a fresh press, so backspace and arrows repeat in text fields
            if (Raylib.IsKeyPressed(native) || Raylib.IsKeyPressedRepeat(native))
            {
                keyboard.FeedKey(key, false);
                keyboard.FeedKey(key, true);
            }
            keyboard.FeedKey(key, Raylib.IsKeyDown(native));
        }
        if (quickClicks != null && focused)
        {
            foreach (var symbol in quickClicks.TappedKeys)
            {
                if (!KeyMap.ByX11Symbol.TryGetValue(symbol, out var tapped)) continue;
                if (Raylib.IsKeyPressed(tapped.Native) || Raylib.IsKeyReleased(tapped.Native) || Raylib.IsKeyDown(tapped.Native)) continue;
                keyboard.FeedKey(tapped.Key, true);
                keyboard.FeedKey(tapped.Key, false);
            }
        }

        for (var codePoint = Raylib.GetCharPressed(); codePoint != 0; codePoint = Raylib.GetCharPressed())
            keyboard.FeedCodePoint(codePoint);
    }
}
