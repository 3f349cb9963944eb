using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Scenes;

/// <summary>A load the host takes over and runs in stages must be the load at the end of a frame, only spread out.</summary>
public sealed class StagedLoadTests
{
    public enum Where { SameThread, Worker }

    // Second (1) -> phases (0: wakers, a run order, a spawner, a keeper) -> second again, a few frames each.
    private static List<string> Play(Func<HeadlessHost, int, bool> load)
    {
        using var host = EngineTestBase.NewHost();
        var seen = new List<string>();
        host.Start(1);
        host.Step(2);
        foreach (int next in new[] { 0, 1 })
        {
            SceneManager.LoadScene(next);
            Assert.True(load(host, next));
            for (int f = 0; f < 3; f++)
            {
                if (f > 0) host.Step();
                seen.Add(Snapshot(host));
            }
        }
        seen.AddRange(Trace.Events);
        return seen;
    }

    private static string Snapshot(HeadlessHost host)
    {
        var clock = host.Runtime.Clock;
        var parts = new List<string> { $"frame {clock.FrameCount} loads {host.Runtime.Scenes.Loads} scene {host.Scene.Name}" };
        foreach (var scene in new[] { host.Runtime.Scenes.PersistentScene, host.Scene })
            foreach (var root in scene.Roots) Describe(root, parts);
        return string.Join("; ", parts);
    }

    private static void Describe(SceneObject o, List<string> into)
    {
        var line = $"{o.Transform.Path} active {o.ActiveInHierarchy} in {o.Scene?.Name}";
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var c = o.GetComponentAt(i);
            line += " " + c.GetType().Name;
            if (c is Recorder r) line += $"(updates {r.updates}, fixed {r.fixedUpdates})";
        }
        into.Add(line);
        foreach (var child in o.Transform.ChildList) Describe(child.SceneObject, into);
    }

    // The load as it has always been: at the end of the asking frame, the next frame starting the new scene.
    private static bool AtFrameEnd(HeadlessHost host, int index)
    {
        host.Step();
        host.Step();
        return host.Scene.BuildIndex == index;
    }

    private static Func<HeadlessHost, int, bool> Staged(Where where) => (host, index) =>
    {
        host.Runtime.Scenes.HostTakesLoads = true;
        var before = host.Scene;
        int events = Trace.Events.Count;
        host.Step();
        Assert.True(host.Runtime.Scenes.HasPendingLoad);
        Assert.Same(before, host.Scene);
        var load = host.Runtime.Scenes.TakePendingLoad()!;
        Assert.False(host.Runtime.Scenes.HasPendingLoad);
        Run(where, load.Build);
        // Built, not yet in: the old scene still stands and nothing of the new one has woken.
        Assert.Same(before, host.Scene);
        Assert.Equal(events, Trace.Events.Count);
        Run(where, load.Wake);
        Assert.Same(load.Scene, host.Scene);
        Run(where, () => load.Start(host.FrameTime));
        Assert.True(host.Runtime.FrameOpen);
        // The delta was given at the start; what the finishing step is handed does not count.
        host.Runtime.Step(99f);
        Assert.False(host.Runtime.FrameOpen);
        return host.Scene.BuildIndex == index;
    };

    private static void Run(Where where, Action stage)
    {
        if (where == Where.SameThread) stage();
        // A worker that is not the host's thread: the runtime is entered there and left alone here meanwhile.
        else Task.Factory.StartNew(stage, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).GetAwaiter().GetResult();
    }

    [Theory]
    [InlineData(Where.SameThread)]
    [InlineData(Where.Worker)]
    public void A_staged_load_wakes_starts_and_steps_as_a_load_at_the_end_of_a_frame(Where where)
    {
        var expected = Play(AtFrameEnd);
        var staged = Play(Staged(where));
        Assert.Contains("Spawned.Start@4", expected);
        Assert.Contains("Second.OnDestroy", expected);
        Assert.Equal(expected, staged);
    }

    [Fact]
    public void A_content_error_in_a_staged_build_leaves_the_current_scene_playing()
    {
        var root = Path.Combine(Path.GetTempPath(), "edgewise-staged-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(EngineTestBase.ContentRoot, root);
            File.WriteAllText(Path.Combine(root, "scenes", "broken.scene.json"),
                """{ "objects": [ { "name": "Half", "components": [ { "type": "Recorder", "label": "Half" }, { "type": "NoSuchComponent" } ] } ] }""");
            File.WriteAllText(Path.Combine(root, "build.json"),
                """{ "scenes": ["scenes/phases.scene.json", "scenes/second.scene.json", "scenes/broken.scene.json"] }""");
            using var host = new HeadlessHost(root, setup: EngineTestBase.WithTestComponents);
            host.Start(1);
            host.Step();
            var before = host.Scene;
            var second = host.Get<Recorder>("Second");
            host.Runtime.Scenes.HostTakesLoads = true;
            SceneManager.LoadScene(2);
            host.Step();
            var load = host.Runtime.Scenes.TakePendingLoad()!;

            var e = Assert.Throws<ContentException>(load.Build);
            Assert.Contains("scenes/broken.scene.json", e.Message);
            Assert.Same(before, host.Scene);
            Assert.False(host.Runtime.Scenes.HasPendingLoad);
            Assert.DoesNotContain("Half.Awake", Trace.Events);
            Assert.DoesNotContain("Second.OnDestroy", Trace.Events);
            Assert.Throws<InvalidOperationException>(load.Wake);
            int updates = second.updates;
            host.Step(2);
            Assert.Equal(updates + 2, second.updates);
            Assert.False(second.IsDestroyed);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Stages_run_out_of_order_are_refused_and_change_nothing()
    {
        using var host = EngineTestBase.NewHost();
        host.Start(1);
        host.Runtime.Scenes.HostTakesLoads = true;
        Assert.Null(host.Runtime.Scenes.TakePendingLoad());
        SceneManager.LoadScene(0);
        host.Step();
        var load = host.Runtime.Scenes.TakePendingLoad()!;
        var before = host.Scene;
        Assert.Throws<InvalidOperationException>(load.Wake);
        Assert.Throws<InvalidOperationException>(() => load.Start(0.1f));
        Assert.Same(before, host.Scene);
        Assert.False(host.Runtime.FrameOpen);
        load.Build();
        Assert.Throws<InvalidOperationException>(load.Build);
        load.Wake();
        load.Start(0.1f);
        Assert.Throws<InvalidOperationException>(() => load.Start(0.1f));
        Assert.True(load.Started);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Other tests write files of their own into the shared content folder meanwhile: a folder made after
            // the listing above is made here too, and a file gone since is not copied.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            try { File.Copy(file, target); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException && !File.Exists(file)) { }
        }
    }
}
