/*
 * Pins down the timing of tweens by stepping a headless host in fixed frames and comparing
 * positions, opacities and callback counts with values worked out by hand. Tweens started on an
 * object through MoveTo, FadeTo or Tweens.Value advance as the host runs frames, while Tweens.Play
 * returns a sequence that a routine on a component has to drive. The tests of the first kind run
 * one frame before starting a tween; those of the second start their routines at once.
 */
using System.Collections;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.Tests.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Xunit;

namespace Darkroom.Engine.Tests.UI.Kit;

/// <summary>
/// Values part-way are compared to a few decimals because sums of 0.1 are inexact; an exact
/// comparison at the end of a tween requires it to land on the target itself.
/// </summary>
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

        // Five frames are 0.5 s of 1 s: x is 100 + 200 × 0.5 = 200 and y is 40 × 0.5 = 20.
        host.RunFrames(5);
        Assert.Equal(200f, rect.AnchoredPosition.X, 3);
        Assert.Equal(20f, rect.AnchoredPosition.Y, 3);
        Assert.True(tween.IsRunning);

        // Eleven frames in all, one more than the second needs, which absorbs rounding in the
        // summed time and would expose a second completion.
        host.RunFrames(6);
        Assert.Equal(new Vector2(300f, 40f), rect.AnchoredPosition);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Values_and_opacities_ease_on_the_game_clock_wait_for_their_delay_and_hold_while_it_is_paused()
    {
        using var host = Host();
        var canvas = Ui.ScreenCanvas();
        var image = Ui.Image(canvas, "Image", Color.Black);
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        host.RunFrames(1);
        var eased = 0f;

        // OutQuad at half time gives 1 − (1 − 0.5)² = 0.75, the value expected after five frames.
        Tweens.Value(image.SceneObject, "eased", 1f, Ease.OutQuad, e => eased = e);
        // The delay uses up the first five frames, so the image is still opaque when the group's
        // shorter fade has already ended.
        image.FadeTo(0f, 1f).SetDelay(0.5f);
        group.FadeTo(0f, 0.5f);

        host.RunFrames(5);
        Assert.Equal(0.75f, eased, 3);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal(0f, group.Alpha, 3);

        // At scale 0 frames still run but no game time passes, so these five must not count toward
        // any tween.
        host.Runtime.Clock.TimeScale = 0f;
        host.RunFrames(5);
        Assert.Equal(0.75f, eased, 3);
        host.Runtime.Clock.TimeScale = 1f;

        // Game time reaches 1 s: the eased value is done, and the image is 0.5 s into its fade, at
        // half opacity. Red is checked because a fade may change only alpha.
        host.RunFrames(5);
        Assert.Equal(1f, eased);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(Color.Black.R, image.Color.R);
        host.RunFrames(6);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one_from_where_it_is()
    {
        using var host = Host();
        var rect = Ui.Node(Ui.ScreenCanvas(), "Box");
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        host.RunFrames(1);
        var first = rect.MoveTo(new Vector2(100f, 0f), 1f, Ease.Linear);
        var firstDone = false;
        first.OnComplete(() => firstDone = true);
        host.RunFrames(5);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);

        // The new tween starts from 50, where the first one stood, so half way to 0 is 25. The
        // replaced tween must not report completion, even after the new one ends.
        rect.MoveTo(new Vector2(0f, 0f), 1f, Ease.Linear);
        // the opacity is another property: it runs alongside
        group.FadeTo(0f, 1f);
        host.RunFrames(5);
        Assert.Equal(25f, rect.AnchoredPosition.X, 3);
        Assert.False(first.IsRunning);
        host.RunFrames(6);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        Assert.Equal(0f, group.Alpha);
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
        // Three frames bring x to 30. Had the 20 inactive frames counted, the tween would have
        // finished at 100; instead two more active frames take it to 50.
        rect.SceneObject.SetActive(false);
        host.RunFrames(20);
        Assert.Equal(30f, rect.AnchoredPosition.X, 3);
        rect.SceneObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);

        tween.Stop();
        host.RunFrames(10);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);

        var done = 0;
        // Stopping with complete set jumps to the target and runs the callback within the call, so
        // no frame is run before the checks.
        rect.MoveTo(new Vector2(-40f, 0f), 5f).OnComplete(() => done++).Stop(complete: true);
        Assert.Equal(-40f, rect.AnchoredPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_played_by_a_routine_steps_in_its_frames_ends_on_exactly_one_and_the_routine_goes_on_the_frame_after()
    {
        using var host = Host();
        var owner = new SceneObject("Owner").AddComponent(new Probe());
        var seen = new List<(int Frame, float Value)>();
        var after = -1;
        var instant = new List<float>();
        owner.StartRoutine(Sequence());
        host.RunFrames(6);

        // 0.35 s in frames of 0.1 s: 0.1/0.35, 0.2/0.35, 0.3/0.35, then exactly 1
        Assert.Equal([1, 2, 3, 4], seen.Select(s => s.Frame));
        Assert.Equal(0.1f / 0.35f, seen[0].Value, 4);
        Assert.Equal(0.3f / 0.35f, seen[2].Value, 4);
        Assert.Equal(1f, seen[3].Value);
        // The last step falls in frame 4, and the code after the yield resumes in frame 5.
        Assert.Equal(5, after);
        Assert.Equal([1f, 1f], instant);

        // The leading yield puts the first step in frame 1. Durations of 0 and −1 each report a
        // single 1.
        IEnumerator Sequence()
        {
            yield return null;
            var clock = host.Runtime.Clock;
            yield return Tweens.Play(clock, 0.35f, k => seen.Add((clock.FrameCount, k)));
            after = clock.FrameCount;
            // no time at all: the end at once, within the same frame
            yield return Tweens.Play(clock, 0f, instant.Add);
            yield return Tweens.Play(clock, -1f, instant.Add);
        }
    }

    [Fact]
    public void A_played_tween_on_real_time_runs_while_the_game_clock_is_paused_and_one_on_game_time_holds()
    {
        using var host = Host();
        var owner = new SceneObject("Owner").AddComponent(new Probe());
        var real = 0f;
        var game = 0f;
        host.Runtime.Clock.TimeScale = 0f;
        owner.StartRoutine(Tweens.Play(host.Runtime.Clock, 0.5f, k => real = k, realTime: true));
        owner.StartRoutine(Tweens.Play(host.Runtime.Clock, 0.5f, k => game = k, Ease.OutQuad));

        // Three frames of 0.1 s out of 0.5 s give 0.6 on real time, while the paused game clock
        // has given the other tween nothing.
        host.RunFrames(3);
        Assert.Equal(0.6f, real, 3);
        Assert.Equal(0f, game);
        host.Runtime.Clock.TimeScale = 1f;
        host.RunFrames(10);
        Assert.Equal((1f, 1f), (real, game));
    }
}
