/*
 * Pins down the order in which the engine calls component lifecycle methods, and what happens when
 * objects are switched off, destroyed or created in the middle of that order. A test creates a
 * HeadlessHost first, builds scene objects carrying Probe components that share one journal, runs
 * a fixed number of frames and compares the journal with the exact expected sequence. Many tests
 * run one frame and clear the journal first, so that the waking and starting entries don't mix
 * with what is being checked. Small private components add behaviour that Probe lacks, such as
 * switching an object off from OnEnable.
 */
using Xunit;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Testing;

namespace Darkroom.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void A_component_wakes_at_once_starts_before_its_first_update_and_runs_late_update_after()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var o = new SceneObject("A");
        // The journal is set in the initializer because Awake and OnEnable run inside
        // AddComponent; set afterwards, those two entries would go to the probe's own default
        // list.
        o.AddComponent(new Probe { Journal = journal });
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);

        host.RunFrames(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_enables_them_without_a_second_awake()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal, Tag = "c" });
        host.RunFrames(1);
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.RunFrames(1);
        parent.SetActive(true);
        // Start already ran in the frame before the journal was cleared, so the child goes from
        // OnEnable straight to Update. The frame run while it was inactive adds nothing.
        host.RunFrames(1);

        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_first_activated()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        // The parent must be off before the child gets its component; otherwise the probe would
        // wake inside AddComponent.
        parent.SetActive(false);
        var child = new SceneObject("Child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal });
        host.RunFrames(1);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_siblings()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var o = new SceneObject("A");
        var a = o.AddComponent(new Probe { Journal = journal, Tag = "a" });
        o.AddComponent(new Probe { Journal = journal, Tag = "b" });
        host.RunFrames(1);
        journal.Clear();

        // Setting Enabled calls OnDisable at once, before the next frame, which is why a.OnDisable
        // comes ahead of b.Update.
        a.Enabled = false;
        host.RunFrames(1);
        Assert.Equal(new[] { "a.OnDisable", "b.Update", "b.LateUpdate" }, journal);
        Assert.False(a.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_tree()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        // The child's probe is added before the parent's, so it wakes and updates first.
        // Destruction goes the other way, parent before child, so the expected list can tell wake
        // order from tree order.
        child.AddComponent(new Probe { Journal = journal, Tag = "c" });
        parent.AddComponent(new Probe
        {
            Journal = journal,
            Tag = "p",
            OnUpdate = p => SceneObject.Destroy(p.SceneObject),
        });
        host.RunFrames(1);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(host.Runtime.ActiveScene.Roots);
        // both still ran their frame (in the order they woke); destruction comes after, parent first
        Assert.Equal(new[] { "c.Update", "p.Update", "c.LateUpdate", "p.LateUpdate", "p.OnDisable", "p.OnDestroy", "c.OnDisable", "c.OnDestroy" },
            journal.Where(s => !s.EndsWith("Awake") && !s.EndsWith("OnEnable") && !s.EndsWith("Start")));
    }

    /// <summary>
    /// The strings must match those tested in Adder. One that Adder doesn't know would add no
    /// component, and the first journal check would fail.
    /// </summary>
    public static TheoryData<string> PlacesToAddFrom => new() { "Start", "Update", "LateUpdate", "task", "end of frame" };

    [Theory]
    [MemberData(nameof(PlacesToAddFrom))]
    public void A_component_added_mid_frame_starts_in_the_next_frame_before_its_first_update(string place)
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var o = new SceneObject("A");
        var adder = new Adder(place, () => o.AddComponent(new Probe { Journal = journal, Tag = "new" }));
        o.AddComponent(adder);
        host.RunFrames(1);
        // Start and end of frame add the probe during frame 1. The other three places add it
        // during frame 2, so they need one more frame before the journal can show the new
        // component awake but not started.
        if (place is "Update" or "LateUpdate" or "task") host.RunFrames(1);
        Assert.Equal(new[] { "new.Awake", "new.OnEnable" }, journal);

        host.RunFrames(1);
        Assert.Equal(new[] { "new.Awake", "new.OnEnable", "new.Start", "new.Update", "new.LateUpdate" }, journal);
    }

    private sealed class Adder(string place, Action add) : Component
    {
        private bool added;

        protected override void Start()
        {
            if (place == "Start") AddOnce();
            // The task reaches its yield in frame 1 and resumes in frame 2, so the add happens
            // from a resumed task and not from within Start.
            if (place == "task") StartRoutine(AddNextFrame());
            if (place == "end of frame") StartRoutine(AddAtEndOfFrame());
        }

        protected override void Update()
        {
            // Waits for the second frame so that the adder's own Start lies a whole frame back
            // when the new component appears.
            if (place == "Update" && Clock.FrameCount == 2) AddOnce();
        }

        protected override void LateUpdate()
        {
            if (place == "LateUpdate" && Clock.FrameCount == 2) AddOnce();
        }

        private System.Collections.IEnumerator AddNextFrame()
        {
            yield return null;
            AddOnce();
        }

        private System.Collections.IEnumerator AddAtEndOfFrame()
        {
            yield return Darkroom.Engine.Routines.Wait.EndOfFrame;
            AddOnce();
        }

        private void AddOnce()
        {
            if (added) return;
            added = true;
            add();
        }
    }

    [Fact]
    public void Components_that_switch_off_destroy_or_create_objects_in_update_leave_everyone_else_one_update()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        var selfOff = new SceneObject("SelfOff", parent.Transform).AddComponent(new Probe { Journal = journal, Tag = "selfOff" });
        var parentOff = new SceneObject("ParentOff", parent.Transform).AddComponent(new Probe { Journal = journal, Tag = "parentOff" });
        var later = new SceneObject("Later", parent.Transform).AddComponent(new Probe { Journal = journal, Tag = "later" });
        var killer = new SceneObject("Killer").AddComponent(new Probe { Journal = journal, Tag = "killer" });
        var victim = new SceneObject("Victim").AddComponent(new Probe { Journal = journal, Tag = "victim" });
        var bystander = new SceneObject("Bystander").AddComponent(new Probe { Journal = journal, Tag = "bystander" });
        // This frame gets the Start calls out of the way and fixes the update order as the order
        // of creation, from selfOff to bystander.
        host.RunFrames(1);
        journal.Clear();

        selfOff.OnUpdate = p => p.Enabled = false;
        killer.OnUpdate = p =>
        {
            // Clears itself so that the second frame doesn't destroy the victim or spawn an object
            // again.
            p.OnUpdate = null;
            // The victim would update right after the killer. Destroyed at once, it loses its
            // turn, yet the bystander behind it must still get exactly one. The spawned probe
            // wakes here but has no Update until the next frame.
            SceneObject.DestroyImmediate(victim.SceneObject);
            new SceneObject("Spawned").AddComponent(new Probe { Journal = journal, Tag = "spawned" });
        };
        host.RunFrames(1);
        Assert.Equal(new[] { "selfOff.Update", "selfOff.OnDisable", "parentOff.Update", "later.Update", "killer.Update",
            "victim.OnDisable", "victim.OnDestroy", "spawned.Awake", "spawned.OnEnable", "bystander.Update" },
            journal.Where(s => !s.EndsWith("LateUpdate")));

        journal.Clear();
        // Switches off the common parent halfway through its children. The later probe loses its
        // turn and gets OnDisable instead, while selfOff, disabled since the frame before, gets no
        // second OnDisable.
        parentOff.OnUpdate = p => p.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(new[] { "spawned.Start", "parentOff.Update", "parentOff.OnDisable", "later.OnDisable", "killer.Update", "bystander.Update", "spawned.Update" },
            journal.Where(s => !s.EndsWith("LateUpdate")));
    }

    [Fact]
    public void Switching_objects_off_from_inside_on_enable_while_a_parent_switches_on_leaves_a_consistent_tree()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        parent.AddComponent(new Probe { Journal = journal, Tag = "parent" });
        var a = new SceneObject("A", parent.Transform);
        // Order matters here: this component must come before the a2 probe, so that A is already
        // off when a2's turn to wake arrives.
        a.AddComponent(new SwitchOffOnEnable(a, journal, "a"));
        a.AddComponent(new Probe { Journal = journal, Tag = "a2" });
        var b = new SceneObject("B", parent.Transform);
        b.AddComponent(new SwitchOffOnEnable(parent, journal, "b"));
        new SceneObject("C", parent.Transform).AddComponent(new Probe { Journal = journal, Tag = "c" });

        parent.SetActive(true);
        host.RunFrames(1);

        // A turns itself off before its second component wakes; B turns the parent off before C is reached
        Assert.Equal(new[] { "parent.Awake", "parent.OnEnable", "a.OnEnable", "a.OnDisable", "b.OnEnable", "parent.OnDisable", "b.OnDisable" }, journal);
        Assert.False(parent.ActiveSelf);
        // C is covered too: it never switched itself off, but it must count as inactive because
        // its parent is.
        Assert.All(parent.Transform.Children, t => Assert.False(t.SceneObject.ActiveInHierarchy));
    }

    private sealed class SwitchOffOnEnable(SceneObject target, List<string> journal, string tag) : Component
    {
        protected override void OnEnable()
        {
            // Written before SetActive because that call runs OnDisable before it returns; the
            // other way round, the journal would show OnDisable ahead of OnEnable.
            journal.Add(tag + ".OnEnable");
            target.SetActive(false);
        }

        protected override void OnDisable() => journal.Add(tag + ".OnDisable");
    }

    [Fact]
    public void A_task_of_an_object_reactivated_while_it_is_being_deactivated_never_resumes()
    {
        using var host = HeadlessHost.Create();
        var o = new SceneObject("Panel");
        var reviver = o.AddComponent(new Reviver());
        var ticks = 0;
        var task = reviver.StartRoutine(Tick());
        host.RunFrames(1);

        // OnDisable of the Reviver switches the object on again inside this call, so the object is
        // active when it returns. The task must stay stopped all the same.
        o.SetActive(false);
        Assert.True(o.ActiveInHierarchy);
        Assert.False(task.IsRunning);
        host.RunFrames(2);
        // One tick comes from StartRoutine, which runs the task up to its first yield, and one
        // from the first frame. The two frames after the reactivation add none.
        Assert.Equal(2, ticks);

        System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>Turns its object back on when it is turned off, as a panel that must stay shown would.</summary>
    private sealed class Reviver : Component
    {
        protected override void OnDisable() => SceneObject.SetActive(true);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        using var host = HeadlessHost.Create();
        using var log = Log.Capture();
        var journal = new List<string>();
        // Created before the good probe, so it throws first and good.Update shows that the frame
        // went on past the exception.
        new SceneObject("Bad").AddComponent(new Probe { Journal = journal, Tag = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") });
        new SceneObject("Good").AddComponent(new Probe { Journal = journal, Tag = "good" });
        host.RunFrames(1);

        Assert.Contains("good.Update", journal);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void A_template_builds_a_fresh_clone_whose_components_wake_after_the_tree_is_built()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var awokeDuringBuild = false;
        var template = new Template("Card", root =>
        {
            var before = journal.Count;
            root.AddComponent(new Probe { Journal = journal });
            new SceneObject("Label", root.Transform);
            // Compares the count within one build and gathers the result with |=, so a wake during
            // either of the two builds is remembered.
            awokeDuringBuild |= journal.Count != before;
        });

        var a = template.Instantiate();
        var b = template.Instantiate();

        Assert.Equal("Card(Clone)", a.Name);
        Assert.NotSame(a, b);
        Assert.False(awokeDuringBuild);
        Assert.NotNull(a.Transform.Find("Label"));
        Assert.Equal(4, journal.Count); // Awake and OnEnable, twice
    }

    [Fact]
    public void Find_by_path_and_find_all_see_inactive_objects()
    {
        using var host = HeadlessHost.Create();
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", canvas.Transform);
        var button = new SceneObject("Button", panel.Transform);
        button.AddComponent(new Probe());
        panel.SetActive(false);

        Assert.Same(button, host.Runtime.ActiveScene.Find("Canvas/Panel/Button"));
        Assert.Null(host.Runtime.ActiveScene.Find("Canvas/Nope"));
        // The scene-wide search counts the probe under the inactive panel, while
        // GetComponentInChildren skips it unless includeInactive is set.
        Assert.Single(host.Runtime.ActiveScene.FindAll<Probe>());
        Assert.Null(canvas.GetComponentInChildren<Probe>());
        Assert.NotNull(canvas.GetComponentInChildren<Probe>(includeInactive: true));
    }

    /// <summary>
    /// A C# shift of an int uses just the low five bits of its count, so as a mask bit layer 32
    /// would become 0, 40 would become 8 and -1 would become 31. The setter must throw instead and
    /// leave the earlier value, 31, in place.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(40)]
    public void A_layer_outside_0_to_31_is_refused_rather_than_wrapping_into_another(int layer)
    {
        using var host = HeadlessHost.Create();
        var o = new SceneObject("A") { Layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
        Assert.Equal(31, o.Layer);
    }
}
