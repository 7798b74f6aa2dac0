/*
 * Tests routines, iterators that a component starts and the runtime resumes frame by frame.
 * Starting a routine runs its first step at once; after that it resumes when the wait it yielded
 * is over, which may be a frame, a time, a condition, a nested iterator or another routine. The
 * tests drive a headless host a set number of frames and compare counters, frame numbers or a
 * journal of names with the expected order. Others stop routines by handle, deactivation,
 * destruction, failure or circular waiting, and check that cleanup runs and the runtime's counts
 * drop.
 */
using Xunit;
using System.Collections;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;
using Darkroom.Engine.Tests.Scene;

namespace Darkroom.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the journal starts empty
    /// every time.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>
    /// Gives a host with frames of 0.1 s and one object to run routines on. The caller owns the
    /// host, which is why the tests put it into a using variable straight away.
    /// </summary>
    private static (HeadlessHost host, Probe probe) Setup()
    {
        var host = HeadlessHost.Create(frameTime: 0.1f);
        var probe = new SceneObject("Runner").AddComponent(new Probe());
        return (host, probe);
    }

    [Fact]
    public void A_task_started_inside_update_runs_its_first_step_within_that_call()
    {
        var (host, probe) = Setup();
        using var _ = host;
        // −1 can't be mistaken for a count, so the test also fails if the update never reached the
        // start.
        var stepsWhenUpdateReturned = -1;
        var steps = 0;
        probe.OnUpdate = p =>
        {
            // Starts the routine in the first frame only; without this, each update would add
            // another one and the step counts would grow faster.
            if (host.Runtime.Clock.FrameCount != 1) return;
            p.StartRoutine(Count());
            // Read while still inside Update, so a 1 here proves that the first step ran within
            // StartRoutine and not later in the frame.
            stepsWhenUpdateReturned = steps;
        };
        host.RunFrames(1);
        Assert.Equal(1, stepsWhenUpdateReturned);
        Assert.Equal(1, steps); // it does not resume again later in the same frame
        host.RunFrames(1);
        // The second frame resumes it exactly once more.
        Assert.Equal(2, steps);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Waits_resume_after_the_expected_frames_and_times()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var clock = host.Runtime.Clock;
        var resumed = new Dictionary<string, int>();
        var flag = false;
        var hold = true;
        probe.StartRoutine(Track("frame", Wait.Frame));
        probe.StartRoutine(Track("null", null));
        probe.StartRoutine(Track("frames3", Wait.Frames(3)));
        probe.StartRoutine(Track("seconds", Wait.Seconds(0.45f)));
        probe.StartRoutine(Track("until", Wait.Until(() => flag)));
        probe.StartRoutine(Track("while", Wait.While(() => hold)));
        // Set after the scaled wait has begun and still effective: that wait adds up scaled time
        // as frames pass, 0.05 s each from here on. The real-time wait ignores the scale and gains
        // 0.1 s per frame.
        clock.TimeScale = 0.5f;
        probe.StartRoutine(Track("real", Wait.RealSeconds(0.45f)));

        host.RunFrames(5);
        // Both conditions turn after frame 5, so frame 6 is the first that can see them.
        flag = true;
        hold = false;
        host.RunFrames(10);

        Assert.Equal(1, resumed["frame"]);
        Assert.Equal(1, resumed["null"]);
        Assert.Equal(3, resumed["frames3"]);
        Assert.Equal(5, resumed["real"]);     // 0.5 real seconds at frame 5
        Assert.Equal(9, resumed["seconds"]);  // scaled by one half: 0.45 s after 9 frames
        Assert.Equal(6, resumed["until"]);
        Assert.Equal(6, resumed["while"]);

        IEnumerator Track(string name, object? wait)
        {
            yield return wait;
            // Notes the number of the frame in which the wait let go. A wait that never ends
            // leaves no entry, and the lookup above throws.
            resumed[name] = clock.FrameCount;
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing()
    {
        var (host, probe) = Setup();
        using var _ = host;
        host.Draw = () => journal.Add("draw");
        probe.Journal = journal;
        probe.StartRoutine(EndOfFrames());
        host.RunFrames(2);

        // The second frame repeats the pattern without Start. SkipWhile drops whatever the probe
        // recorded before it.
        Assert.Equal(new[] { "p.Start", "p.Update", "p.LateUpdate", "draw", "eof", "p.Update", "p.LateUpdate", "draw", "eof" },
            journal.SkipWhile(s => s != "p.Start"));

        IEnumerator EndOfFrames()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                journal.Add("eof");
            }
        }
    }

    [Fact]
    public void Nested_tasks_run_to_their_end_before_the_parent_continues()
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.StartRoutine(Parent());
        // The start runs on into the nested iterator up to its first yield, so inner-1 is there
        // before any frame has run.
        Assert.Equal(new[] { "parent", "inner-1" }, journal);
        host.RunFrames(3);
        Assert.Equal(new[] { "parent", "inner-1", "inner-2", "after-inner", "child", "after-child" }, journal.Take(6));

        IEnumerator Parent()
        {
            journal.Add("parent");
            // A yielded iterator runs as part of the parent. The yield further down waits on a
            // separate routine with its own handle instead; the parent must continue after either.
            yield return Inner();
            journal.Add("after-inner");
            yield return probe.StartRoutine(Child());
            journal.Add("after-child");
        }

        IEnumerator Inner()
        {
            journal.Add("inner-1");
            yield return null;
            journal.Add("inner-2");
        }

        IEnumerator Child()
        {
            // Ends in its first step, so the parent waits on a routine that is already complete
            // and must still go on.
            journal.Add("child");
            yield break;
        }
    }

    [Fact]
    public void Deactivating_a_parent_stops_tasks_of_children_for_good()
    {
        using var host = HeadlessHost.Create();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform).AddComponent(new Probe());
        var ticks = 0;
        var cleanedUp = false;
        var handle = child.StartRoutine(Tick());
        host.RunFrames(2);
        // One step at the start and one in each of the two frames.
        Assert.Equal(3, ticks);

        parent.SetActive(false);
        // Stopping happens inside SetActive, with no frame needed, and it disposes of the
        // iterator, which is what runs its finally block.
        Assert.False(handle.IsRunning);
        Assert.True(cleanedUp);
        // Activating again must not revive the routine: the count stays at 3 and none is left
        // running.
        parent.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(3, ticks);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);

        IEnumerator Tick()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                cleanedUp = true;
            }
        }
    }

    [Fact]
    public void A_stopped_handle_never_resumes_and_a_task_cannot_start_on_an_inactive_object()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var ticks = 0;
        var handle = probe.StartRoutine(Forever());
        probe.StopRoutine(handle);
        host.RunFrames(3);
        // The single tick is the step taken inside StartRoutine; the stop came before any frame
        // could resume it.
        Assert.Equal(1, ticks);
        Assert.True(handle.IsComplete);

        probe.SceneObject.SetActive(false);
        var refused = probe.StartRoutine(Forever());
        // Starting on an inactive object returns a handle that is not running rather than
        // throwing, and the body never takes its first step, so the tick count stays at 1.
        Assert.False(refused.IsRunning);
        Assert.Equal(1, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroying_an_object_stops_its_tasks_and_a_failing_task_ends_alone()
    {
        var (host, probe) = Setup();
        using var _ = host;
        using var log = Darkroom.Engine.Diagnostics.Log.Capture();
        var ticks = 0;
        var handle = probe.StartRoutine(Forever());
        var failing = probe.StartRoutine(Fails());
        host.RunFrames(1);
        Assert.False(failing.IsRunning);
        Assert.True(handle.IsRunning);
        Assert.True(log.Contains(Darkroom.Engine.Diagnostics.LogLevel.Error, "task failed"));

        // Destroy takes effect during the next frame, not at once, so the routine still gets its
        // step there: one at the start, one in frame 1 and one in frame 2 make 3.
        SceneObject.Destroy(probe.SceneObject);
        host.RunFrames(1);
        Assert.False(handle.IsRunning);
        host.RunFrames(2);
        Assert.Equal(3, ticks); // it ran in the frame of the destroy, and never after

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator Fails()
        {
            // Yields first, so the exception comes up while the host runs a frame and not inside
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("task failed on purpose");
        }
    }

    [Fact]
    public void A_custom_wait_is_tested_once_per_frame_after_update()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var wait = new CountingWait { CompleteAfter = 3 };
        var done = false;
        probe.StartRoutine(WaitFor());
        host.RunFrames(5);
        Assert.True(done);
        // Five frames ran but the wait was read three times: once per frame, and not again after
        // it reported completion.
        Assert.Equal(3, wait.Tests);

        IEnumerator WaitFor()
        {
            yield return wait;
            done = true;
        }
    }

    /// <summary>
    /// Each name must match a case in StopFromInside. One without a case would stop nothing, and
    /// the journal would then contain "never".
    /// </summary>
    public static TheoryData<string> WaysToStopFromInside => new() { "Stop", "StopRoutine", "StopAllRoutines", "SetActive", "DestroyImmediate" };

    [Theory]
    [MemberData(nameof(WaysToStopFromInside))]
    public void A_task_stopped_inside_its_own_step_finishes_that_step_before_its_cleanup_and_never_resumes(string how)
    {
        var (host, probe) = Setup();
        using var _ = host;
        Routine? self = null;
        // Set once the handle has been stored. The stop cases use that handle, so a step running
        // inside StartRoutine must not reach them.
        var armed = false;
        self = probe.StartRoutine(Body());
        armed = true;
        host.RunFrames(3);

        // The step goes on past the stop to its next yield; only then do the finally blocks run,
        // the inner one before the outer. Disposing of an iterator while it is executing is not
        // possible, so cleanup has to wait.
        Assert.Equal(new[] { "step-1", "step-2", "after-stop", "inner-finally", "outer-finally" }, journal);
        Assert.False(self.IsRunning);

        IEnumerator Body()
        {
            try
            {
                journal.Add("step-1");
                // Moves the nested part into the first frame, when the handle is known.
                yield return null;
                yield return Inner();
                journal.Add("never");
            }
            finally
            {
                journal.Add("outer-finally");
            }
        }

        IEnumerator Inner()
        {
            try
            {
                journal.Add("step-2");
                if (armed) StopFromInside();
                journal.Add("after-stop");
                yield return null;
                journal.Add("never");
            }
            finally
            {
                journal.Add("inner-finally");
            }
        }

        void StopFromInside()
        {
            switch (how)
            {
                case "Stop": self!.Stop(); break;
                case "StopRoutine": probe.StopRoutine(self); break;
                case "StopAllRoutines": probe.StopAllRoutines(); break;
                case "SetActive": probe.SceneObject.SetActive(false); break;
                case "DestroyImmediate": SceneObject.DestroyImmediate(probe.SceneObject); break;
            }
        }
    }

    [Fact]
    public void A_failing_nested_task_ends_its_parent_with_a_logged_error_and_every_finally_runs()
    {
        var (host, probe) = Setup();
        using var _ = host;
        using var log = Darkroom.Engine.Diagnostics.Log.Capture();
        var handle = probe.StartRoutine(Parent());
        host.RunFrames(2);

        Assert.False(handle.IsRunning);
        // The exception leaves the inner iterator and ends the parent as well: its line after the
        // yield never runs, but its finally block does, after the inner one.
        Assert.Equal(new[] { "inner-finally", "parent-finally" }, journal);
        Assert.True(log.Contains(Darkroom.Engine.Diagnostics.LogLevel.Error, "nested failure"));

        IEnumerator Parent()
        {
            try
            {
                yield return Inner();
                journal.Add("never");
            }
            finally
            {
                journal.Add("parent-finally");
            }
        }

        IEnumerator Inner()
        {
            try
            {
                yield return null;
                throw new InvalidOperationException("nested failure");
            }
            finally
            {
                journal.Add("inner-finally");
            }
        }
    }

    [Fact]
    public void A_task_that_waits_on_itself_or_on_a_task_waiting_on_it_ends_with_a_logged_error()
    {
        var (host, probe) = Setup();
        using var _ = host;
        using var log = Darkroom.Engine.Diagnostics.Log.Capture();
        Routine? self = null;
        Routine? first = null;
        Routine? second = null;
        // The handle is passed as a function because it does not exist until StartRoutine returns.
        // WaitOn asks for it after its first yield, when all three variables are set.
        self = probe.StartRoutine(WaitOn(() => self));
        first = probe.StartRoutine(WaitOn(() => second));
        second = probe.StartRoutine(WaitOn(() => first));
        host.RunFrames(3);

        Assert.False(self.IsRunning);
        // Breaking the circle takes just one of the two ending, and the test leaves open which, so
        // it merely rules out that both still run.
        Assert.False(first.IsRunning && second.IsRunning);
        Assert.True(log.Contains(Darkroom.Engine.Diagnostics.LogLevel.Error, "waits on itself"));
        // One more frame lets the partner, no longer held up, finish too.
        host.RunFrames(1);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);

        IEnumerator WaitOn(Func<Routine?> other)
        {
            yield return null;
            yield return other();
            journal.Add("resumed");
        }
    }

    [Fact]
    public void The_clock_keeps_exact_time_over_many_frames_so_timed_waits_end_when_that_time_has_run()
    {
        using var host = HeadlessHost.Create(frameTime: 1f / 60);
        var probe = new SceneObject("Runner").AddComponent(new Probe());
        var clock = host.Runtime.Clock;
        // The local function Wait hides the class of that name, so the class needs its full name
        // here.
        var scaled = probe.StartRoutine(Wait(global::Darkroom.Engine.Routines.Wait.Seconds(1f)));
        var real = probe.StartRoutine(Wait(global::Darkroom.Engine.Routines.Wait.RealSeconds(1f)));

        host.RunSeconds(1f);
        Assert.True(clock.Time >= 1f, $"clock at {clock.Time}");
        Assert.False(scaled.IsRunning);
        Assert.False(real.IsRunning);

        host.RunSeconds(3599f);
        // Together 3600 s in 216,000 frames. A plain float sum of 1/60 could drift by far more
        // than the 0.01 s allowed, so this fails if the clock adds up time that way.
        Assert.Equal(3600f, clock.Time, 0.01f);
        Assert.Equal(3600f, clock.RealTime, 0.01f);
        Assert.Equal(60 * 3600, clock.FrameCount);

        static IEnumerator Wait(object wait)
        {
            yield return wait;
        }
    }

    [Fact]
    public void The_running_and_live_counts_drop_as_soon_as_a_task_ends_or_a_component_goes()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var other = new SceneObject("Other").AddComponent(new Probe());
        var first = probe.StartRoutine(Forever());
        probe.StartRoutine(Forever());
        Assert.Equal(2, host.Runtime.RunningRoutineCount);
        // The two probes; running routines are not counted as components.
        Assert.Equal(2, host.Runtime.LiveComponentCount);

        first.Stop();
        // Stopping a finished routine again must not lower the count a second time.
        first.Stop();
        Assert.Equal(1, host.Runtime.RunningRoutineCount);
        SceneObject.DestroyImmediate(probe.SceneObject);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);
        // Dropped at once, before a frame runs; the frame below must not subtract the same
        // component again.
        Assert.Equal(1, host.Runtime.LiveComponentCount);
        host.RunFrames(1);
        Assert.Equal(1, host.Runtime.LiveComponentCount);
        Assert.False(other.IsDestroyed);

        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Theory]
    [InlineData(60, 1f)]
    [InlineData(50, 1f)]
    [InlineData(25, 0.5f)]
    [InlineData(30, 2.5f)]
    [InlineData(10, 0.3f)]
    public void Running_some_seconds_ends_the_waits_for_those_seconds_in_as_few_frames_as_that_takes(int framesPerSecond, float seconds)
    {
        using var host = HeadlessHost.Create(frameTime: 1f / framesPerSecond);
        var probe = new SceneObject("Runner").AddComponent(new Probe());
        var scaled = probe.StartRoutine(Wait(global::Darkroom.Engine.Routines.Wait.Seconds(seconds)));
        var real = probe.StartRoutine(Wait(global::Darkroom.Engine.Routines.Wait.RealSeconds(seconds)));

        // 25 frames per second for 0.5 s shows why the range below is two frames wide: 12.5 rounds
        // to the even 12, while 13 frames of 0.04 s are needed to cover the time.
        host.RunSeconds(seconds);
        Assert.False(scaled.IsRunning);
        Assert.False(real.IsRunning);
        // a frame time just under its nominal value may take one frame more
        Assert.InRange(host.Runtime.Clock.FrameCount, (int)MathF.Round(seconds * framesPerSecond), (int)MathF.Round(seconds * framesPerSecond) + 1);

        static IEnumerator Wait(object wait)
        {
            yield return wait;
        }
    }

    [Fact]
    public void Run_until_stops_at_the_condition_or_after_its_budget_of_frames()
    {
        using var host = HeadlessHost.Create();
        var clock = host.Runtime.Clock;
        Assert.True(host.RunUntil(() => clock.FrameCount == 4, 10));
        Assert.Equal(4, clock.FrameCount);
        // The condition is tested before a frame is run, so a budget of 0 can still succeed.
        Assert.True(host.RunUntil(() => true, 0));
        Assert.False(host.RunUntil(() => false, 5));
        // Four frames from the first call and the full five of the failed one; the call with a
        // budget of 0 added none.
        Assert.Equal(9, clock.FrameCount);
        Assert.True(host.RunUntil(() => clock.FrameCount == 12, 3)); // holds right after the last frame of the budget
    }

    /// <summary>
    /// A wait that counts how often it is asked. Reading IsComplete changes it, so a test should
    /// look at Tests instead: with CompleteAfter = 3 the first two reads give false and the third
    /// gives true.
    /// </summary>
    private sealed class CountingWait : IRoutineWait
    {
        public int CompleteAfter { get; init; }
        public int Tests { get; private set; }
        public bool IsComplete => ++Tests >= CompleteAfter;
    }
}
