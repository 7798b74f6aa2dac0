/*
 * Checks which interface element the pointer hits and which events reach it, on screen canvases
 * and on a canvas seen through a camera. The tests either ask UiSystem.Raycast directly or drive
 * host.Pointer and look at what the components recorded. EnterExitLog writes down enter and exit
 * events in order, and BlockWatcher remembers the state it saw during a press. Coordinates are
 * window pixels with the centre at (360, 640), where elements placed without an offset are found.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void Enter_and_exit_fire_once_per_crossing_and_a_child_does_not_count_as_leaving()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var panel = Ui.Image(canvas, "Panel");
        // The panel covers x 160 … 560 and the inner square x 310 … 410, which decides what each
        // point of the path below hits.
        panel.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var inner = Ui.Image(panel, "Inner");
        inner.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var panelLog = panel.SceneObject.AddComponent<EnterExitLog>();
        var innerLog = inner.SceneObject.AddComponent<EnterExitLog>();

        var path = new[]
        {
            new Vector2(50f, 640f),   // outside
            new Vector2(200f, 640f),  // in the panel
            new Vector2(210f, 640f),  // still in the panel
            new Vector2(360f, 640f),  // in the inner square
            new Vector2(365f, 645f),  // still there
            new Vector2(250f, 640f),  // back in the panel only
            new Vector2(700f, 640f),  // out
            new Vector2(710f, 640f),
        };
        foreach (var p in path)
        {
            host.Pointer.MoveTo(p);
            // One frame per point lets the interface see each position; moves made without a frame
            // between them could skip a crossing.
            host.RunFrames(1);
        }
        // Going into the inner square and back adds nothing here, since the pointer is still
        // within the panel's hierarchy.
        Assert.Equal("enter exit", panelLog.Journal);
        Assert.Equal("enter exit", innerLog.Journal);

        // the same holds while the pointer is held down
        host.Pointer.Press(new Vector2(300f, 640f));
        // The drag runs left from 300, so it leaves the panel at 160 without touching the inner
        // square. The exit has to arrive before the button is released.
        host.Pointer.DragTo(new Vector2(100f, 640f), frames: 4);
        host.Pointer.Release();
        Assert.Equal("enter exit enter exit", panelLog.Journal);
    }

    [Fact]
    public void Pointer_events_reach_controls_before_any_component_updates_in_the_same_frame()
    {
        using var host = HeadlessHost.Create();
        // the game component exists before the interface, so it updates first
        var painter = new SceneObject("Painter").AddComponent<BlockWatcher>();
        var canvas = Ui.ScreenCanvas();
        var control = Ui.Image(canvas, "Tools");
        control.SceneObject.AddComponent<EnterExitLog>().Entered = () => painter.Blocked = true;
        host.RunFrames(1);

        // a touch lands on the control: it moves there and goes down in one frame
        host.Pointer.Press(new Vector2(360f, 640f));
        // Press has already run the frame. The flag is true only if OnPointerEnter set Blocked
        // before the painter's Update read it, although the painter was created first.
        Assert.True(painter.BlockedWhenPressed);
        Assert.True(UiSystem.Of(host.Runtime).IsPointerOverUi);
    }

    [Fact]
    public void Raycast_finds_the_topmost_target_and_skips_graphics_that_are_not_targets()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var back = Ui.Image(canvas, "Back");
        back.RectTransform.SizeDelta = new Vector2(300f, 300f);
        var front = Ui.Image(canvas, "Front");
        var label = Ui.Label(front, "Text", "Hello");
        var system = UiSystem.Of(host.Runtime);

        // The label lies over the front image at this point but is not a target yet, so the hit
        // falls through to the image behind it.
        Assert.Same(front, system.Raycast(new Vector2(360f, 640f)));
        // x 460 is still inside the back image, which spans 210 … 510, but beyond the front one.
        Assert.Same(back, system.Raycast(new Vector2(360f + 100f, 640f)));
        Assert.Null(system.Raycast(new Vector2(10f, 10f)));
        front.RaycastTarget = false;
        Assert.Same(back, system.Raycast(new Vector2(360f, 640f)));
        label.RaycastTarget = true;
        Assert.Same(label, system.Raycast(new Vector2(360f, 640f)));
    }

    [Fact]
    public void A_mask_clips_what_the_pointer_can_hit()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var viewport = Ui.Image(canvas, "Viewport");
        viewport.RectTransform.SizeDelta = new Vector2(100f, 100f);
        // The viewport stops being a target itself, so a hit can come only from its child. The
        // mask keeps clipping regardless.
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddComponent<RectMask>();
        var big = Ui.Image(viewport, "Big");
        big.RectTransform.SizeDelta = new Vector2(600f, 600f);
        var system = UiSystem.Of(host.Runtime);
        Assert.Same(big, system.Raycast(new Vector2(360f, 640f)));
        // x 560 lies inside the big image, which reaches 660, but outside the mask's 310 … 410.
        Assert.Null(system.Raycast(new Vector2(360f + 200f, 640f)));
    }

    [Fact]
    public void A_world_space_canvas_takes_the_pointer_through_its_camera()
    {
        using var host = HeadlessHost.Create();
        // an orthographic camera at the origin looking down +z, 12.8 units tall on 1280 pixels: 100 pixels per unit
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 6.4f;
        var holder = new SceneObject("Book");
        holder.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var canvas = Ui.WorldCanvas("Label", holder.Transform, new Vector2(200f, 100f), 0.01f, camera);
        var clicks = 0;
        var button = Ui.Button(canvas, "Buy", "Buy", () => clicks++);
        // Anchor and pivot both sit on the right edge, so the button ends where the canvas does,
        // one world unit right of centre.
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(50f, 50f), pivot: new Vector2(1f, 0.5f));
        host.RunFrames(1);

        // the button spans world x 0.5 … 1.0, which is screen x 410 … 460
        host.Pointer.Tap(new Vector2(430f, 640f));
        Assert.Equal(1, clicks);
        // x 380 is on the canvas, which spans 260 … 460, but left of the button, so the count must
        // stay at one.
        host.Pointer.Tap(new Vector2(380f, 640f));
        Assert.Equal(1, clicks);
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(410f, rect.X, 3);
        Assert.Equal(50f, rect.Width, 3);
    }

    /// <summary>
    /// Copies Blocked during Update in frames where the pointer reports a press, and keeps that
    /// copy until the next such frame. This makes the order of event delivery and updates visible
    /// from outside.
    /// </summary>
    private sealed class BlockWatcher : Component
    {
        public bool Blocked { get; set; }

        public bool BlockedWhenPressed { get; private set; }

        protected override void Update()
        {
            if (Pointer.Pressed) BlockedWhenPressed = Blocked;
        }
    }

    private sealed class EnterExitLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public string Journal { get; private set; } = "";

        public Action? Entered { get; set; }

        public void OnPointerEnter(UiPointerEvent e)
        {
            // Trim removes the leading space of the first entry, so the journal is words separated
            // by single spaces.
            Journal = (Journal + " enter").Trim();
            Entered?.Invoke();
        }

        public void OnPointerExit(UiPointerEvent e) => Journal = (Journal + " exit").Trim();
    }
}
