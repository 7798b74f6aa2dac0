/*
 * Checks which control the UI system reports as hovered while a simulated pointer moves over a
 * button, a text input and empty space. The pointer is moved first and one frame is run before
 * HoveredControl is read.
 */
using System.Numerics;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Xunit;

namespace Darkroom.Engine.Tests.UI;

public sealed class HoveredControlTests
{
    [Fact]
    public void The_hovered_control_is_the_interactable_button_under_the_pointer_even_over_its_label()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var button = Ui.Button(canvas, "Ok", "OK");
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 120f));
        var input = Ui.TextInput(canvas, "Prompt");
        // Centred 300 above the middle, the input spans y 900 to 980, clear of the button's 580 to
        // 700, so each point below can hit one control at most.
        input.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(300f, 80f));
        var system = UiSystem.Of(host.Runtime);

        (Vector2 At, Selectable? Expected)[] cases =
        [
            (new Vector2(360f, 640f), button),
            (new Vector2(360f, 940f), input),
            (new Vector2(50f, 50f), null),
        ];
        foreach (var (at, expected) in cases)
        {
            host.Pointer.MoveTo(at);
            host.RunFrames(1);
            // Assert.Same also accepts null against null, so the empty spot goes through the same
            // check.
            Assert.Same(expected, system.HoveredControl);
        }

        // The pointer was left on the empty spot, so it goes back over the button; the null below
        // then comes from the button being disabled, not from a miss.
        button.Interactable = false;
        host.Pointer.MoveTo(new Vector2(360f, 640f));
        host.RunFrames(1);
        Assert.Null(system.HoveredControl);
    }
}
