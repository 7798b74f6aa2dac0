/*
 * Exercises the text field through a headless host: simulated presses and keys go in, and the
 * tests read back the text, the caret and the events. MakeField builds a fresh field and attaches
 * recording lists to its change and end-edit events, so a test can compare the sequence of calls
 * as well as the final text. The tests create the host first, then the field, and run a frame
 * before the first press or key. State held by the field, such as Text, IsFocused and
 * CaretPosition, is read straight after the input, while label and placeholder are checked after a
 * further frame.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Input;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class TextInputTests
{
    /// <summary>
    /// Both points are screen positions. OnField has to fall inside the rectangle Ui.TextInput
    /// gives a new field and Elsewhere outside it, so a change to the default placement or size can
    /// break the focus tests.
    /// </summary>
    private static readonly Vector2 OnField = new(360f, 640f);
    private static readonly Vector2 Elsewhere = new(360f, 100f);

    private static (TextInput Input, List<string> Changes, List<string> Ends) MakeField()
    {
        var canvas = Ui.ScreenCanvas();
        var input = Ui.TextInput(canvas, "Prompt", "Type here");
        var changes = new List<string>();
        var ends = new List<string>();
        // The listeners are attached before any input, so the lists hold the complete sequence of
        // events from the first one on.
        input.OnValueChanged.AddListener(changes.Add);
        input.OnEndEdit.AddListener(ends.Add);
        return (input, changes, ends);
    }

    [Fact]
    public void A_press_focuses_the_field_typing_goes_in_and_a_press_elsewhere_ends_the_edit()
    {
        using var host = HeadlessHost.Create();
        var (input, changes, ends) = MakeField();
        host.RunFrames(1);

        // Nothing has focus yet, so this text is dropped and not kept for the field that gains
        // focus later.
        host.Keyboard.Type("ignored");
        Assert.Equal("", input.Text);

        host.Pointer.Tap(OnField);
        Assert.True(input.IsFocused);
        host.Keyboard.Type("Café ");
        host.Keyboard.Type("日本 🐱");
        Assert.Equal("Café 日本 🐱", input.Text);
        // One Type call raises one change carrying the whole text so far: two calls give two
        // entries, not one per character.
        Assert.Equal(new[] { "Café ", "Café 日本 🐱" }, changes);
        // The caret counts UTF-16 units like string.Length, so the cat moves it by two.
        Assert.Equal(input.Text.Length, input.CaretPosition);
        host.RunFrames(1);
        Assert.Equal("Café 日本 🐱", input.TextLabel!.Text);
        Assert.False(input.Placeholder!.SceneObject.ActiveSelf);

        host.Pointer.Tap(Elsewhere);
        Assert.False(input.IsFocused);
        Assert.Equal(new[] { "Café 日本 🐱" }, ends);
        host.Keyboard.Type("x");
        Assert.Equal("Café 日本 🐱", input.Text);
    }

    [Fact]
    public void Backspace_removes_whole_characters_before_the_caret_and_arrows_move_it()
    {
        using var host = HeadlessHost.Create();
        var (input, changes, _) = MakeField();
        host.RunFrames(1);
        host.Pointer.Tap(OnField);
        // The cat is a surrogate pair and the last letter is an e followed by a combining accent.
        // The string has six chars but five visible characters, and one Backspace must take it
        // from six chars to four, the next from four to two.
        host.Keyboard.Type("ab🐱e\u0301");

        host.Keyboard.Press(Key.Backspace);
        Assert.Equal("ab🐱", input.Text);
        host.Keyboard.Press(Key.Backspace);
        Assert.Equal("ab", input.Text);

        host.Keyboard.Press(Key.Left);
        Assert.Equal(1, input.CaretPosition);
        host.Keyboard.Type("X");
        Assert.Equal("aXb", input.Text);
        Assert.Equal(2, input.CaretPosition);
        // Home puts the caret at 0, where Backspace has nothing before it to remove; Delete takes
        // the character after the caret, so the X goes and "Xb" is left.
        host.Keyboard.Press(Key.Home);
        host.Keyboard.Press(Key.Backspace);
        Assert.Equal("aXb", input.Text);
        host.Keyboard.Press(Key.Delete);
        Assert.Equal("Xb", input.Text);
        host.Keyboard.Press(Key.End);
        host.Keyboard.Press(Key.Backspace);
        host.Keyboard.Press(Key.Backspace);
        Assert.Equal("", input.Text);
        Assert.Equal("", changes[^1]);
        host.RunFrames(1);
        Assert.True(input.Placeholder!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_delay()
    {
        using var host = HeadlessHost.Create();
        var (input, _, _) = MakeField();
        host.RunFrames(1);
        host.Pointer.Tap(OnField);
        host.Keyboard.Type("abcdefghij");
        // FeedKey with true holds the key down until the matching false. The press itself removes
        // one character, and 0.4 s later still just that one is gone; by 0.8 s repeats must have
        // removed at least three more.
        host.Runtime.Keyboard.FeedKey(Key.Backspace, true);
        host.RunSeconds(0.4f);
        Assert.Equal("abcdefghi", input.Text);
        host.RunSeconds(0.4f);
        Assert.True(input.Text.Length <= 6, input.Text);
        host.Runtime.Keyboard.FeedKey(Key.Backspace, false);
        host.RunFrames(1);
        // The length is noted after the release has had a frame, so the following 30 frames show
        // that the repeat has stopped.
        var left = input.Text;
        host.RunFrames(30);
        Assert.Equal(left, input.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_the_limit_counts_characters()
    {
        using var host = HeadlessHost.Create();
        var (input, _, ends) = MakeField();
        var submitted = new List<string>();
        input.OnSubmit.AddListener(submitted.Add);
        // The limit counts visible characters, not chars: n, é, the cat and x make four, although
        // the cat alone takes two chars.
        input.CharacterLimit = 4;
        host.RunFrames(1);
        input.Focus();
        host.Keyboard.Type("né🐱xyz");
        Assert.Equal("né🐱x", input.Text);
        // The field is full, so the letters are refused. The newline does not submit either, since
        // the list below holds a single entry, the one from the Enter key.
        host.Keyboard.Type("more\n\t");
        Assert.Equal("né🐱x", input.Text);
        host.Keyboard.Press(Key.Enter);
        Assert.Equal(new[] { "né🐱x" }, submitted);
        Assert.Equal(new[] { "né🐱x" }, ends);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void A_field_that_is_not_interactable_or_gets_hidden_takes_no_text()
    {
        using var host = HeadlessHost.Create();
        var (input, _, ends) = MakeField();
        host.RunFrames(1);
        input.Interactable = false;
        host.Pointer.Tap(OnField);
        Assert.False(input.IsFocused);

        input.Interactable = true;
        host.Pointer.Tap(OnField);
        Assert.True(input.IsFocused);
        // Hiding the field ends the edit at once, without a frame in between, and reports it
        // through OnEndEdit exactly once.
        input.SceneObject.SetActive(false);
        Assert.False(input.IsFocused);
        Assert.Single(ends);
        host.Keyboard.Type("lost");
        Assert.Equal("", input.Text);
    }

    [Fact]
    public void The_caret_blinks_at_the_caret_position()
    {
        using var host = HeadlessHost.Create();
        var (input, _, _) = MakeField();
        host.RunFrames(1);
        host.Pointer.Tap(OnField);
        host.Keyboard.Type("abcd");
        var caret = input.TextLabel!.Transform.Find("Caret")!;
        var label = input.TextLabel!;
        // 36-unit text at half a size per character: the caret after four characters is 72 units in from the label's left
        Assert.True(caret.SceneObject.ActiveSelf);
        var caretRect = caret.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(label.RectTransform.ScreenRect.X + 72f, caretRect.Center.X, 2);
        // The caret shows right after typing, is off at 0.6 s and on again at 1.1 s, which fits
        // phases of half a second.
        host.RunSeconds(0.6f);
        Assert.False(caret.SceneObject.ActiveSelf);
        host.RunSeconds(0.5f);
        Assert.True(caret.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_focused_field_moves_the_caret_and_long_text_slides_to_keep_it_in_view()
    {
        using var host = HeadlessHost.Create();
        var (input, _, _) = MakeField();
        host.RunFrames(1);
        host.Pointer.Tap(OnField);
        host.Keyboard.Type("abcdef");
        var label = input.TextLabel!;
        var left = label.RectTransform.ScreenRect.X;
        // 18 units per character: the gap after "ab" is 36 units in, the press lands nearer to it than to the next
        host.Pointer.Tap(new Vector2(left + 40f, 640f));
        Assert.True(input.IsFocused);
        Assert.Equal(2, input.CaretPosition);

        // the field's text area is 528 units wide, room for 29 characters
        host.Keyboard.Press(Key.End);
        // With the six letters already there the text is 46 characters, 828 units at 18 each, far
        // over the 528 that fit. The label has to slide left to keep the caret inside the field,
        // and Home must bring it back to the position stored in left.
        host.Keyboard.Type(new string('x', 40));
        var caret = input.TextLabel!.Transform.Find("Caret")!.SceneObject.GetComponent<RectTransform>()!;
        var field = input.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(caret.ScreenRect.Center.X, field.X, field.XMax);
        host.Keyboard.Press(Key.Home);
        host.RunFrames(1);
        Assert.Equal(left, label.RectTransform.ScreenRect.X, 2);
    }
}
