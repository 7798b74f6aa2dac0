/*
 * Checks how input fed between frames becomes per-frame state on the pointer and the keyboard.
 * Feed calls queue changes, and running a frame makes the next state visible, so the tests feed,
 * run one frame and then read. Changes that arrive faster than frames are spread over later frames
 * so that none is lost. Some tests feed the devices directly, while the drag test uses the host's
 * scripted pointer, which runs frames by itself.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.Testing;
using Xunit;

namespace Darkroom.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_is_seen_as_a_press_then_a_release()
    {
        using var host = HeadlessHost.Create();
        var pointer = host.Runtime.Pointer;
        pointer.Feed(new Vector2(10, 20), true);
        pointer.Feed(new Vector2(10, 20), false);

        host.RunFrames(1);
        // Both changes were queued before this frame, yet it shows the press alone; the release
        // waits for the next frame. Without that, a quick tap would leave no trace.
        Assert.True(pointer.Pressed);
        Assert.True(pointer.Held);
        Assert.False(pointer.Released);
        host.RunFrames(1);
        Assert.False(pointer.Pressed);
        Assert.False(pointer.Held);
        Assert.True(pointer.Released);
        host.RunFrames(1);
        Assert.False(pointer.Released);
    }

    // what is fed before each frame ("d" down, "u" up), and what each frame then shows: P pressed, H held, R released
    public static TheoryData<string, string[], string[]> QuickChanges => new()
    {
        { "a tap between two frames", new[] { "du", "", "" }, new[] { "PH", "R", "" } },
        { "lifted and put down again between two frames", new[] { "d", "ud", "", "" }, new[] { "PH", "R", "PH", "H" } },
        { "a tap, then down again", new[] { "dud", "", "" }, new[] { "PH", "R", "PH" } },
        { "lifted, tapped, lifted", new[] { "d", "udu", "", "", "" }, new[] { "PH", "R", "PH", "R", "" } },
        { "held through", new[] { "d", "", "u", "" }, new[] { "PH", "H", "R", "" } },
    };

    /// <summary>
    /// Traced for "d", "ud", "", "": frame 1 shows the press, frame 2 the release, frame 3 the new
    /// press that was held back, and frame 4 plain holding.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuickChanges))]
    public void Every_press_and_release_of_the_pointer_fed_between_frames_is_seen_one_per_frame(string sequence, string[] fed, string[] shown)
    {
        using var host = HeadlessHost.Create();
        var pointer = host.Runtime.Pointer;
        for (var frame = 0; frame < fed.Length; frame++)
        {
            foreach (var change in fed[frame]) pointer.Feed(new Vector2(frame, 0), change == 'd');
            host.RunFrames(1);
            // The letters are joined in the fixed order P, H, R, so the tables must write them in
            // that order too.
            var state = (pointer.Pressed ? "P" : "") + (pointer.Held ? "H" : "") + (pointer.Released ? "R" : "");
            Assert.True(shown[frame] == state, $"{sequence}: the pointer shows '{state}' in frame {frame + 1}, not '{shown[frame]}'");
        }
    }

    // keys differ where the key is held: up and down again is auto-repeat, a fresh press without a release
    public static TheoryData<string, string[], string[]> QuickKeyChanges => new()
    {
        { "a tap between two frames", new[] { "du", "", "" }, new[] { "PH", "R", "" } },
        { "a tap, then down again", new[] { "dud", "", "" }, new[] { "PH", "R", "PH" } },
        { "repeating while held", new[] { "d", "udd", "udd", "", "u", "" }, new[] { "PH", "PH", "PH", "H", "R", "" } },
        { "a repeat, then let go", new[] { "d", "udu", "", "" }, new[] { "PH", "PH", "R", "" } },
    };

    /// <summary>
    /// For a held key, "ud" collapses into one repeated press within the frame. Fed "udu" while
    /// held, the key shows PH and then R, where the pointer would take three frames: R, PH, R.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuickKeyChanges))]
    public void Every_key_press_and_release_fed_between_frames_is_seen_and_repeats_stay_held(string sequence, string[] fed, string[] shown)
    {
        using var host = HeadlessHost.Create();
        var keyboard = host.Runtime.Keyboard;
        for (var frame = 0; frame < fed.Length; frame++)
        {
            // Characters are fed in order, with anything but 'd' counting as up. In "udd" the
            // second down has no release before it, and the key still shows a single PH.
            foreach (var change in fed[frame]) keyboard.FeedKey(Key.Backspace, change == 'd');
            host.RunFrames(1);
            var state = (keyboard.IsPressed(Key.Backspace) ? "P" : "") + (keyboard.IsHeld(Key.Backspace) ? "H" : "") + (keyboard.IsReleased(Key.Backspace) ? "R" : "");
            Assert.True(shown[frame] == state, $"{sequence}: the key shows '{state}' in frame {frame + 1}, not '{shown[frame]}'");
        }
    }

    [Fact]
    public void Scroll_adds_up_between_frames_and_lasts_one_frame()
    {
        using var host = HeadlessHost.Create();
        var pointer = host.Runtime.Pointer;
        pointer.FeedScroll(1f);
        pointer.FeedScroll(0.5f);
        host.RunFrames(1);
        // Unlike presses, scroll amounts are not spread over frames: 1 and 0.5 arrive together as
        // 1.5, and the next frame starts from 0 again.
        Assert.Equal(1.5f, pointer.Scroll);
        host.RunFrames(1);
        Assert.Equal(0f, pointer.Scroll);
    }

    [Fact]
    public void Scripted_drag_moves_the_pointer_a_step_per_frame_and_release_ends_it()
    {
        using var host = HeadlessHost.Create();
        var pointer = host.Runtime.Pointer;
        var seen = new List<(Vector2 pos, bool pressed, bool held, bool released)>();
        // Records the state once at the end of each frame, because the scripted calls below run
        // their frames internally and the test cannot read in between.
        host.Runtime.FrameEnded += () => seen.Add((pointer.Position, pointer.Pressed, pointer.Held, pointer.Released));

        host.Pointer.Press(new Vector2(0, 0));
        host.Pointer.DragTo(new Vector2(100, 50), frames: 4);
        host.Pointer.Release();

        // One frame for the press, four for the drag and one for the release.
        Assert.Equal(6, seen.Count);
        Assert.True(seen[0].pressed);
        // Index 0 is the press, so index 2 is the second of four drag steps: half of (100, 50).
        Assert.Equal(new Vector2(50, 25), seen[2].pos);
        Assert.All(seen.Take(5), s => Assert.True(s.held));
        Assert.True(seen[5].released);
        // The release happens where the drag ended; it does not move the pointer.
        Assert.Equal(new Vector2(100, 50), seen[5].pos);
    }

    [Fact]
    public void Keys_and_typed_text_hold_for_exactly_one_frame()
    {
        using var host = HeadlessHost.Create();
        var keyboard = host.Runtime.Keyboard;
        keyboard.FeedText("hé");
        keyboard.FeedCodePoint(0x1F600);
        keyboard.FeedCodePoint(0xD800); // a lone surrogate is not a character
        keyboard.FeedKey(Key.Backspace, true);
        host.RunFrames(1);
        // Text and code points are joined in the order fed. The code point above 0xFFFF becomes
        // two UTF-16 units, and the lone surrogate adds nothing.
        Assert.Equal("hé\U0001F600", keyboard.TypedText);
        Assert.True(keyboard.IsPressed(Key.Backspace));
        Assert.True(keyboard.IsHeld(Key.Backspace));

        keyboard.FeedKey(Key.Backspace, false);
        host.RunFrames(1);
        // With nothing typed the text is empty, not null, so it can be appended without a check.
        Assert.Equal("", keyboard.TypedText);
        Assert.False(keyboard.IsHeld(Key.Backspace));
        Assert.True(keyboard.IsReleased(Key.Backspace));
    }
}
