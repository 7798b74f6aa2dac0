/*
 * Checks what the UI system reports about a tree of nodes: the draw list's items with their
 * colours, bounds and clips, and the map of controls. The host is created first, because the Ui
 * helpers take no host and yet their nodes turn up in the UI system of that host's runtime. Each
 * test then builds a small tree and reads it back through UiDrawList.Collect or CollectControls,
 * without running a frame. After a change to the tree, Collect is called again before the list is
 * read.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Canvas_group_opacity_multiplies_down_the_tree()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var outer = Ui.Panel(canvas, "Outer", new Color(1f, 0f, 0f, 0.8f));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var middle = Ui.Image(outer, "Middle", Color.White);
        middle.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Ui.Image(middle, "Inner", new Color(0f, 1f, 0f, 0.5f));
        var list = new UiDrawList();

        list.Collect(UiSystem.Of(host.Runtime));
        var items = list.Items.ToArray();
        Assert.Equal(new[] { "Outer", "Middle", "Inner" }, items.Select(i => i.Graphic.Name));
        // A group's alpha applies to the graphic on its own object too: Outer is 0.8 × 0.5 = 0.4,
        // Middle is 1 × 0.5 × 0.5 = 0.25, and Inner, which has no group, is 0.5 × 0.25 = 0.125.
        Assert.Equal(0.4f, items[0].Color.A, 5);
        Assert.Equal(0.25f, items[1].Color.A, 5);
        Assert.Equal(0.125f, items[2].Color.A, 5);
        // AlphaAt gives the product of the groups alone (0.25), so it has to be multiplied by the
        // graphic's own alpha to match the drawn colour.
        Assert.Equal(0.125f, CanvasGroup.AlphaAt(inner.SceneObject) * inner.Color.A, 5);

        // a group at zero hides its whole subtree; a disabled group stops counting
        middle.GetComponent<CanvasGroup>()!.Alpha = 0f;
        list.Collect(UiSystem.Of(host.Runtime));
        // Only Outer remains: Middle and Inner are left out of the list rather than kept with
        // alpha 0.
        Assert.Equal(1, list.Items.Length);
        middle.GetComponent<CanvasGroup>()!.Enabled = false;
        list.Collect(UiSystem.Of(host.Runtime));
        // Middle's group still has alpha 0 but no longer counts, so Inner is back at index 2 with
        // 0.5 from its own colour × 0.5 from Outer's group.
        Assert.Equal(0.25f, list.Items[2].Color.A, 5);
    }

    [Fact]
    public void Canvases_come_in_draw_order_with_pixel_corners_and_clip_rectangles()
    {
        using var host = HeadlessHost.Create(width: 360, height: 640);
        // Top is created before Bottom on purpose, so the expected order can only come from
        // sorting, not from creation.
        var top = Ui.ScreenCanvas("Top", sortingOrder: 10);
        var bottom = Ui.ScreenCanvas("Bottom");
        var world = Ui.WorldCanvas("World", null, new Vector2(100f, 100f), 0.01f);
        Ui.Image(top, "Popup").RectTransform.Place(new Vector2(0f), new Vector2(20f, 40f), new Vector2(100f, 50f));
        var viewport = Ui.Image(bottom, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        Ui.Image(viewport, "Clipped");
        var hiddenParent = Ui.Image(bottom, "Hidden");
        Ui.Image(hiddenParent, "HiddenChild");
        hiddenParent.SceneObject.SetActive(false);
        Ui.Label(world, "Name", "Book");
        // An empty label, like the inactive Hidden branch, must add no item; the list expected for
        // Bottom holds neither.
        Ui.Label(bottom, "Empty", "");

        var list = new UiDrawList();
        list.Collect(UiSystem.Of(host.Runtime));
        // The world canvas comes before the screen canvases, which follow by rising sorting order;
        // the indexes used below rely on this.
        Assert.Equal(new[] { "World", "Bottom", "Top" }, list.Canvases.Select(c => c.Canvas.Name));
        Assert.Equal(new[] { "Name" }, list.ItemsOf(list.Canvases[0]).ToArray().Select(i => i.Graphic.Name));
        Assert.Equal(new[] { "Viewport", "Clipped" }, list.ItemsOf(list.Canvases[1]).ToArray().Select(i => i.Graphic.Name));

        var popup = list.ItemsOf(list.Canvases[2])[0];
        // the canvas is at half scale on a 360 × 640 window
        Assert.Equal(new Rect(10f, 20f, 50f, 25f), popup.Bounds);
        Assert.Equal(0.5f, popup.Scale, 5);
        Assert.False(popup.IsClipped);
        var clipped = list.ItemsOf(list.Canvases[1])[1];
        Assert.True(clipped.IsClipped);
        // The viewport keeps its default 100 × 100 size, centred. At half scale that is 50 × 50
        // pixels around (180, 320), so its corner is at (155, 295).
        Assert.Equal(new Rect(155f, 295f, 50f, 50f), clipped.Clip);
        Assert.Equal(0.01f, list.ItemsOf(list.Canvases[0])[0].Scale, 5);
    }

    [Fact]
    public void An_image_that_keeps_its_aspect_draws_the_centred_fit_of_its_texture()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var image = Ui.Image(canvas, "Picture");
        image.RectTransform.SizeDelta = new Vector2(400f, 100f);
        image.Texture = new Texture(64, 32);
        Assert.Equal(new Rect(-200f, -50f, 400f, 100f), image.DrawRect);
        image.PreserveAspect = true;
        // The texture is 64 × 32, a ratio of 2:1, so the largest fit in 400 × 100 is 200 × 100,
        // centred on the same point.
        Assert.Equal(new Rect(-100f, -50f, 200f, 100f), image.DrawRect);
        image.UvRect = new Rect(0f, 0f, 0.5f, 1f);
        // The ratio comes from the part of the texture shown: half the width leaves 32 × 32, so
        // the fit is a 100 × 100 square.
        Assert.Equal(new Rect(-50f, -50f, 100f, 100f), image.DrawRect);
        var list = new UiDrawList();
        list.Collect(UiSystem.Of(host.Runtime));
        Assert.Same(image.Texture, list.Items[0].Image!.Texture);
        // DrawRect is relative to the image, Bounds is in screen pixels: the centre (360, 640)
        // less 50 on both axes gives (310, 590).
        Assert.Equal(new Rect(310f, 590f, 100f, 100f), list.Items[0].Bounds);
    }

    [Fact]
    public void The_control_map_lists_what_can_be_clicked_and_where()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var ok = Ui.Button(canvas, "Ok", "Next");
        // The anchor serves as the pivot too: the button is centred on x = 360 and its bottom edge
        // is at y = 100, which gives the rectangle (260, 100, 200, 80) expected below.
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(200f, 80f));
        var off = Ui.Button(canvas, "Off", "Later");
        off.Interactable = false;
        var gone = Ui.Button(canvas, "Gone", "Hidden");
        gone.SceneObject.SetActive(false);

        // a canvas inside another is part of it: its controls are listed once
        var inner = Ui.Node(canvas, "Inner");
        inner.SceneObject.AddComponent<Canvas>();
        Ui.Button(inner, "Nested", "Nested");

        var controls = new List<UiControlInfo>();
        UiSystem.Of(host.Runtime).CollectControls(controls);
        // Ok, Off and Nested are listed: a control that is not interactable stays in the map,
        // marked as such, while one on an inactive object drops out.
        Assert.Equal(3, controls.Count);
        Assert.Equal("Canvas/Inner/Nested", controls[2].Path);
        Assert.Equal(new UiControlInfo("Canvas/Ok", "Button", "Next", true, true, new Rect(260f, 100f, 200f, 80f)), controls[0]);
        Assert.False(controls[1].Interactable);
    }
}
