/*
 * Exercises the life of components from wake to destruction, by stepping a test host frame by
 * frame and reading what was recorded. Tests either load scene 0 with Host.Start or create objects
 * directly, then call Host.Step and check two sources: the ordered event strings in Trace and the
 * update counters on Recorder components. Host.Start wakes the loaded scene without starting it,
 * so tests that need running components step once before they take a baseline. Labels and paths
 * such as Root/A, Early and Sleeper belong to the loaded content, so the expected lists change
 * with it.
 */
using Edgewise.Engine.Routines;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Scenes;

public sealed class LifecycleTests : EngineTestBase
{
    [Fact]
    public void Loaded_scene_wakes_everything_before_anything_starts()
    {
        Host.Start(0);
        // Start events carry their frame number, as in A.Start@1, so no match here means loading
        // alone started nothing.
        Assert.Empty(Trace.Only("@1"));
        // Early wakes third but starts first below: run order moves its start forward, not its
        // wake.
        Assert.Equal(new[] { "A.Awake", "B.Awake", "Early.Awake", "Spawner.Awake" }, Trace.Only(".Awake"));
        Assert.DoesNotContain("Sleeper.Awake", Trace.Events);

        Host.Step();
        var starts = Trace.Events.Where(e => e.Contains(".Start@")).ToList();
        // Lower run order first, then hierarchy order; the object made during the pass starts in a later pass of frame 1.
        Assert.Equal(new[] { "Early.Start@1", "A.Start@1", "B.Start@1", "Spawner.Start@1", "Spawned.Start@1" }, starts);
        int made = Trace.Events.IndexOf("Spawner.made");
        // The spawned object wakes inside the call that creates it, directly after the spawner's
        // own entry; only its start is put off.
        Assert.Equal(made + 1, Trace.Events.IndexOf("Spawned.Awake"));
        Assert.True(Trace.Events.IndexOf("Spawned.Start@1") > made);
    }

    public enum TreeChange { RootsReordered, ChildrenReordered, Reparented, MadeBetween }

    /// <summary>
    /// Components that start together start in hierarchy order, and the numbering of the tree made for an earlier
    /// start is kept while the tree keeps its shape: any change to it must be seen by the next start.
    /// </summary>
    [Theory]
    [InlineData(TreeChange.RootsReordered)]
    [InlineData(TreeChange.ChildrenReordered)]
    [InlineData(TreeChange.Reparented)]
    [InlineData(TreeChange.MadeBetween)]
    public void Components_starting_together_start_in_the_hierarchy_order_of_their_frame(TreeChange change)
    {
        var holder = SceneObject.Create("Holder");
        // Null makes First and Second roots; the other two cases need them as siblings under
        // Holder.
        var under = change is TreeChange.ChildrenReordered or TreeChange.Reparented ? holder.Transform : null;
        var first = SceneObject.Create("First", under);
        var second = SceneObject.Create("Second", under);
        Starter(first, "First.1");
        Starter(second, "Second.1");
        // This step forces a first ordered start, so a numbering of the old tree exists before the
        // change below. Without it nothing could be stale.
        Host.Step();
        Assert.Equal(new[] { "First.1", "Second.1" }, StartsOf(".1"));

        SceneObject earlier = second, after = first;
        switch (change)
        {
            case TreeChange.RootsReordered:
            case TreeChange.ChildrenReordered:
                second.Transform.SetSiblingIndex(0);
                break;
            case TreeChange.Reparented:
                // A parent is numbered before its children, so First, now beneath Second, must
                // start after it.
                first.Transform.SetParent(second.Transform);
                break;
            case TreeChange.MadeBetween:
                // A new root, last of all, never numbered before.
                earlier = first;
                after = SceneObject.Create("Made");
                break;
        }
        // Added in the opposite order to the one expected, so that starting in order of addition
        // would fail.
        Starter(after, "After.2");
        Starter(earlier, "Earlier.2");
        Host.Step();

        Assert.Equal(new[] { "Earlier.2", "After.2" }, StartsOf(".2"));
    }

    private static void Starter(SceneObject o, string label) => o.AddComponent<Recorder>().label = label;

    /// <summary>
    /// Cuts each start event down to its label and keeps one batch: "First.1.Start@1" becomes
    /// "First.1", which ends in ".1". Trace order is kept, as that is what the callers compare.
    /// </summary>
    private static List<string> StartsOf(string batch) =>
        Trace.Events.Where(e => e.Contains(".Start@", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(".Start@", StringComparison.Ordinal)])
            .Where(l => l.EndsWith(batch, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        Host.Start(0);
        Host.Step();
        var a = Host.Get<Recorder>("Root/A");
        var killer = Host.Find("Early").AddComponent<DestroyInUpdate>();
        killer.victim = a.SceneObject;
        // Taken before the step in which the killer first updates and asks for the destruction, so
        // exactly one more update is due.
        int before = a.updates;
        Host.Step();
        Assert.Equal(before + 1, a.updates); // still updated in the frame it was destroyed
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.Contains("A.OnDestroy", Trace.Events);
        Assert.Null(Host.Scene.Find("Root/A"));
        Assert.True(Trace.Events.IndexOf("A.OnDisable") < Trace.Events.IndexOf("A.OnDestroy"));
    }

    [Fact]
    public void Deactivating_stops_updates_and_routines_and_reactivating_resumes_updates()
    {
        Host.Start(0);
        Host.Step();
        var b = Host.Get<Recorder>("Root/B");
        int ticks = 0;
        b.StartRoutine(Count());
        IEnumerator<Wait?> Count() { while (true) { ticks++; yield return null; } }
        Host.Step(2);
        // One run up to the first yield when the routine starts, then one resume for each of two
        // steps: 1 + 2 = 3.
        Assert.Equal(3, ticks);

        // B itself is not switched off; it must stop because its parent is inactive.
        Host.Find("Root").SetActive(false);
        int updates = b.updates;
        Host.Step(3);
        Assert.Equal(updates, b.updates);
        Assert.Equal(3, ticks);
        Assert.Contains("B.OnDisable", Trace.Events);

        Host.Find("Root").SetActive(true);
        Host.Step();
        Assert.Equal(updates + 1, b.updates);
        Assert.Equal(3, ticks); // routines stay stopped
    }

    [Fact]
    public void An_inactive_object_wakes_and_starts_when_first_activated()
    {
        Host.Start(0);
        Host.Step();
        var sleeper = Host.Find("Sleeper");
        Assert.DoesNotContain("Sleeper.Awake", Trace.Events);
        sleeper.SetActive(true);
        // Checked before any step: activation wakes the object within the call, while its start
        // waits for the next frame.
        Assert.Contains("Sleeper.Awake", Trace.Events);
        Host.Step();
        Assert.Contains($"Sleeper.Start@{Edgewise.Engine.Timing.Time.FrameCount}", Trace.Events);
    }

    [Fact]
    public void Disabled_component_wakes_but_neither_starts_nor_updates_until_enabled()
    {
        var obj = SceneObject.Create("X");
        var r = new Recorder { label = "X", Enabled = false };
        // Attached by hand because the component must already be disabled and labelled when it
        // wakes. The method is found by name, so renaming AttachComponent breaks this test at run
        // time, not at compile time.
        typeof(SceneObject).GetMethod("AttachComponent", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(obj, new object[] { r });
        Assert.Contains("X.Awake", Trace.Events);
        Host.Step(2);
        Assert.Equal(0, r.updates);
        Assert.DoesNotContain(Trace.Events, e => e.StartsWith("X.Start"));
        r.Enabled = true;
        Host.Step();
        Assert.Equal(1, r.updates);
        Assert.Contains(Trace.Events, e => e.StartsWith("X.Start"));
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_one_except_objects_kept_across_loads()
    {
        Host.Start(0);
        Host.Step();
        var keeper = Host.Find("Keeper");
        Assert.True(keeper.OutlivesSceneLoads);
        SceneManager.LoadScene(1);
        Assert.NotNull(Host.Scene.Find("Root")); // not before the end of the frame
        Host.Step();
        Assert.Null(Host.Runtime.Scenes.Find("Root"));
        Assert.Contains("A.OnDestroy", Trace.Events);
        Assert.NotNull(Host.Runtime.Scenes.Find("Second"));
        // Same instance, not an equal copy: the keeper is carried over rather than rebuilt from
        // content.
        Assert.Same(keeper, Host.Runtime.Scenes.Find("Keeper"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(1, Host.Scene.BuildIndex);
        Assert.Equal(2, SceneManager.SceneCount);
    }

    [Fact]
    public void Pause_is_heard_and_frames_stand_still()
    {
        Host.Start(0);
        Host.Step();
        var a = Host.Get<Recorder>("Root/A");
        int updates = a.updates;
        Host.Runtime.SetPaused(true);
        Host.Step(5);
        Assert.Equal(updates, a.updates);
        Host.Runtime.SetPaused(false);
        Assert.Contains("A.Pause(True)", Trace.Events);
        Assert.Contains("A.Pause(False)", Trace.Events);
    }

    private sealed class DestroyInUpdate : Component
    {
        public SceneObject? victim;
        protected internal override void Update()
        {
            if (victim != null) SceneObject.Destroy(victim);
            // Cleared so that destruction is requested once, however many frames the killer lives
            // on.
            victim = null;
        }
    }
}
