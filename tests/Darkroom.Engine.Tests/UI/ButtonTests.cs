/*
 * Drives buttons with a simulated pointer in a headless host and checks when they click, which one
 * takes a press and how they are tinted. A test creates the host first, then builds its buttons,
 * runs a frame and only then moves or presses the pointer. MakeButton supplies one button in the
 * middle of the window together with a click counter. PointerWatcher plays the part of game code
 * that reads the pointer directly, past the UI.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class ButtonTests
{
    // on a 720 × 1280 window the canvas scale is 1, so canvas units are pixels
    private static readonly Vector2 Inside = new(360f, 640f);
    /// <summary>
    /// The button from MakeButton is 200 × 100 around the centre (360, 640), so it covers x 260 to
    /// 460 and y 590 to 690, well away from this point.
    /// </summary>
    private static readonly Vector2 Outside = new(100f, 100f);

    /// <summary>
    /// The count is returned as a function because the handler goes on raising the captured local;
    /// a plain int would stay at 0.
    /// </summary>
    private static (Button Button, Func<int> Clicks) MakeButton()
    {
        var canvas = Ui.ScreenCanvas();
        var clicks = 0;
        var button = Ui.Button(canvas, "Ok", "OK", () => clicks++);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        return (button, () => clicks);
    }

    [Fact]
    public void A_button_clicks_on_release_inside_only_when_the_press_began_on_it()
    {
        using var host = HeadlessHost.Create();
        var (_, clicks) = MakeButton();
        host.RunFrames(1);

        host.Pointer.Press(Inside);
        // Checked between press and release, since the press alone must not click.
        Assert.Equal(0, clicks());
        host.Pointer.Release();
        Assert.Equal(1, clicks());

        // the press began elsewhere: sliding onto the button and releasing there does not click
        host.Pointer.Press(Outside);
        host.Pointer.DragTo(Inside, frames: 5);
        host.Pointer.Release();
        Assert.Equal(1, clicks());

        // pressed on it, released outside: no click either
        host.Pointer.Press(Inside);
        host.Pointer.DragTo(Outside, frames: 5);
        host.Pointer.Release();
        Assert.Equal(1, clicks());

        // leaving and coming back before the release still clicks
        host.Pointer.Press(Inside);
        host.Pointer.DragTo(Outside, frames: 3);
        // Ten units right of the centre is still on the button, whose half width is 100, so the
        // click counts even though the pointer comes back to another spot.
        host.Pointer.DragTo(Inside + new Vector2(10f, 0f), frames: 3);
        host.Pointer.Release();
        Assert.Equal(2, clicks());
    }

    /// <summary>
    /// The label becomes the failure message. The two group rows put a CanvasGroup on the button's
    /// parent, which shows that settings higher in the tree also stop the pointer.
    /// </summary>
    public static TheoryData<string, Action<Button>> Disablers => new()
    {
        { "not interactable", b => b.Interactable = false },
        { "object inactive", b => b.SceneObject.SetActive(false) },
        { "component disabled", b => b.Enabled = false },
        { "group not interactable", b => b.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false },
        { "group lets raycasts through", b => b.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false },
    };

    [Theory]
    [MemberData(nameof(Disablers))]
    public void A_button_that_cannot_be_used_ignores_the_pointer(string why, Action<Button> disable)
    {
        using var host = HeadlessHost.Create();
        var (button, clicks) = MakeButton();
        host.RunFrames(1);
        // Applied after a frame has run, so a button that was already live has to stop reacting.
        disable(button);
        host.Pointer.Tap(Inside);
        host.RunFrames(1);
        Assert.True(clicks() == 0, why);
    }

    [Fact]
    public void Turning_interactable_off_between_press_and_release_cancels_the_click()
    {
        using var host = HeadlessHost.Create();
        var (button, clicks) = MakeButton();
        host.RunFrames(1);
        host.Pointer.Press(Inside);
        // The press was accepted, so this checks that the button's state counts again at release.
        button.Interactable = false;
        host.Pointer.Release();
        Assert.Equal(0, clicks());
        Assert.Equal(SelectableState.Disabled, button.State);
    }

    [Fact]
    public void The_topmost_button_takes_the_press_and_the_game_still_sees_the_pointer()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var below = 0;
        var above = 0;
        // Both buttons share the centre and the one added later lies on top. A tap 100 units off
        // centre on both axes is inside this one's half size of 150 but outside the other's 50, so
        // only this one gets it.
        Ui.Button(canvas, "Below", "", () => below++).GetComponent<RectTransform>()!.SizeDelta = new Vector2(300f, 300f);
        Ui.Button(canvas, "Above", "", () => above++).GetComponent<RectTransform>()!.SizeDelta = new Vector2(100f, 100f);
        var overlay = Ui.ScreenCanvas("Overlay", sortingOrder: 5);
        var covering = 0;
        var cover = Ui.Button(overlay, "Cover", "", () => covering++);
        // Placed in the corner, clear of the centred buttons, so the tap at (10, 10) reaches only
        // this one.
        cover.GetComponent<RectTransform>()!.Place(new Vector2(0f), Vector2.Zero, new Vector2(50f, 50f));
        var gameSawPress = false;
        var watcher = new SceneObject("Game").AddComponent(new PointerWatcher(() => gameSawPress = true));
        host.RunFrames(1);

        host.Pointer.Tap(Inside);
        Assert.Equal((0, 1), (below, above));
        // A button taking the press hides it from the buttons beneath, not from components that
        // read Pointer themselves.
        Assert.True(gameSawPress, "raw pointer input stays global");

        host.Pointer.Tap(Inside + new Vector2(100f, 100f));
        Assert.Equal((1, 1), (below, above));

        host.Pointer.Tap(new Vector2(10f, 10f));
        Assert.Equal(1, covering);
        Assert.NotNull(watcher);
    }

    [Fact]
    public void The_button_tints_its_image_by_state()
    {
        using var host = HeadlessHost.Create();
        var (button, _) = MakeButton();
        var image = button.GetComponent<Image>()!;
        // The pointer starts away from the button, or the highlighted tint would show in place of
        // the normal one.
        host.Pointer.MoveTo(Outside);
        host.RunFrames(1);
        Assert.Equal(button.Colors.Normal, image.Tint);
        host.Pointer.MoveTo(Inside);
        host.RunFrames(1);
        Assert.Equal(button.Colors.Highlighted, image.Tint);
        host.Pointer.Press(Inside);
        Assert.Equal(button.Colors.Pressed, image.Tint);
        host.Pointer.Release();
        button.Interactable = false;
        // No frame is run after the switch, so the tint has to change as soon as Interactable is
        // set.
        Assert.Equal(button.Colors.Disabled, image.Tint);
    }

    private sealed class PointerWatcher(Action onPress) : Component
    {
        protected override void Update()
        {
            // Reads the shared Pointer during its own update and does not ask whether a button has
            // used the press.
            if (Pointer.Pressed) onPress();
        }
    }
}
