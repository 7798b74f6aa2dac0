/*
 * Checks SnapAnimation against a headless host whose frames last 0.1 seconds, so the progress
 * values can be worked out by hand. Setup makes the host, then an owner component, then the
 * animation tied to that owner. The step and snap callbacks write to one journal, and the tests
 * run frames and compare the whole list, so a missing, extra or misplaced call fails.
 */
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.Tests.Scene;
using Xunit;

namespace Darkroom.Engine.Tests.Routines;

public class SnapAnimationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> journal = new();

    private static (HeadlessHost Host, Probe Owner, SnapAnimation Animation) Setup()
    {
        var host = HeadlessHost.Create(frameTime: 0.1f);
        var owner = new SceneObject("Animated").AddComponent(new Probe());
        return (host, owner, new SnapAnimation(owner));
    }

    private void Start(SnapAnimation animation, string name, float seconds) =>
        animation.Start(seconds, t => journal.Add($"{name} {t:0.00}"), () => journal.Add($"{name} snap"));

    [Fact]
    public void Steps_run_from_zero_to_one_each_frame_then_the_snap_comes_once_and_it_stops_running()
    {
        var (host, _, animation) = Setup();
        using var _ = host;
        // Starts as true so the later assertion can pass only if the snap ran and saw IsRunning
        // already false.
        var runningDuringSnap = true;
        animation.Start(0.3f, t => journal.Add($"a {t:0.00}"), () =>
        {
            runningDuringSnap = animation.IsRunning;
            journal.Add("a snap");
        });

        Assert.Equal(["a 0.00"], journal);
        Assert.True(animation.IsRunning);
        // The run needs three frames (0.1 / 0.3 = 0.33, then 0.67, then 1.00); the other three
        // show that nothing follows the snap.
        host.RunFrames(6);

        Assert.Equal(["a 0.00", "a 0.33", "a 0.67", "a 1.00", "a snap"], journal);
        Assert.False(runningDuringSnap);
        Assert.False(animation.IsRunning);
    }

    [Fact]
    public void A_new_start_or_a_stop_ends_the_running_one_without_its_snap()
    {
        var (host, _, animation) = Setup();
        using var _ = host;
        Start(animation, "a", 0.3f);
        host.RunFrames(1);
        Start(animation, "b", 0.1f);
        host.RunFrames(3);
        Start(animation, "c", 0.3f);
        host.RunFrames(1);
        animation.Stop();
        host.RunFrames(4);

        Assert.Equal(["a 0.00", "a 0.33", "b 0.00", "b 1.00", "b snap", "c 0.00", "c 0.33"], journal);
        Assert.False(animation.IsRunning);
    }

    [Fact]
    public void A_snap_may_start_the_next_animation_and_a_zero_duration_snaps_on_the_next_frame()
    {
        var (host, _, animation) = Setup();
        using var _ = host;
        animation.Start(0f, t => journal.Add($"a {t:0.00}"), () =>
        {
            journal.Add("a snap");
            // Works from inside a's snap because a has already stopped; b's 0.00 step is written
            // within this call.
            Start(animation, "b", 0.1f);
        });
        host.RunFrames(4);

        Assert.Equal(["a 1.00", "a snap", "b 0.00", "b 1.00", "b snap"], journal);
        Assert.False(animation.IsRunning);
    }

    [Fact]
    public void Deactivating_the_owner_stops_the_animation_without_its_snap()
    {
        var (host, owner, animation) = Setup();
        using var _ = host;
        Start(animation, "a", 0.3f);
        host.RunFrames(1);
        owner.SceneObject.SetActive(false);
        host.RunFrames(4);

        Assert.Equal(["a 0.00", "a 0.33"], journal);
        Assert.False(animation.IsRunning);
    }
}
