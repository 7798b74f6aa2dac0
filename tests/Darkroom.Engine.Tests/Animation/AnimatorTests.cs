/*
 * Steps an Animator through a headless host in frames of a fixed length and checks which state it
 * is in, how far its clip has run and which events it sent. A test first creates the host, then
 * builds the object and its states, sets triggers and runs a counted number of frames. Triggers
 * are acted on when a frame runs, while Play changes the state during the call. The frame in which
 * a state is entered shows its clip at time zero, and the next one advances it; the frame counts
 * below rest on this.
 */
using Xunit;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;

namespace Darkroom.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A quarter of a second, so two frames play the half-second clips below and four frames make
    /// one second.
    /// </summary>
    private const float Frame = 0.25f;

    // the look of a tool button: "Normal" and "Selected" states, switched from any state by triggers of the same names
    private static (Animator Animator, SceneObject Button) ToolButton()
    {
        var button = new SceneObject("PaintButton");
        // The button stays inactive until its states and transitions exist, so that enabling it
        // can enter the default state, the first one added, without waiting for a frame.
        button.SetActive(false);
        var animator = button.AddComponent<Animator>();
        // The empty path means the button itself. The two clips run in opposite directions, 1.2 to
        // 1 and 1 to 1.2, so the scale tells which one plays and how far it is.
        animator.AddState("Normal", new Clip("Normal", 0.5f).AnimateUniformScale("", Curve.Linear(0f, 1.2f, 0.5f, 1f)));
        animator.AddState("Selected", new Clip("Selected", 0.5f).AnimateUniformScale("", Curve.Linear(0f, 1f, 0.5f, 1.2f)));
        // The first argument is the state to enter and the second the trigger that leads there.
        animator.AddAnyStateTransition("Normal", "Normal");
        animator.AddAnyStateTransition("Selected", "Selected");
        button.SetActive(true);
        return (animator, button);
    }

    [Fact]
    public void Triggers_switch_states_in_the_same_frame_and_the_new_state_plays_its_clip()
    {
        using var host = HeadlessHost.Create(Frame);
        var (animator, button) = ToolButton();
        var entered = new List<string>();
        // Subscribed after the default state was entered, so that first entry is missing from the
        // list compared at the end.
        animator.StateEntered += entered.Add;
        Assert.Equal("Normal", animator.CurrentStateName); // the default state is entered on enable
        host.RunFrames(1);

        animator.SetTrigger("Selected");
        host.RunFrames(1);
        Assert.Equal("Selected", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Selected")); // used up
        // Selected is at time 0 in the frame it was entered, where its curve gives 1; two more
        // frames bring it to 0.5 s and 1.2.
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
        host.RunFrames(2);
        Assert.Equal(1.2f, button.Transform.LocalScale.X, 4);

        animator.SetTrigger("Normal");
        host.RunFrames(1);
        Assert.True(animator.IsInState("Normal"));
        Assert.Equal(new[] { "Selected", "Normal" }, entered);
    }

    [Fact]
    public void A_trigger_waits_for_its_transition_and_reset_clears_it()
    {
        using var host = HeadlessHost.Create(Frame);
        var obj = new SceneObject("Door");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Closed");
        animator.AddState("Opening");
        animator.AddState("Open");
        animator.AddTransition("Closed", "Opening", "open");
        // No trigger is named here, so time alone leads from Opening to Open.
        animator.AddTransition("Opening", "Open", exitTime: 1f);
        animator.AddTransition("Open", "Closed", "close");

        animator.SetTrigger("close"); // no transition from Closed waits for it
        host.RunFrames(3);
        Assert.Equal("Closed", animator.CurrentStateName);
        // A trigger that no transition has used stays set over the frames.
        Assert.True(animator.IsTriggerSet("close"));
        // Left set, this trigger would close the door as soon as it reached Open, and the last
        // check would fail.
        animator.ResetTrigger("close");

        animator.SetTrigger("open");
        host.RunFrames(1);
        Assert.Equal("Opening", animator.CurrentStateName);
        // a state without a clip counts seconds: one second, then the exit time is reached
        host.RunFrames(3);
        // The entry frame counts nothing, so three more frames make 0.75 s; the fourth makes 1 s
        // and leaves the state.
        Assert.Equal("Opening", animator.CurrentStateName);
        host.RunFrames(1);
        Assert.Equal("Open", animator.CurrentStateName);
        host.RunFrames(2);
        Assert.Equal("Open", animator.CurrentStateName); // the reset trigger does not close it
    }

    [Fact]
    public void An_exit_time_transition_follows_the_end_of_a_clip_and_keeps_its_events()
    {
        using var host = HeadlessHost.Create(Frame);
        var obj = new SceneObject("Star");
        var animator = obj.AddComponent<Animator>();
        var events = new List<string>();
        animator.AnimationEvent += events.Add;
        animator.AddState("Idle");
        // The event sits at the very end of the clip, the same moment at which the exit transition
        // is due, so it could be lost if the state were left first.
        animator.AddState("Pop", new Clip("Pop", 0.5f).AddEvent(0.5f, "popped"));
        animator.AddTransition("Idle", "Pop", "pop");
        animator.AddTransition("Pop", "Idle", exitTime: 1f);
        animator.SetTrigger("pop");
        host.RunFrames(1);
        Assert.Equal("Pop", animator.CurrentStateName);
        host.RunFrames(1);
        // One advance of 0.25 s in a clip of 0.5 s is half-way; the next frame reaches the end and
        // also makes the transition.
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        host.RunFrames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(new[] { "popped" }, events);
    }

    [Fact]
    public void An_any_state_transition_that_may_not_restart_its_state_leaves_it_running()
    {
        using var host = HeadlessHost.Create(Frame);
        var obj = new SceneObject("Light");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("On", new Clip("On", 1f));
        animator.AddAnyStateTransition("On", "on", canTransitionToSelf: false);
        host.RunFrames(2); // entered in the first frame (the states came after the animator woke), advanced in the second
        var entered = 0;
        // Subscribed after the first entry, so the counter would show only a restart.
        animator.StateEntered += _ => entered++;
        animator.SetTrigger("on");
        host.RunFrames(1);
        Assert.Equal(0, entered);
        // The clip is 1 s long, so 0.25 s from before the trigger and 0.25 s from this frame give
        // 0.5; a restart would have put it back to 0.
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void State_and_triggers_survive_deactivation_and_play_enters_a_state_at_once()
    {
        using var host = HeadlessHost.Create(Frame);
        var (animator, button) = ToolButton();
        host.RunFrames(1);
        button.SetActive(false);
        animator.SetTrigger("Selected");
        host.RunFrames(2);
        // An inactive animator does not act on the trigger, though frames pass; it keeps it until
        // the button is shown again.
        Assert.Equal("Normal", animator.CurrentStateName);
        button.SetActive(true);
        host.RunFrames(2); // its LateUpdate resumes after Start
        Assert.Equal("Selected", animator.CurrentStateName);

        Assert.True(animator.Play("Normal"));
        Assert.Equal("Normal", animator.CurrentStateName);
        // No frame has run since Play, so it must have written Normal's first key, 1.2, itself.
        Assert.Equal(1.2f, button.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Mistakes_in_names_are_reported()
    {
        using var host = HeadlessHost.Create(Frame);
        // Capture starts before the mistakes are made, so that the warning can be found
        // afterwards.
        using var log = Log.Capture();
        var (animator, _) = ToolButton();
        animator.SetTrigger("Selcted");
        Assert.True(log.Contains(LogLevel.Warning, "Selcted"));
        // A wrong name at run time gives a warning or false, while the wrong setup calls below
        // throw.
        Assert.False(animator.Play("Hidden"));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("Normal", "Nowhere", "x"));
        // A transition with neither a trigger nor an exit time is refused, and so is a second
        // state of the same name.
        Assert.Throws<ArgumentException>(() => animator.AddTransition("Normal", "Selected"));
        Assert.Throws<ArgumentException>(() => animator.AddState("Normal"));
    }
}
