/*
 * Plays clips on a small object tree under a headless host and checks poses, events and the moment
 * at which playback stops. Time moves only through RunFrames, so a playhead position follows from
 * the frame length, the number of frames and the speed. A clip started between frames advances in
 * the next frame, while one started inside an Update shows its first pose and waits for the frame
 * after. Rig builds the tree with automatic play switched off; the tests of the default clip build
 * their own object, because there the order of adding clips and activating the object matters.
 */
using Xunit;
using System.Collections;
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;

namespace Darkroom.Engine.Tests.Animation;

public class ClipPlayerTests
{
    // a quarter second is exact in binary, so times add up without drift
    private const float Frame = 0.25f;

    /// <summary>
    /// Listens as a component on the player's object, without subscribing to the player. The name
    /// is recorded before OnEvent runs, so it is kept even when that handler stops the player.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<string> Heard { get; } = new();
        public Action<string>? OnEvent { get; set; }

        public void AnimationEvent(string name)
        {
            Heard.Add(name);
            OnEvent?.Invoke(name);
        }
    }

    /// <summary>
    /// Runs test code inside a frame's Update, which a call between two RunFrames cannot do.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// The player sits on Root and its paths start there: "" is Root itself, "Arm" its child and
    /// "Arm/Hand" the grandchild.
    /// </summary>
    private static (SceneObject Root, ClipPlayer Player, Transform Arm) Rig()
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm", root.Transform);
        new SceneObject("Hand", arm.Transform);
        var player = root.AddComponent<ClipPlayer>();
        // Otherwise the first clip added would start as the default, and a test could not tell it
        // from its own Play.
        player.PlayAutomatically = false;
        return (root, player, arm.Transform);
    }

    [Fact]
    public void A_once_clip_shows_its_first_pose_at_once_reaches_its_end_and_stops()
    {
        using var host = HeadlessHost.Create(Frame);
        var (_, player, arm) = Rig();
        var clip = new Clip("Slide").AnimatePosition("Arm", Curve.Linear(0f, 1f, 1f, 3f), null, null);
        player.AddClip(clip);
        // These values lie off the curve, so an x of 1 must come from the clip, and y and z show
        // that null curves leave them alone.
        arm.LocalPosition = new Vector3(9f, 5f, 7f);
        var driver = new SceneObject("Driver").AddComponent<Driver>();
        host.RunFrames(1);
        var played = false;
        driver.OnUpdate = () =>
        {
            // The update runs in each frame; without this guard the clip would start anew each
            // time and never advance.
            if (played) return;
            played = player.Play("Slide");
            Assert.Equal(new Vector3(1f, 5f, 7f), arm.LocalPosition); // the first pose at once; only x is animated
        };

        host.RunFrames(1); // the frame it started in does not advance
        Assert.True(played);
        Assert.Equal(1f, arm.LocalPosition.X, 4);
        host.RunFrames(2);
        // Two frames are 0.5 s of the 1 s clip, so x is 1 + 2 × 0.5 = 2.
        Assert.Equal(2f, arm.LocalPosition.X, 4);
        Assert.True(player.IsPlaying);
        Assert.True(player.IsPlayingClip("Slide"));
        host.RunFrames(2);
        Assert.Equal(3f, arm.LocalPosition.X, 4);
        Assert.False(player.IsPlaying);
        host.RunFrames(2);
        Assert.Equal(3f, arm.LocalPosition.X, 4); // the last pose stays
    }

    [Fact]
    public void A_task_waiting_while_the_clip_plays_resumes_after_its_end()
    {
        using var host = HeadlessHost.Create(Frame);
        var (root, player, _) = Rig();
        var notice = new SceneObject("Notice", root.Transform);
        // A clip with a length but no curves or events only measures time, which is enough here.
        player.AddClip(new Clip("Pop", length: 1f));
        // Stays at -1 if the routine never gets past its wait, so the check fails instead of
        // passing by chance.
        var hiddenAtFrame = -1;
        var runner = root.AddComponent<Receiver>();
        runner.StartRoutine(ShowNotice());
        host.RunFrames(10);
        // played in frame 0, advanced in frames 1 … 4, seen as stopped after frame 4's Update in frame 5
        Assert.Equal(5, hiddenAtFrame);
        Assert.False(notice.ActiveSelf);

        IEnumerator ShowNotice()
        {
            player.Play("Pop");
            yield return null;
            yield return Wait.While(() => player.IsPlaying);
            notice.SetActive(false);
            hiddenAtFrame = host.Runtime.Clock.FrameCount;
        }
    }

    [Theory]
    [InlineData(ClipWrap.Once, 0f, 3f, 1)]
    [InlineData(ClipWrap.Once, 1f, 3f, 1)]
    [InlineData(ClipWrap.Once, 0.5f, 3f, 1)]
    [InlineData(ClipWrap.ClampForever, 1f, 3f, 1)]
    [InlineData(ClipWrap.Loop, 0.5f, 3f, 3)]
    [InlineData(ClipWrap.Loop, 0f, 3f, 4)] // at 0, 1, 2 and 3 s
    [InlineData(ClipWrap.Loop, 1f, 3f, 3)]
    [InlineData(ClipWrap.PingPong, 0.5f, 3f, 3)] // forward, back, forward
    [InlineData(ClipWrap.PingPong, 1f, 3f, 2)] // the turns at 1 s and 3 s, once each
    [InlineData(ClipWrap.PingPong, 0f, 3f, 2)] // the start and the turn at 2 s
    public void An_event_is_sent_once_each_time_playback_crosses_it(ClipWrap wrap, float eventTime, float seconds, int expected)
    {
        // The clip is 1 s long, so Loop meets an event at 0.5 s at 0.5, 1.5 and 2.5 s. PingPong
        // meets one at its end only at the turns, 1 s and 3 s, because each turn counts once and
        // not once per direction.
        using var host = HeadlessHost.Create(Frame);
        var (root, player, _) = Rig();
        var receiver = root.AddComponent<Receiver>();
        var heardByHandler = 0;
        // Events go out in two ways, to receiver components and to this C# event, and both must
        // count the same.
        player.AnimationEvent += _ => heardByHandler++;
        player.AddClip(new Clip("Tick", length: 1f, wrap).AddEvent(eventTime, "tick"));
        player.Play("Tick");
        // 3 s are 12 frames of 0.25 s. One more ends at 3.25 s, past an event at exactly 3 s but
        // before the next one in any row.
        host.RunFrames((int)(seconds / Frame) + 1);
        Assert.Equal(expected, receiver.Heard.Count);
        Assert.Equal(expected, heardByHandler);
    }

    [Fact]
    public void Events_crossed_in_one_long_frame_are_all_sent_in_time_order()
    {
        // One frame is as long as the whole clip, so a single advance crosses the four events.
        using var host = HeadlessHost.Create(0.3f);
        var (root, player, _) = Rig();
        var receiver = root.AddComponent<Receiver>();
        // Added out of order on purpose: time decides the order of sending, and "b" and "b2" at
        // the same time keep the order in which they were added.
        player.AddClip(new Clip("Many", length: 0.3f).AddEvent(0.2f, "c").AddEvent(0.1f, "b").AddEvent(0.1f, "b2").AddEvent(0f, "a"));
        player.Play("Many");
        host.RunFrames(3);
        Assert.Equal(new[] { "a", "b", "b2", "c" }, receiver.Heard);
    }

    [Fact]
    public void Stopping_from_an_event_handler_sends_no_later_event()
    {
        // One frame covers the whole clip, so "second" is already crossed when the handler of
        // "first" stops the player. Sending has to end in the middle of the frame.
        using var host = HeadlessHost.Create(1f);
        var (root, player, _) = Rig();
        var receiver = root.AddComponent<Receiver>();
        receiver.OnEvent = name => { if (name == "first") player.Stop(); };
        player.AddClip(new Clip("Two", length: 1f).AddEvent(0.25f, "first").AddEvent(0.5f, "second"));
        player.Play("Two");
        host.RunFrames(3);
        Assert.Equal(new[] { "first" }, receiver.Heard);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_hear_the_event()
    {
        using var host = HeadlessHost.Create(Frame);
        using var log = Log.Capture();
        var (root, player, _) = Rig();
        // The exception comes from the C# event, while the component on the same object must still
        // get its call.
        player.AnimationEvent += _ => throw new InvalidOperationException("boom");
        var receiver = root.AddComponent<Receiver>();
        player.AddClip(new Clip("Hit", length: 0.5f).AddEvent(0.25f, "hit"));
        player.Play("Hit");
        host.RunFrames(3);
        Assert.Equal(new[] { "hit" }, receiver.Heard);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Bindings_reach_objects_by_path_and_write_euler_active_scale_and_custom_values()
    {
        using var host = HeadlessHost.Create(Frame);
        using var log = Log.Capture();
        var (root, player, arm) = Rig();
        var hand = arm.Find("Hand")!;
        // Only z is animated below, so the 30 degrees around x must still be there afterwards.
        hand.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        // Starts outside the curve's range of 0 to 1, so an unchanged value cannot pass for an
        // animated one.
        var alpha = -1f;
        var clip = new Clip("All", length: 1f);
        clip.AnimateEuler("Arm/Hand", null, null, Curve.Linear(0f, 0f, 1f, 90f));
        clip.AnimateUniformScale("", Curve.Linear(0f, 1f, 1f, 2f));
        clip.Animate("Arm", ClipProperty.Active, Curve.Linear(0f, 1f, 1f, 0f));
        // A custom binding passes the curve's value to a delegate, so a clip can drive something
        // that has no ClipProperty.
        clip.Animate("Arm/Hand", (o, v) => alpha = v, Curve.Linear(0f, 0f, 1f, 1f));
        // No object has this path: the player warns when the clip starts, and the other bindings
        // still work.
        clip.Animate("Arm/Missing", ClipProperty.LocalPositionX, Curve.Constant(0f, 1f, 5f));
        player.Play(clip);
        Assert.True(log.Contains(LogLevel.Warning, "Arm/Missing"));
        host.RunFrames(2); // half-way: played between frames, so the next frame advances

        // At 0.5 s of 1 s the curves stand at their middle: z at 45 degrees, scale at 1.5 and
        // alpha at 0.5.
        Assert.Equal(new Vector3(30f, 0f, 45f), hand.LocalEulerAngles, new VectorComparer(0.01f));
        Assert.Equal(new Vector3(1.5f), root.Transform.LocalScale, new VectorComparer(1e-4f));
        Assert.Equal(0.5f, alpha, 4);
        // The active curve falls from 1 to 0 and is exactly 0.5 here, which still counts as
        // active; a frame later it is 0.25.
        Assert.True(arm.SceneObject.ActiveSelf);
        host.RunFrames(1);
        Assert.False(arm.SceneObject.ActiveSelf); // below 0.5
        Assert.Equal(0.75f, alpha, 4); // an inactive object is still animated
    }

    [Fact]
    public void The_default_clip_plays_whenever_the_object_becomes_active_and_stops_when_it_is_deactivated()
    {
        using var host = HeadlessHost.Create(Frame);
        var root = new SceneObject("Notice");
        // Inactive during setup, so the clip is already known when the object is shown and starts
        // in that call, without a frame.
        root.SetActive(false);
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(new Clip("Appear", length: 1f).AnimatePosition("", Curve.Linear(0f, 0f, 1f, 4f), null, null));
        // The first clip added becomes the default without being named as such.
        Assert.Equal("Appear", player.DefaultClip?.Name);
        Assert.False(player.IsPlaying);

        root.SetActive(true);
        Assert.True(player.IsPlayingClip("Appear"));
        host.RunFrames(2);
        // Two frames are 0.5 s on a curve from 0 to 4 over 1 s, so x is 2.
        Assert.Equal(2f, root.Transform.LocalPosition.X, 4);
        root.SetActive(false);
        Assert.False(player.IsPlaying);
        root.SetActive(true); // shown anew: the clip starts over
        Assert.Equal(0f, root.Transform.LocalPosition.X, 4);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_clip_asked_for_while_inactive_starts_when_the_object_is_shown_instead_of_the_default()
    {
        using var host = HeadlessHost.Create(Frame);
        var root = new SceneObject("Panel");
        root.SetActive(false);
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(new Clip("Idle", length: 1f, ClipWrap.Loop));
        player.AddClip(new Clip("ReviewShown", length: 0.5f));
        // Play on an inactive object is remembered until it is shown, and then goes before Idle,
        // the default because it was added first.
        player.Play("ReviewShown");
        root.SetActive(true);
        Assert.True(player.IsPlayingClip("ReviewShown"));
        host.RunFrames(4);
        // Four frames are 1 s, twice the clip's length. The looping Idle does not take over
        // afterwards, or the player would still be playing.
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_player_configured_after_it_woke_still_plays_its_default_clip_automatically()
    {
        using var host = HeadlessHost.Create(Frame);
        var root = new SceneObject("Late");
        var player = root.AddComponent<ClipPlayer>(); // awake and enabled now, with no clip yet
        player.AddClip(new Clip("Spin", length: 1f, ClipWrap.Loop));
        // Play is not called here: the frames themselves must start the clip that was added after
        // the player woke.
        host.RunFrames(2);
        Assert.True(player.IsPlayingClip("Spin"));
    }

    [Fact]
    public void Speed_scales_the_playhead_and_a_negative_speed_plays_backwards_to_the_start()
    {
        using var host = HeadlessHost.Create(Frame);
        var (root, player, _) = Rig();
        var receiver = root.AddComponent<Receiver>();
        player.AddClip(new Clip("Move", length: 1f).AnimatePosition("", Curve.Linear(0f, 0f, 1f, 1f), null, null).AddEvent(0.5f, "mid"));
        player.Speed = 2f;
        player.Play("Move");
        host.RunFrames(1);
        // At speed 2 a frame of 0.25 s moves the playhead by 0.5 s, so the second frame reaches
        // the end and stops.
        Assert.Equal(0.5f, player.Time, 4);
        host.RunFrames(1);
        Assert.False(player.IsPlaying);

        player.Play("Move");
        // Setting the time writes the pose during the call, but sends no event for the jump over
        // 0.5 s; otherwise "mid" would be heard three times.
        player.Time = 1f;
        Assert.Equal(1f, root.Transform.LocalPosition.X, 4);
        player.Speed = -1f;
        // Four frames at speed -1 go back 1 s, from the end to 0, where a clip played backwards
        // stops.
        host.RunFrames(4);
        Assert.Equal(0f, root.Transform.LocalPosition.X, 4);
        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "mid", "mid" }, receiver.Heard); // once forwards, once backwards
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_and_a_clip_of_the_same_name_replaces_the_old_one()
    {
        using var host = HeadlessHost.Create(Frame);
        using var log = Log.Capture();
        var (_, player, _) = Rig();
        player.AddClip(new Clip("Known", length: 1f, ClipWrap.Loop));
        player.Play("Known");
        Assert.False(player.Play("Unknown"));
        // The failed Play must leave the running clip alone.
        Assert.True(player.IsPlayingClip("Known"));
        Assert.True(log.Contains(LogLevel.Warning, "Unknown"));

        var replacement = new Clip("Known", length: 2f);
        player.AddClip(replacement);
        // The old clip was also the default, so replacing it must change that reference too and
        // not only the entry found by name.
        Assert.Same(replacement, player.DefaultClip);
        Assert.Same(replacement, player.GetClip("Known"));
        Assert.Single(player.Clips);
    }

    /// <summary>
    /// Equal means no further apart than the tolerance, measured as the distance between the two
    /// points and not per axis, to allow for rounding in angles and scales.
    /// </summary>
    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors that count as equal may differ in their bits, so one constant is the simple
        /// way to give equal ones the same hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
