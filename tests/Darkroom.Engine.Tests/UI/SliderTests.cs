/*
 * Checks that a slider turns pointer positions and assigned numbers into a value, and that its
 * fill and handle follow. Pointer input maps the x position along the track to a fraction, while
 * assignments go through the same range and rounding limits. The expected numbers rely on the
 * slider sitting in the middle of the screen.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Pressing_and_dragging_sets_the_value_and_moves_fill_and_handle()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var slider = Ui.Slider(canvas, "Volume");
        // a 400-wide track centred on the screen: x 160 … 560
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.RunFrames(1);

        host.Pointer.Press(new Vector2(260f, 640f));
        // A press on the track sets the value at once: (260 - 160) / 400 = 0.25.
        Assert.Equal(0.25f, slider.Value, 3);
        host.Pointer.DragTo(new Vector2(460f, 640f), frames: 4);
        Assert.Equal(0.75f, slider.Value, 3);
        host.Pointer.DragTo(new Vector2(900f, 640f), frames: 2);
        Assert.Equal(1f, slider.Value);
        host.Pointer.Release();
        host.Pointer.DragTo(new Vector2(160f, 640f), frames: 2);
        // After the release, pointer movement no longer changes the value.
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, values[^1]);

        slider.Value = 0.5f;
        Assert.Equal(new Vector2(0.5f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(360f, slider.HandleRect!.ScreenRect.Center.X, 2);
    }

    [Fact]
    public void The_value_is_clamped_rounded_and_the_slider_can_be_read_only()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var slider = Ui.Slider(canvas, "Count");
        // The maximum is raised first, because 2.5 would otherwise be clamped to the default top
        // of 1.
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Value = 2.5f;
        // A half goes to the even neighbour here, so 2.5 becomes 2.
        Assert.Equal(2f, slider.Value);
        slider.Value = 42f;
        Assert.Equal(10f, slider.Value);
        slider.NormalizedValue = 0.36f;
        Assert.Equal(4f, slider.Value);

        slider.Interactable = false;
        host.RunFrames(1);
        host.Pointer.Tap(new Vector2(540f, 640f));
        // If it were interactable, the tap at 0.95 of the track would give 10.
        Assert.Equal(4f, slider.Value);
    }
}
