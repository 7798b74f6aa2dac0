/*
 * Checks scrolling by drag, glide, wheel and direct assignment, first on a vertical list on a
 * screen canvas, then on a horizontal row on a world canvas. MakeList builds the list, and the
 * tests feed the simulated pointer and compare the content's AnchoredPosition and the scroll's
 * Velocity. The list's content is 2200 units taller than its view, so y runs from 0 at the top to
 * 2200 at the end, while the normalized position runs from 1 down to 0. A few frames are run first
 * where the test depends on pointer input or gliding.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>
    /// The middle of the default window, which lies inside the list, so a press here lands on its
    /// content.
    /// </summary>
    private static readonly Vector2 Centre = new(360f, 640f);

    /// <summary>A 600 × 800 vertical list in the middle of the screen whose content is 600 × 3000.</summary>
    private static ScrollRect MakeList(ScrollMovement movement = ScrollMovement.Elastic)
    {
        var canvas = Ui.ScreenCanvas();
        var scroll = Ui.ScrollView(canvas, "List", new Vector2(600f, 3000f), horizontal: false, vertical: true);
        scroll.MovementType = movement;
        // the content is the drag surface wherever no child covers it
        scroll.Content!.SceneObject.AddComponent<Image>().Color = new Darkroom.Engine.Mathematics.Color(1f, 1f, 1f, 0.1f);
        return scroll;
    }

    [Fact]
    public void A_drag_moves_the_content_and_the_release_keeps_a_velocity_that_glides_to_rest()
    {
        using var host = HeadlessHost.Create();
        var scroll = MakeList();
        var content = scroll.Content!;
        host.RunFrames(1);

        host.Pointer.Press(Centre);
        host.Pointer.DragTo(Centre + new Vector2(0f, 300f), frames: 10);
        Assert.True(scroll.IsDragging);
        // the first 10 pixels only start the drag, then the content follows the finger exactly
        Assert.Equal(300f - 30f, content.AnchoredPosition.Y, 1);
        host.Pointer.Release();
        var released = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        // The finger moved at 30 pixels a frame, or 1800 a second; the wide bound leaves room for
        // smoothing.
        Assert.True(speed > 1000f, $"speed {speed}");
        Assert.Equal(0f, scroll.Velocity.X);

        host.RunFrames(10);
        Assert.True(content.AnchoredPosition.Y > released + 100f);
        Assert.True(scroll.Velocity.Y < speed, "the glide slows down");
        // Velocity has to reach exactly zero and not just become small, since that is the sign
        // that the glide is over.
        Assert.True(host.RunUntil(() => scroll.Velocity == Vector2.Zero, 600), "the glide comes to rest");
        var rest = content.AnchoredPosition.Y;
        host.RunFrames(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        // The upper limit is the far edge, 3000 - 800, which an elastic list must not rest beyond.
        Assert.InRange(rest, released + 300f, 2200f);
    }

    [Fact]
    public void An_elastic_list_springs_back_inside_its_edges_and_a_clamped_one_stops_at_them()
    {
        using var host = HeadlessHost.Create();
        var elastic = MakeList(ScrollMovement.Elastic);
        host.RunFrames(1);
        // dragging down at the top pulls the content past its edge with resistance
        host.Pointer.Press(Centre);
        host.Pointer.DragTo(Centre - new Vector2(0f, 400f), frames: 10);
        var stretched = elastic.Content!.AnchoredPosition.Y;
        // The finger travels 400 down, but resistance keeps the content within 200 of the edge.
        Assert.InRange(stretched, -200f, -1f);
        host.Pointer.Release();
        Assert.True(host.RunUntil(() => MathF.Abs(elastic.Content.AnchoredPosition.Y) < 0.01f, 120), "springs back to the top");
        Assert.Equal(1f, elastic.VerticalNormalizedPosition, 3);
        // The using declaration disposes this host again when the method ends, so Dispose has to
        // accept a second call.
        host.Dispose();

        using var host2 = HeadlessHost.Create();
        var clamped = MakeList(ScrollMovement.Clamped);
        host2.RunFrames(1);
        host2.Pointer.Press(Centre);
        host2.Pointer.DragTo(Centre - new Vector2(0f, 400f), frames: 10);
        Assert.Equal(0f, clamped.Content!.AnchoredPosition.Y);
        host2.Pointer.Release();
        // This speed would cover more than 1600 units a frame, so the far edge at 2200 is reached
        // well within the 30 frames.
        clamped.Velocity = new Vector2(0f, 100000f);
        host2.RunFrames(30);
        Assert.Equal(2200f, clamped.Content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, clamped.VerticalNormalizedPosition, 3);
        // Hitting the edge must also clear the velocity, otherwise the list would keep pushing
        // against it.
        Assert.Equal(Vector2.Zero, clamped.Velocity);
    }

    [Fact]
    public void A_disabled_list_ignores_drags_and_stops_gliding()
    {
        using var host = HeadlessHost.Create();
        var scroll = MakeList();
        host.RunFrames(1);
        scroll.Velocity = new Vector2(0f, 2000f);
        host.RunFrames(5);
        Assert.True(scroll.Content!.AnchoredPosition.Y > 0f);
        scroll.Enabled = false;
        var at = scroll.Content.AnchoredPosition.Y;
        host.RunFrames(5);
        Assert.Equal(at, scroll.Content.AnchoredPosition.Y);
        // Disabling drops the velocity as well as the movement, so enabling the list later does
        // not resume the old glide.
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        host.Pointer.Press(Centre);
        host.Pointer.DragTo(Centre + new Vector2(0f, 300f), frames: 10);
        host.Pointer.Release();
        host.RunFrames(5);
        Assert.Equal(at, scroll.Content.AnchoredPosition.Y);

        scroll.Enabled = true;
        host.Pointer.Press(Centre);
        host.Pointer.DragTo(Centre + new Vector2(0f, 300f), frames: 10);
        host.Pointer.Release();
        // The same drag now counts: about 270 units of following, with 200 as a loose lower bound.
        Assert.True(scroll.Content.AnchoredPosition.Y > at + 200f);
    }

    [Fact]
    public void Setting_the_velocity_starts_a_glide_and_zero_stops_it()
    {
        using var host = HeadlessHost.Create();
        // Without edges, the movement depends on the velocity alone.
        var scroll = MakeList(ScrollMovement.Unrestricted);
        var moves = 0;
        scroll.OnValueChanged.AddListener(_ => moves++);
        host.RunFrames(1);
        scroll.Velocity = new Vector2(0f, 600f);
        host.RunFrames(1);
        // The velocity decays before it is applied: 600 · 0.135^(1/60) / 60 ≈ 9.67 units in the
        // first frame, rather than 10.
        Assert.Equal(600f * 0.135f.Pow(1f / 60f) / 60f, scroll.Content!.AnchoredPosition.Y, 2);
        // The listener was added before the first, idle frame, so a count of one also shows that a
        // list at rest raises no event.
        Assert.Equal(1, moves);
        scroll.Velocity = Vector2.Zero;
        var at = scroll.Content.AnchoredPosition.Y;
        host.RunFrames(5);
        Assert.Equal(at, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Normalized_position_reads_and_moves_the_content()
    {
        using var host = HeadlessHost.Create();
        var scroll = MakeList();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // Assigning the position moves the content at once; no frame is needed.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(2200f, scroll.Content!.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1100f, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_and_does_not_click()
    {
        using var host = HeadlessHost.Create();
        var scroll = MakeList();
        var clicks = 0;
        var button = Ui.Button(scroll.Content!, "Item", "Item", () => clicks++);
        // The button's centre is 400 below the content's top, which puts it at the middle of the
        // view before any scrolling.
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(600f, 200f), pivot: new Vector2(0.5f, 0.5f));
        host.RunFrames(1);
        var onButton = button.GetComponent<RectTransform>()!.ScreenRect.Center;

        host.Pointer.Press(onButton);
        host.Pointer.DragTo(onButton + new Vector2(0f, 80f), frames: 8);
        host.Pointer.Release();
        // The button moved along with the finger and is still under it at the release, so it is
        // the drag that cancels the click, not a release outside.
        Assert.Equal(0, clicks);
        Assert.True(scroll.Content!.AnchoredPosition.Y > 50f);

        // The glide is stopped so that the button holds still between reading its rectangle and
        // tapping it.
        scroll.Velocity = Vector2.Zero;
        host.RunFrames(1);
        host.Pointer.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer()
    {
        using var host = HeadlessHost.Create();
        var scroll = MakeList(ScrollMovement.Clamped);
        // Starting halfway leaves 1100 units in both directions, so the clamp does not cut the
        // wheel step short.
        scroll.VerticalNormalizedPosition = 0.5f;
        host.Pointer.MoveTo(Centre);
        host.Runtime.Pointer.FeedScroll(-2f);
        host.RunFrames(1);
        // A negative wheel value moves towards the end of the list, by ScrollSensitivity units for
        // each step.
        Assert.Equal(1100f + 2f * scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 2);
    }
}

public class WorldScrollTests
{
    [Fact]
    public void A_row_on_a_world_canvas_follows_the_finger_in_world_units_and_keeps_its_velocity()
    {
        using var host = HeadlessHost.Create();
        // orthographic camera, 100 pixels per world unit, looking down +z at a canvas 5 units away
        var camera = new Darkroom.Engine.Scene.SceneObject("Camera").AddComponent<Darkroom.Engine.Rendering.Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 6.4f;
        var menu = new Darkroom.Engine.Scene.SceneObject("Menu");
        menu.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var canvas = Ui.WorldCanvas("Books", menu.Transform, new Vector2(7f, 2f), 1f, camera);
        var scroll = Ui.ScrollView(canvas, "Row", new Vector2(10.7f, 2f), horizontal: true, vertical: false);
        scroll.GetComponent<RectTransform>()!.Stretch();
        // The row's content has no image of its own here, so the scroll view's image has to catch
        // the press.
        scroll.GetComponent<Image>()!.RaycastTarget = true;
        scroll.MovementType = ScrollMovement.Unrestricted;
        var book = new Darkroom.Engine.Scene.SceneObject("Book", scroll.Content!.Transform);
        book.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(1f, 0f), Vector2.Zero);
        host.RunFrames(1);
        var bookStart = book.Transform.Position.X;

        var start = new Vector2(360f, 640f);
        host.Pointer.Press(start);
        host.Pointer.DragTo(start - new Vector2(210f, 0f), frames: 21);
        // the drag starts 10 pixels in, then follows: 200 pixels are 2 world units
        Assert.Equal(-2f, scroll.Content!.AnchoredPosition.X, 3);
        // The book's world position is checked too, to show that the child really travels with the
        // content.
        Assert.Equal(bookStart - 2f, book.Transform.Position.X, 3);
        host.Pointer.Release();
        // 10 pixels a frame at 60 frames a second is 6 world units a second
        Assert.InRange(scroll.Velocity.X, -6.01f, -4f);
        scroll.Velocity = Vector2.Zero;
        var at = scroll.Content.AnchoredPosition.X;
        host.RunFrames(3);
        Assert.Equal(at, scroll.Content.AnchoredPosition.X);
    }
}

/// <summary>
/// Lets the glide test write its per-frame decay inline as a float. A negative base with a
/// fractional exponent gives NaN, as with MathF.Pow.
/// </summary>
internal static class FloatPower
{
    public static float Pow(this float x, float y) => MathF.Pow(x, y);
}
