/*
 * Checks the tweens that move, size, scale, rotate, colour and fade UI objects over time. A tween
 * is started by a call on its target and advances as the host runs frames, so the expected values
 * follow from counting frames of 0.1 s. The tests cover completion, delay, a paused clock,
 * replacement by a later tween of the same property, stopping, and inactive objects.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI.Kit;

using Kit = Darkroom.Engine.UI.Kit.Kit;

public class TweenTests
{
    // frames of 0.1 s keep the arithmetic readable
    private static HeadlessHost Host() => HeadlessHost.Create(frameTime: 0.1f);

    [Fact]
    public void A_tween_moves_from_the_current_value_half_way_at_half_time_and_snaps_to_the_target_once()
    {
        using var host = Host();
        var rect = Ui.Node(Ui.ScreenCanvas(), "Box");
        rect.AnchoredPosition = new Vector2(100f, 0f);
        host.RunFrames(1);
        var completions = 0;
        var tween = rect.MoveTo(new Vector2(300f, 40f), 1f, Ease.Linear).OnComplete(() => completions++);

        host.RunFrames(5);
        // Half of the way from (100, 0) to (300, 40) is (200, 20).
        Assert.Equal(200f, rect.AnchoredPosition.X, 3);
        Assert.Equal(20f, rect.AnchoredPosition.Y, 3);
        Assert.True(tween.IsRunning);

        // 1.1 s in all, one frame more than needed: rounding in the summed frame times can't leave
        // the tween short, and a second completion would show.
        host.RunFrames(6);
        Assert.Equal(new Vector2(300f, 40f), rect.AnchoredPosition);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Scale_rotation_colour_and_opacity_tween_on_the_game_clock_and_wait_for_their_delay()
    {
        using var host = Host();
        var canvas = Ui.ScreenCanvas();
        var image = Ui.Image(canvas, "Image", Color.Black);
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        host.RunFrames(1);

        image.Transform.ScaleTo(2f, 1f, Ease.OutQuad);
        image.Transform.RotateTo(90f, 1f, Ease.Linear);
        image.ColorTo(Color.White, 1f).SetDelay(0.5f);
        group.FadeTo(0f, 0.5f);

        host.RunFrames(5);
        // OutQuad gives 0.75 at half time, so the scale is 1 + 0.75 × (2 - 1) = 1.75.
        Assert.Equal(1.75f, image.Transform.LocalScale.X, 3);
        Assert.Equal(45f, image.Transform.LocalEulerAngles.Z, 2);
        // The delay of 0.5 s has only just passed, so the colour is still black, while the fade of
        // 0.5 s is already over.
        Assert.Equal(0f, image.Color.R, 3);
        Assert.Equal(0f, group.Alpha, 3);

        // a paused clock holds every tween
        host.Runtime.Clock.TimeScale = 0f;
        host.RunFrames(5);
        Assert.Equal(1.75f, image.Transform.LocalScale.X, 3);
        host.Runtime.Clock.TimeScale = 1f;

        host.RunFrames(5);
        Assert.Equal(2f, image.Transform.LocalScale.X);
        Assert.Equal(90f, image.Transform.LocalEulerAngles.Z, 3);
        // After 1 s of game time the colour has used half of its own second. The five paused
        // frames don't count.
        Assert.Equal(0.5f, image.Color.R, 3);
        host.RunFrames(6);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one_from_where_it_is()
    {
        using var host = Host();
        var rect = Ui.Node(Ui.ScreenCanvas(), "Box");
        host.RunFrames(1);
        var first = rect.MoveTo(new Vector2(100f, 0f), 1f, Ease.Linear);
        var firstDone = false;
        first.OnComplete(() => firstDone = true);
        host.RunFrames(5);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);

        rect.MoveTo(new Vector2(0f, 0f), 1f, Ease.Linear);
        // the size is another property: it runs alongside
        rect.SizeTo(new Vector2(10f, 10f), 1f, Ease.Linear);
        host.RunFrames(5);
        // The new tween starts at 50, where the first one was, and is half way to 0. Starting from
        // 100 instead would give 50.
        Assert.Equal(25f, rect.AnchoredPosition.X, 3);
        Assert.False(first.IsRunning);
        host.RunFrames(6);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        Assert.Equal(new Vector2(10f, 10f), rect.SizeDelta);
        // A replaced tween ends without calling its completion callback.
        Assert.False(firstDone);
    }

    [Fact]
    public void Stopping_leaves_the_value_or_completes_it_and_an_inactive_object_holds_its_tweens()
    {
        using var host = Host();
        var rect = Ui.Node(Ui.ScreenCanvas(), "Box");
        host.RunFrames(1);
        var tween = rect.MoveTo(new Vector2(100f, 0f), 1f, Ease.Linear);
        host.RunFrames(3);
        rect.SceneObject.SetActive(false);
        host.RunFrames(20);
        // Three frames brought it to 30; the twenty inactive ones add nothing.
        Assert.Equal(30f, rect.AnchoredPosition.X, 3);
        rect.SceneObject.SetActive(true);
        host.RunFrames(2);
        // The tween goes on from where it was held: 0.3 s + 0.2 s is half of the way.
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);

        tween.Stop();
        host.RunFrames(10);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);

        var done = 0;
        // With complete set, Stop jumps to the target and calls the callback within the call, so
        // no frame is needed before the checks.
        rect.MoveTo(new Vector2(-40f, 0f), 5f).OnComplete(() => done++).Stop(complete: true);
        Assert.Equal(-40f, rect.AnchoredPosition.X);
        Assert.Equal(1, done);
    }
}
