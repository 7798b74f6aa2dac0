/*
 * Checks how keyboard focus travels through the UI on a headless host: which controls Tab reaches
 * and in what order, when the focus ring shows, how an open popup confines the focus, and which
 * keys act on the focused control. Each test builds its canvas and runs a frame before it reads
 * the tab order or sends input, then compares names after keys and taps fed through the host.
 * Buttons append their name to the test's pressed list when they fire, so a press is observed
 * through its callback.
 */
using System.Numerics;
using Darkroom.Engine.Input;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI;

using KitParts = Darkroom.Engine.UI.Kit.Kit;

public sealed class KeyboardFocusTests
{
    // on a 720 × 1280 window one canvas unit is one pixel; positions are from the lower-left corner
    private static Button At(Component parent, string name, float x, float y, List<string> pressed)
    {
        // The name doubles as the label, so a test can find the button by its Name or by the Text
        // that CollectControls reports.
        var button = Ui.Button(parent, name, name, () => pressed.Add(name));
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(x, y), new Vector2(100f, 80f), new Vector2(0.5f, 0.5f));
        return button;
    }

    /// <summary>
    /// Shift is fed as a raw key so that it stays down while Tab is pressed. The frame after the
    /// release lets the UI see Shift up before the next key; Press needs no such frame, as its
    /// effect can be read straight after it.
    /// </summary>
    private static void ShiftTab(HeadlessHost host)
    {
        host.Runtime.Keyboard.FeedKey(Key.LeftShift, true);
        host.Keyboard.Press(Key.Tab);
        host.Runtime.Keyboard.FeedKey(Key.LeftShift, false);
        host.RunFrames(1);
    }

    [Fact]
    public void Tab_walks_rows_top_to_bottom_and_left_to_right_skipping_what_cannot_be_pressed_and_wraps_both_ways()
    {
        using var host = HeadlessHost.Create();
        var pressed = new List<string>();
        var canvas = Ui.ScreenCanvas();
        // built out of order, one row a little uneven, as real screens are
        At(canvas, "Done", 360f, 100f, pressed);
        At(canvas, "Undo", 500f, 300f, pressed);
        At(canvas, "Pen", 200f, 310f, pressed);
        At(canvas, "Home", 80f, 1200f, pressed);
        // Three buttons that must be left out, each for its own reason: inactive, not
        // interactable, and at x = 2000 on a window 720 wide.
        At(canvas, "Hidden", 300f, 700f, pressed).SceneObject.SetActive(false);
        At(canvas, "Locked", 400f, 700f, pressed).Interactable = false;
        At(canvas, "Off screen", 2000f, 700f, pressed);
        var ui = UiSystem.Of(host.Runtime);
        host.RunFrames(1);

        // Home is highest at 1200; Pen and Undo share the row near 300 and go by x, 200 before
        // 500; Done is last at 100.
        Assert.Equal(["Home", "Pen", "Undo", "Done"], ui.TabOrder().Select(c => c.Name));
        var seen = new List<string>();
        // Five presses over four controls: the first lands on Home because nothing had focus, the
        // fifth wraps round to it again.
        for (var i = 0; i < 5; i++)
        {
            host.Keyboard.Press(Key.Tab);
            seen.Add(ui.ShownKeyboardFocus!.Name);
        }
        Assert.Equal(["Home", "Pen", "Undo", "Done", "Home"], seen);
        // Home is the first control, so going back from it has to wrap to the last.
        ShiftTab(host);
        Assert.Equal("Done", ui.ShownKeyboardFocus!.Name);

        // Enter and Space each fire the focused button once, hence two entries for Done.
        host.Keyboard.Press(Key.Enter);
        host.Keyboard.Press(Key.Space);
        Assert.Equal(["Done", "Done"], pressed);
        Assert.False(host.Runtime.Keyboard.IsPressed(Key.Enter));
    }

    [Fact]
    public void A_pointer_press_hides_the_ring_until_the_next_Tab_which_shows_it_where_the_focus_was()
    {
        using var host = HeadlessHost.Create();
        var pressed = new List<string>();
        var canvas = Ui.ScreenCanvas();
        At(canvas, "First", 100f, 1000f, pressed);
        At(canvas, "Second", 100f, 800f, pressed);
        var ui = UiSystem.Of(host.Runtime);
        var ring = FocusRing.Create();
        host.RunFrames(1);
        Assert.Null(ring.Around);

        host.Keyboard.Press(Key.Tab);
        host.Keyboard.Press(Key.Tab);
        Assert.Equal("Second", ring.Around!.Name);
        var controls = new List<UiControlInfo>();
        ui.CollectControls(controls);
        Assert.Equal(["Second"], controls.Where(c => c.Focused).Select(c => c.Text));

        // The tap lands far from both buttons, which sit near x = 100, so an entry in pressed
        // could only come from the Enter that follows.
        host.Pointer.Tap(new Vector2(600f, 200f));
        Assert.Null(ui.ShownKeyboardFocus);
        Assert.Null(ring.Around);
        host.Keyboard.Press(Key.Enter);
        Assert.Empty(pressed);
        // The list still holds the focused Second from the earlier call, so this check also relies
        // on CollectControls replacing old entries.
        ui.CollectControls(controls);
        Assert.DoesNotContain(controls, c => c.Focused);

        // One Tab restores the ring on Second; had it moved on as well, the ring would have
        // wrapped to First.
        host.Keyboard.Press(Key.Tab);
        Assert.Equal("Second", ring.Around!.Name);
    }

    [Fact]
    public void A_popup_keeps_the_focus_on_its_card_while_it_is_up()
    {
        using var host = HeadlessHost.Create();
        var pressed = new List<string>();
        var screen = Ui.ScreenCanvas("Screen");
        At(screen, "Behind", 360f, 1100f, pressed);
        var popup = KitParts.Popup("Question", new Vector2(500f, 300f));
        // Yes is created first but placed to the right at +110, with No at −110, so the expected
        // order No, Yes proves that position decides and not creation.
        var yes = KitParts.PrimaryButton(popup.Card!, "Yes", "Yes", onClick: () => pressed.Add("Yes"), size: new Vector2(200f, 90f));
        yes.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), new Vector2(110f, 0f), new Vector2(200f, 90f));
        var no = KitParts.SecondaryButton(popup.Card!, "No", "No", onClick: () => pressed.Add("No"), size: new Vector2(200f, 90f));
        no.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), new Vector2(-110f, 0f), new Vector2(200f, 90f));
        var ui = UiSystem.Of(host.Runtime);
        host.RunFrames(1);
        Assert.Equal(["Behind"], ui.TabOrder().Select(c => c.Name));

        popup.Show();
        host.RunFrames(2);
        Assert.Equal(["No", "Yes"], ui.TabOrder().Select(c => c.Name));
        // The presses go No, Yes, No: the third wraps within the card and does not reach Behind.
        for (var i = 0; i < 3; i++) host.Keyboard.Press(Key.Tab);
        Assert.Equal("No", ui.ShownKeyboardFocus!.Name);
        host.Keyboard.Press(Key.Space);
        Assert.Equal(["No"], pressed);

        popup.SceneObject.SetActive(false);
        host.RunFrames(1);
        host.Keyboard.Press(Key.Tab);
        Assert.Equal("Behind", ui.ShownKeyboardFocus!.Name);
    }

    [Fact]
    public void A_focused_slider_moves_a_tenth_with_the_arrow_keys_and_a_focused_text_field_takes_the_typing()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var track = Ui.Image(canvas, "Track");
        // The track lies above the text field, at 1000 against 600, so the first Tab reaches the
        // slider and the second the field.
        track.RectTransform.Place(Vector2.Zero, new Vector2(360f, 1000f), new Vector2(300f, 40f));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.SetValueWithoutNotify(0.5f);
        var input = Ui.TextInput(canvas, "Name");
        input.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(360f, 600f), new Vector2(300f, 80f));
        var ui = UiSystem.Of(host.Runtime);
        host.RunFrames(1);

        host.Keyboard.Press(Key.Tab);
        // From 0.5, two steps of 0.1 give 0.7, compared to four decimals because float steps are
        // inexact.
        host.Keyboard.Press(Key.Right);
        host.Keyboard.Press(Key.Right);
        Assert.Equal(0.7f, slider.Value, 4);
        host.Keyboard.Press(Key.Tab);
        Assert.Same(input, ui.Focused);
        host.Keyboard.Type("ok");
        Assert.Equal("ok", input.Text);
        // Tab must also take the field out of Focused, or later typing would still go into it.
        host.Keyboard.Press(Key.Tab);
        Assert.Null(ui.Focused);
    }
}
