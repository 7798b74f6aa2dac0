/*
 * Tests how the runtime's scene loader builds a registered scene and swaps it in for the active
 * one. A test registers a builder under a name, asks for it through Load, which swaps within the
 * call, or LoadAsync, which returns an operation that advances as the host runs frames. Probes
 * sharing a journal then show the order in which old objects are destroyed and new ones wake. The
 * tests also cover objects that survive a load, overlapping and held-back loads, and builders that
 * throw.
 */
using Xunit;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;

namespace Darkroom.Engine.Tests.Scene;

public class SceneLoaderTests
{
    [Fact]
    public void Loading_builds_over_frames_with_progress_then_replaces_the_scene_but_keeps_survivors()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var loader = host.Runtime.Scenes;
        loader.Register("Main", StepwiseBuild(journal));

        var old = new SceneObject("OldRoot");
        old.AddComponent(new Probe { Journal = journal, Tag = "old" });
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent(new Probe { Journal = journal, Tag = "keep" });
        keeper.SurviveSceneLoads();
        host.RunFrames(1);
        journal.Clear();

        var op = loader.LoadAsync("Main");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            host.RunFrames(1);
            progress.Add(op.Progress);
        }

        // Equal to its own sorted copy, so progress never went backwards; equal neighbouring
        // values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        // Shows that the builder's steps were spread over frames and not run in one go.
        Assert.True(progress.Count >= 3);
        Assert.True(old.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(op.Scene, host.Runtime.ActiveScene);
        Assert.Equal("Main", host.Runtime.ActiveScene.Name);
        // nothing of the new scene woke before it became active, and the old one was gone first
        var firstNew = journal.IndexOf("new.Awake");
        Assert.True(journal.IndexOf("old.OnDestroy") < firstNew);
        Assert.DoesNotContain("keep.OnDisable", journal);
    }

    [Fact]
    public void A_task_can_wait_for_a_load_and_surviving_tasks_keep_running()
    {
        using var host = HeadlessHost.Create();
        host.Runtime.Scenes.Register("Next", _ => new SceneObject("NextRoot"));
        var keeper = new SceneObject("Keeper");
        var probe = keeper.AddComponent(new Probe());
        // The waiting task belongs to this object. Without this call the load would destroy the
        // object and its task, and loaded would stay false.
        keeper.SurviveSceneLoads();
        var loaded = false;
        probe.StartRoutine(LoadAndNote());

        // Runs frames until the condition holds, at most 10, and returns whether it did, so a
        // stuck load fails the test and doesn't hang it.
        Assert.True(host.RunUntil(() => loaded, 10));
        Assert.NotNull(host.Runtime.ActiveScene.Find("NextRoot"));

        System.Collections.IEnumerator LoadAndNote()
        {
            yield return host.Runtime.Scenes.LoadAsync("Next");
            loaded = true;
        }
    }

    [Fact]
    public void Loading_an_unknown_scene_names_it()
    {
        using var host = HeadlessHost.Create();
        var e = Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void Loading_the_scene_now_from_inside_update_leaves_the_frame_whole()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        host.Runtime.Scenes.Register("Next", _ => new SceneObject("NextRoot").AddComponent(new Probe { Journal = journal, Tag = "new" }));
        var loader = new SceneObject("Loader").AddComponent(new Probe { Journal = journal, Tag = "loader" });
        new SceneObject("Sibling").AddComponent(new Probe { Journal = journal, Tag = "sibling" });
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent(new Probe { Journal = journal, Tag = "keep" });
        keeper.SurviveSceneLoads();
        host.RunFrames(1);
        journal.Clear();

        // The swap happens inside the loader's own Update. The sibling is destroyed before its
        // turn, and the loader gets no LateUpdate. The new probe wakes at once but starts in the
        // next frame, where it updates after the survivor because it woke later.
        loader.OnUpdate = _ => host.Runtime.Scenes.Load("Next");
        host.RunFrames(1);
        // the survivor still runs in the frame of the load; what the load destroyed does not
        Assert.Equal(new[] { "loader.Update", "loader.OnDisable", "loader.OnDestroy", "sibling.OnDisable", "sibling.OnDestroy",
            "new.Awake", "new.OnEnable", "keep.Update", "keep.LateUpdate" }, journal);

        journal.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "new.Start", "keep.Update", "new.Update", "keep.LateUpdate", "new.LateUpdate" }, journal);
    }

    [Fact]
    public void A_load_requested_while_another_runs_follows_it_and_replaces_it()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        host.Runtime.Scenes.Register("First", _ => new SceneObject("FirstRoot").AddComponent(new Probe { Journal = journal, Tag = "first" }));
        host.Runtime.Scenes.Register("Second", _ => new SceneObject("SecondRoot").AddComponent(new Probe { Journal = journal, Tag = "second" }));

        var first = host.Runtime.Scenes.LoadAsync("First");
        // One frame puts the first load under way before the second is requested. The first still
        // has to finish: its object wakes, then is destroyed before the second scene's object
        // wakes.
        host.RunFrames(1);
        var second = host.Runtime.Scenes.LoadAsync("Second");
        Assert.True(host.RunUntil(() => second.IsDone, 20));

        Assert.True(first.IsDone);
        Assert.Same(second.Scene, host.Runtime.ActiveScene);
        Assert.False(host.Runtime.Scenes.IsLoading);
        Assert.True(journal.IndexOf("first.OnDestroy") < journal.IndexOf("second.Awake"));
        Assert.True(journal.IndexOf("first.Awake") < journal.IndexOf("first.OnDestroy"));
    }

    [Fact]
    public void Loading_now_while_a_held_back_load_waits_does_not_wait_for_it()
    {
        using var host = HeadlessHost.Create();
        host.Runtime.Scenes.Register("Held", _ => new SceneObject("HeldRoot"));
        host.Runtime.Scenes.Register("Now", _ => new SceneObject("NowRoot"));
        var held = host.Runtime.Scenes.LoadAsync("Held");
        // Keeps the load from making its scene active. The two frames give it time to build, after
        // which it waits with IsDone still false.
        held.AllowActivation = false;
        host.RunFrames(2);

        var now = host.Runtime.Scenes.Load("Now");
        Assert.Same(now, host.Runtime.ActiveScene);
        Assert.False(held.IsDone);

        held.AllowActivation = true;
        // Once released, the held scene needs one frame to take over, replacing even the scene
        // that was loaded after it was requested.
        host.RunFrames(1);
        Assert.Same(held.Scene, host.Runtime.ActiveScene);
    }

    [Fact]
    public void A_builder_that_creates_its_objects_before_its_first_step_builds_into_the_new_scene()
    {
        using var host = HeadlessHost.Create();
        var current = host.Runtime.ActiveScene;
        // This lambda is no iterator, so its body runs as soon as the loader calls it, before any
        // step is taken. The cast makes it a builder that returns steps. EagerRoot must still land
        // in the new scene, not in the current one.
        host.Runtime.Scenes.Register("Eager", (Func<Darkroom.Engine.Scene.Scene, IEnumerable<float>>)(_ =>
        {
            new SceneObject("EagerRoot");
            return new[] { 1f };
        }));

        var op = host.Runtime.Scenes.LoadAsync("Eager");
        Assert.Null(current.Find("EagerRoot"));
        host.RunUntil(() => op.IsDone, 10);
        Assert.NotNull(host.Runtime.ActiveScene.Find("EagerRoot"));
    }

    [Fact]
    public void A_builder_that_throws_keeps_the_current_scene_and_reports_the_failure()
    {
        using var host = HeadlessHost.Create();
        using var log = Log.Capture();
        var journal = new List<string>();
        host.Runtime.Scenes.Register("Broken", Broken);
        var current = host.Runtime.ActiveScene;
        new SceneObject("Player").AddComponent(new Probe { Journal = journal });

        // A failed load also counts as done, so waiting on IsDone ends; Failed tells the two
        // outcomes apart.
        var op = host.Runtime.Scenes.LoadAsync("Broken");
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.True(op.Failed);
        Assert.Same(current, host.Runtime.ActiveScene);
        Assert.DoesNotContain("p.OnDestroy", journal);
        Assert.DoesNotContain("half.Awake", journal);
        Assert.True(log.Contains(LogLevel.Error, "Broken"));
        Assert.False(log.Contains(LogLevel.Info, "Scene 'Broken' loaded"));
        Assert.False(host.Runtime.Scenes.IsLoading);
        host.RunFrames(1);
        Assert.Equal(0, host.Runtime.RunningRoutineCount); // the half-built scene's task went with it

        // Load has no operation to carry the failure, so it throws to its caller, with the scene's
        // name in the message.
        var e = Assert.Throws<InvalidOperationException>(() => host.Runtime.Scenes.Load("Broken"));
        Assert.Contains("Broken", e.Message);
        Assert.Same(current, host.Runtime.ActiveScene);

        IEnumerable<float> Broken(Darkroom.Engine.Scene.Scene _)
        {
            var half = new SceneObject("Half").AddComponent(new Probe { Journal = journal, Tag = "half" });
            // Leaves an endless task on the half-built scene, so the count of running routines
            // drops to 0 only if the failed load cleans it up.
            half.StartRoutine(Forever());
            // The yield lets the first half be built before the exception, so there is something
            // to discard.
            yield return 0.5f;
            throw new InvalidOperationException("a missing asset");
        }

        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    private static Func<Darkroom.Engine.Scene.Scene, IEnumerable<float>> StepwiseBuild(List<string> journal) =>
        _ => Steps(journal);

    /// <summary>
    /// An iterator: its code runs as the loader asks for steps, not when the builder is called. The
    /// yielded values are progress from 0 to 1, and the first object is made in the step that ends
    /// at 0.25.
    /// </summary>
    private static IEnumerable<float> Steps(List<string> journal)
    {
        new SceneObject("First").AddComponent(new Probe { Journal = journal, Tag = "new" });
        yield return 0.25f;
        new SceneObject("Second");
        yield return 0.5f;
        yield return 1f;
    }
}
