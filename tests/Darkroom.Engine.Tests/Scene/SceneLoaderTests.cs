using Xunit;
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

        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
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
        keeper.SurviveSceneLoads();
        var loaded = false;
        probe.StartRoutine(LoadAndNote());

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

    private static Func<Darkroom.Engine.Scene.Scene, IEnumerable<float>> StepwiseBuild(List<string> journal) =>
        _ => Steps(journal);

    private static IEnumerable<float> Steps(List<string> journal)
    {
        new SceneObject("First").AddComponent(new Probe { Journal = journal, Tag = "new" });
        yield return 0.25f;
        new SceneObject("Second");
        yield return 0.5f;
        yield return 1f;
    }
}
