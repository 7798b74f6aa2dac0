/*
 * Checks that a world-space button hidden in part by a mask is treated alike by the control map,
 * the draw list and pointer presses. Label builds the camera, the canvas, the masked window and
 * the button, and hands back a reader for the click count. ScreenBounds works out from the pose
 * constants where a canvas rectangle lands on the screen, so the expected values do not come from
 * the canvas code under test. A frame is run after the scene is built or moved and before anything
 * is read from the UI system.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Xunit;

namespace Darkroom.Engine.Tests.UI;

/// <summary>
/// A book's label seen in perspective: a world-space canvas of 200 × 100 units (0.01 world units each) 5 units
/// in front of the main camera, turned 30° about +y. A masked window covers its left half (canvas x −100 … 0);
/// a 60 × 40 button sits on the window's right edge, so only its left half (x −30 … 0) shows.
/// </summary>
public class WorldCanvasTests
{
    /// <summary>
    /// Turn and LabelPosition both place the holder and feed ScreenBounds. ScreenBounds does not
    /// read the transform, so its results hold just while the label stays at this pose.
    /// </summary>
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
    private static readonly Vector3 LabelPosition = new(0f, 0f, 5f);

    [Fact]
    public void A_clipped_world_space_button_is_mapped_drawn_and_pressed_only_where_it_shows()
    {
        using var host = HeadlessHost.Create();
        var label = Label(out var camera, out var button, out var clicks);
        host.RunFrames(1);

        // where the shown half's corners land, from the label's pose alone
        var expected = ScreenBounds(camera, new Rect(-30f, -20f, 30f, 40f));
        var controls = new List<UiControlInfo>();
        UiSystem.Of(host.Runtime).CollectControls(controls);
        var info = Assert.Single(controls);
        Assert.True(info.Visible);
        AssertRect(expected, info.ScreenRect);

        var drawn = new UiDrawList();
        drawn.Collect(UiSystem.Of(host.Runtime));
        var face = Assert.Single(drawn.Items.ToArray(), i => i.Graphic.SceneObject == button.SceneObject);
        Assert.True(face.IsClipped);
        // The clip is in canvas units, not pixels: it is the window's own rectangle, x −100 to 0
        // and y −50 to 50.
        AssertRect(new Rect(-100f, -50f, 100f, 100f), face.Clip);

        host.Pointer.Tap(expected.Center);
        Assert.Equal(1, clicks());
        // inside the button's own rectangle, but beyond the window's edge
        host.Pointer.Tap(ScreenBounds(camera, new Rect(10f, -5f, 10f, 10f)).Center);
        Assert.Equal(1, clicks());
        // Canvas x 10 to 20 lies within the button's −30 to 30 but past the window's edge at 0.
        // The null also shows that no other graphic takes the press there.
        Assert.Null(UiSystem.Of(host.Runtime).Raycast(ScreenBounds(camera, new Rect(10f, -5f, 10f, 10f)).Center));
    }

    [Fact]
    public void A_world_space_control_behind_the_camera_is_not_on_the_map_nor_pressable()
    {
        using var host = HeadlessHost.Create();
        var label = Label(out var camera, out _, out var clicks);
        // Negating the position puts the label 5 units behind the camera. The control is still
        // collected, but marked as not visible.
        label.Transform.Position = -LabelPosition;
        host.RunFrames(1);

        var controls = new List<UiControlInfo>();
        UiSystem.Of(host.Runtime).CollectControls(controls);
        Assert.False(Assert.Single(controls).Visible);
        host.Pointer.Tap(new Vector2(360f, 640f));
        Assert.Equal(0, clicks());
    }

    private static Canvas Label(out Camera camera, out Button button, out Func<int> clicks)
    {
        camera = new SceneObject("Menu Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var holder = new SceneObject("Book");
        holder.Transform.Position = LabelPosition;
        holder.Transform.Rotation = Turn;
        // no event camera: the main camera serves
        var canvas = Ui.WorldCanvas("Label", holder.Transform, new Vector2(200f, 100f), 0.01f);
        var window = Ui.Panel(canvas, "Window", Color.White);
        window.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        window.SceneObject.AddComponent<RectMask>();
        // A lambda cannot capture an out parameter, so the count lives in a local that the
        // button's handler and the clicks reader share; each call of clicks gives the current
        // number.
        var count = 0;
        button = Ui.Button(window, "Buy", "Buy", () => count++);
        // The centre pivot sets the button astride the window's right edge, 30 units to each side,
        // so the mask cuts it in half.
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(60f, 40f), pivot: new Vector2(0.5f));
        clicks = () => count;
        return canvas;
    }

    private static Rect ScreenBounds(Camera camera, Rect canvasRect)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { canvasRect.Min, canvasRect.Max, new Vector2(canvasRect.X, canvasRect.YMax), new Vector2(canvasRect.XMax, canvasRect.Y) })
        {
            // Corner (−30, −20) scales to (−0.3, −0.2, 0), turns to about (−0.26, −0.2, 0.15) and
            // lands at z 5.15. The two sides differ in depth, so the rectangle shows as a
            // trapezoid and all four corners are needed for its bounds.
            var world = LabelPosition + Vector3.Transform(new Vector3(corner * 0.01f, 0f), Turn);
            var screen = camera.WorldToScreenPoint(world);
            min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
            max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
