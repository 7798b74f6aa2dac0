/*
 * Checks how canvases scale to the window and how anchors, pivots, offsets and parents turn into
 * rectangles. Most tests place nodes on a canvas and compare ScreenRect, in window pixels, with
 * CanvasRect or AnchoredPosition, in canvas units. The rectangles are read right after a change
 * without running a frame, so layout has to be up to date whenever it is asked for. Place uses the
 * anchor as the pivot unless a pivot is passed, which many of the expected numbers depend on.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class RectTransformTests
{
    // reference 720 × 1280 with shrink-to-fit: 360 × 640 halves everything, 1440 × 1280 keeps the height and widens the canvas
    [Theory]
    [InlineData(720, 1280, 1f, 720f, 1280f)]
    [InlineData(360, 640, 0.5f, 720f, 1280f)]
    [InlineData(1440, 1280, 1f, 1440f, 1280f)]
    [InlineData(720, 640, 0.5f, 1440f, 1280f)]
    public void A_shrink_to_fit_canvas_keeps_the_whole_reference_area_visible(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var host = HeadlessHost.Create(width: width, height: height);
        var canvas = Ui.ScreenCanvas();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.RectTransform.Size);
        Assert.Equal(new Rect(0f, 0f, width, height), canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void A_canvas_configured_before_it_is_added_fits_the_window_when_it_wakes()
    {
        using var host = HeadlessHost.Create(width: 360, height: 640);
        var holder = new SceneObject("Holder");
        // The parent's scale of 2 must not leak into a screen canvas, whose rectangle still has to
        // match the window exactly.
        holder.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var o = new SceneObject("Menu", holder.Transform);
        // The settings are made on the component before it joins the object, so the fit done on
        // adding must already use them.
        var canvas = o.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, SortingOrder = 3 });
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Rect(0f, 0f, 360f, 640f), canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void Match_width_or_height_blends_the_two_scales()
    {
        // Against the 720 × 1280 reference the width scale is 2 and the height scale is 1.
        using var host = HeadlessHost.Create(width: 1440, height: 1280);
        var canvas = Ui.ScreenCanvas();
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 0.5f;
        // The blend is geometric: halfway between 2 and 1 is 2^0.5 · 1^0.5 ≈ 1.414, not the
        // average 1.5.
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Anchors_and_pivot_place_rectangles_at_two_window_sizes_and_follow_a_resize()
    {
        using var host = HeadlessHost.Create(width: 720, height: 1280);
        var canvas = Ui.ScreenCanvas();
        // a 200 × 100 box in the top-right corner, 20 units in from both edges
        var corner = Ui.Node(canvas, "Corner").Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 100f));
        // a bar stretched along the bottom with 10 units of inset, 50 tall
        var bar = Ui.Node(canvas, "Bar");
        bar.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        bar.Pivot = new Vector2(0.5f, 0f);
        // On a stretched axis SizeDelta is added to the distance between the anchors, so the width
        // is 720 - 20 = 700. On the y axis the anchors coincide and 50 is the height itself.
        bar.SizeDelta = new Vector2(-20f, 50f);
        bar.AnchoredPosition = Vector2.Zero;
        // centred with its pivot at its lower-left corner
        var box = Ui.Node(canvas, "Box").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 40f), pivot: Vector2.Zero);

        // The pivot is the top-right corner, so the left edge is 720 - 20 - 200 = 500 and the
        // bottom 1280 - 20 - 100 = 1160.
        Assert.Equal(new Rect(500f, 1160f, 200f, 100f), corner.ScreenRect);
        Assert.Equal(new Rect(10f, 0f, 700f, 50f), bar.ScreenRect);
        Assert.Equal(new Rect(360f, 640f, 100f, 40f), box.ScreenRect);
        Assert.Equal(new Rect(500f, 1160f, 200f, 100f), corner.CanvasRect);

        // landscape: the canvas is 1440 × 1280 units at scale 0.5 in a 720 × 640 window
        host.Runtime.Screen.Resize(720, 640);
        // In canvas units the left edge is 1440 - 20 - 200 = 1220, and the scale of 0.5 turns that
        // into 610 pixels.
        Assert.Equal(new Rect(610f, 580f, 100f, 50f), corner.ScreenRect);
        Assert.Equal(new Rect(5f, 0f, 710f, 25f), bar.ScreenRect);
        Assert.Equal(new Rect(360f, 320f, 50f, 20f), box.ScreenRect);
        Assert.Equal(new Rect(1220f, 1160f, 200f, 100f), corner.CanvasRect);
        // A resize changes the resulting rectangle but must not rewrite the stored placement.
        Assert.Equal(new Vector2(-20f, -20f), corner.AnchoredPosition);
    }

    [Fact]
    public void Offsets_pivot_changes_and_moving_the_transform_stay_consistent()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        // The arguments are the insets from left, bottom, right and top: 720 - 10 - 30 = 680 wide
        // and 1280 - 20 - 40 = 1220 high.
        var panel = Ui.Node(canvas, "Panel").Stretch(10f, 20f, 30f, 40f);
        Assert.Equal(new Rect(10f, 20f, 680f, 1220f), panel.ScreenRect);
        Assert.Equal(new Vector2(10f, 20f), panel.OffsetMin);
        // OffsetMax is measured from the upper-right anchor, so insets from the right and top are
        // negative.
        Assert.Equal(new Vector2(-30f, -40f), panel.OffsetMax);

        var child = Ui.Node(panel, "Child").Place(new Vector2(0f, 0f), new Vector2(5f, 5f), new Vector2(50f, 50f));
        Assert.Equal(new Rect(15f, 25f, 50f, 50f), child.ScreenRect);

        // the transform is the truth for position
        child.Transform.LocalPosition += new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector2(15f, 5f), child.AnchoredPosition);

        // a new pivot keeps the anchored position, so the rectangle moves around it
        child.Pivot = new Vector2(1f, 1f);
        // The pivot point stays at (10 + 15, 20 + 5) = (25, 25). As it is now the top-right
        // corner, the 50 × 50 box reaches down to -25.
        Assert.Equal(new Rect(-25f, -25f, 50f, 50f), child.ScreenRect);

        // the parent shrinking moves the child with its anchor
        panel.OffsetMin = new Vector2(110f, 20f);
        // The panel's left edge moves from 10 to 110 and takes the child's anchor with it, so x
        // goes from -25 to 75.
        Assert.Equal(new Rect(75f, -25f, 50f, 50f), child.ScreenRect);
    }

    [Fact]
    public void A_new_parent_keeps_the_world_rectangle()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var a = Ui.Node(canvas, "A").Place(new Vector2(0f), new Vector2(100f, 100f), new Vector2(300f, 300f));
        var b = Ui.Node(canvas, "B").Place(new Vector2(1f), new Vector2(-100f, -100f), new Vector2(200f, 200f));
        var item = Ui.Node(a, "Item").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(40f, 40f));
        var before = item.ScreenRect;

        item.Transform.SetParent(b.Transform);
        // Keeping the rectangle means AnchoredPosition is recalculated against B, which is why it
        // must be set to zero again to centre the item there.
        Assert.Equal(before, item.ScreenRect);
        item.AnchoredPosition = Vector2.Zero;
        // B covers x 420 … 620 and y 980 … 1180, so its centre is (520, 1080) and the 40-wide item
        // starts 20 before that.
        Assert.Equal(new Rect(500f, 1060f, 40f, 40f), item.ScreenRect);
    }

    [Fact]
    public void A_world_canvas_scales_canvas_units_into_world_units()
    {
        using var host = HeadlessHost.Create();
        var holder = new SceneObject("Book");
        holder.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        var canvas = Ui.WorldCanvas("Label", holder.Transform, new Vector2(200f, 100f), 0.01f);
        var inner = Ui.Node(canvas, "Name").Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(100f, 20f));
        Span<Vector3> corners = stackalloc Vector3[4];
        inner.GetWorldCorners(corners);
        // The canvas is 2 × 1 world units centred on (2, 1), with its upper-left corner at (1,
        // 1.5). The node hangs from there, 1 wide and 0.2 high. Corner 0 is the lower left and
        // corner 2 the upper right.
        Assert.Equal(new Vector3(1f, 1.3f, 0f), corners[0], new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(2f, 1.5f, 0f), corners[2], new Vector3Comparer(1e-5f));
        // The 0.01 that turns units into world size is not part of ScaleFactor.
        Assert.Equal(1f, canvas.ScaleFactor);
    }
}
