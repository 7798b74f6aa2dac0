using Darkroom.Engine.Input;

namespace Darkroom.Engine.Testing;

/// <summary>Drives the keyboard of a <see cref="HeadlessHost"/>; each call runs the frames it needs.</summary>
public sealed class ScriptedKeyboard
{
    private readonly HeadlessHost host;

    internal ScriptedKeyboard(HeadlessHost host) => this.host = host;

    /// <summary>Presses and releases a key: down for one frame, up in the next.</summary>
    public void Press(Key key)
    {
        host.Runtime.Keyboard.FeedKey(key, true);
        host.RunFrames(1);
        host.Runtime.Keyboard.FeedKey(key, false);
        host.RunFrames(1);
    }

    /// <summary>Types text: all of it arrives as the typed text of one frame.</summary>
    public void Type(string text)
    {
        host.Runtime.Keyboard.FeedText(text);
        host.RunFrames(1);
    }
}
