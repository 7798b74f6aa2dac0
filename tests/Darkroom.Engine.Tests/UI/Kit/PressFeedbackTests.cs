/*
 * Checks how a kit button's drawn scale and tint answer to the pointer: press, hover, release, and
 * interruptions in between. Each test creates a host, then calls MakeButton, then drives the
 * pointer and steps frames so that the animation can advance. The scale is read from
 * RectTransform.VisualScale, which affects the drawing and not the layout rectangle.
 */
using System.Numerics;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI.Kit;

using Kit = Darkroom.Engine.UI.Kit.Kit;

public class PressFeedbackTests
{
    /// <summary>
    /// The middle of the screen, where MakeButton centres its 300 × 100 button: it spans 210 to 510
    /// by 590 to 690, so Outside is well clear of it.
    /// </summary>
    private static readonly Vector2 Inside = new(360f, 640f);
    private static readonly Vector2 Outside = new(100f, 100f);

    /// <summary>
    /// Needs an existing host, as the canvas is created without naming one.
    /// </summary>
    private static Button MakeButton(Action? onClick = null)
    {
        var button = Kit.PrimaryButton(Ui.ScreenCanvas(), "Go", "Go", IconKind.Done, onClick);
        button.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 100f));
        return button;
    }

    [Fact]
    public void A_held_button_shrinks_and_springs_back_to_exactly_1_when_released_outside()
    {
        using var host = HeadlessHost.Create();
        var clicks = 0;
        var button = MakeButton(() => clicks++);
        var rect = button.RectTransform;
        host.RunFrames(1);
        var before = rect.ScreenRect;

        host.Pointer.Press(Inside);
        host.RunFrames(20);
        // Compared to two decimals only, because the scale may still be settling after 20 frames.
        // The resting checks further down ask for exact values.
        Assert.Equal(Theme.Current.Motion.PressedScale, rect.VisualScale, 2);
        // only the drawing shrinks: the rectangle and its hit area stay
        Assert.Equal(before, rect.ScreenRect);

        // The pointer leaves before the release, so the button must spring back without counting a
        // click.
        host.Pointer.DragTo(Outside, frames: 3);
        host.Pointer.Release();
        var overshot = false;
        for (var i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            overshot |= rect.VisualScale > 1f;
        }
        Assert.Equal(1f, rect.VisualScale);
        Assert.True(overshot, "the spring came back without its little bounce");
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_grows_under_the_pointer_and_rests_at_1_when_it_leaves()
    {
        using var host = HeadlessHost.Create();
        var rect = MakeButton().RectTransform;
        host.RunFrames(1);
        host.Pointer.MoveTo(Inside);
        host.RunFrames(40);
        // Exact equality: the scale has to land on the theme's value, not just come close to it.
        Assert.Equal(Theme.Current.Motion.HoverScale, rect.VisualScale);
        host.Pointer.MoveTo(Outside);
        host.RunFrames(40);
        Assert.Equal(1f, rect.VisualScale);
    }

    /// <summary>
    /// The text reaches the test as why and serves as the failure message; the action is the
    /// interruption itself.
    /// </summary>
    public static TheoryData<string, Action<Button>> Interruptions => new()
    {
        { "object deactivated", b => b.SceneObject.SetActive(false) },
        { "component disabled", b => b.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_press_interrupted_mid_way_leaves_the_button_at_rest_at_once(string why, Action<Button> interrupt)
    {
        using var host = HeadlessHost.Create();
        var button = MakeButton();
        host.RunFrames(1);
        host.Pointer.Press(Inside);
        host.RunFrames(3);
        // Makes sure that the press has begun to shrink the button; otherwise the check after the
        // interruption would prove nothing.
        Assert.True(button.RectTransform.VisualScale < 1f, why);

        interrupt(button);
        // No frame runs in between, so the reset has to happen within the interruption itself.
        Assert.Equal(1f, button.RectTransform.VisualScale);
        host.Pointer.MoveTo(Outside);
        host.Pointer.Release();
        // Both switches are set back whichever one was used. The button must then stay at 1 and
        // not resume the old press.
        button.SceneObject.SetActive(true);
        button.Enabled = true;
        host.RunFrames(30);
        Assert.Equal(1f, button.RectTransform.VisualScale);
    }

    [Fact]
    public void A_button_made_not_interactable_while_held_springs_back_and_shows_the_disabled_tint()
    {
        using var host = HeadlessHost.Create();
        var button = MakeButton();
        host.RunFrames(1);
        host.Pointer.Press(Inside);
        host.RunFrames(5);
        // The pointer is still down and over the button here, so only the loss of interactability
        // can end the press.
        button.Interactable = false;
        host.RunFrames(60);
        Assert.Equal(1f, button.RectTransform.VisualScale);
        Assert.Equal(Theme.Current.ControlTints.Disabled, button.TargetGraphic!.Tint);
        host.Pointer.Release();
    }
}
