using System.Text;

namespace Darkroom.Engine.Input;

/// <summary>
/// Key state and typed text. Fed between frames by a backend or a script and latched at the start of each
/// frame; <see cref="TypedText"/> holds the characters typed since the previous frame.
/// </summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] fedDown = new bool[KeyCount];
    private readonly int[] unseenChanges = new int[KeyCount];
    private readonly bool[] fedSinceLatch = new bool[KeyCount];
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly StringBuilder fedText = new();

    /// <summary>The characters typed since the previous frame, in order; empty when none.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>True while the key is down.</summary>
    public bool IsHeld(Key key) => held[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool IsPressed(Key key) => pressed[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public bool IsReleased(Key key) => released[(int)key];

    /// <summary>Takes a key's press from the rest of this frame: the interface acted on it (Tab, Enter on a focused button).</summary>
    public void Consume(Key key) => pressed[(int)key] = false;

    /// <summary>
    /// Feeds a key's state. A press and release between two frames shows as a press, then a release next frame;
    /// a release and press again while the key is held shows as a fresh press (auto-repeat).
    /// </summary>
    public void FeedKey(Key key, bool down)
    {
        var i = (int)key;
        if (fedDown[i] == down) return;
        fedDown[i] = down;
        fedSinceLatch[i] = true;
        unseenChanges[i] = ButtonChanges.Add(unseenChanges[i]);
    }

    /// <summary>Feeds typed characters.</summary>
    public void FeedText(string text) => fedText.Append(text);

    /// <summary>Feeds one typed character given as a Unicode code point.</summary>
    public void FeedCodePoint(int codePoint)
    {
        if (codePoint <= 0 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        fedText.Append(char.ConvertFromUtf32(codePoint));
    }

    internal void Latch()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            pressed[i] = false;
            released[i] = false;
            var fresh = fedSinceLatch[i];
            fedSinceLatch[i] = false;
            if (unseenChanges[i] == 0) continue;
            if (held[i] && fresh && unseenChanges[i] >= 2)
            {
                // up and down again since the last frame, while held, is how a backend reports auto-repeat: a fresh press, still held
                unseenChanges[i] -= 2;
                pressed[i] = true;
                continue;
            }
            unseenChanges[i]--;
            held[i] = !held[i];
            pressed[i] = held[i];
            released[i] = !held[i];
        }
        TypedText = fedText.Length == 0 ? "" : fedText.ToString();
        fedText.Clear();
    }
}
