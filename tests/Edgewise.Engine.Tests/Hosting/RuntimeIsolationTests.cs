/*
 * Gives each headless host its own screen width, and where clocks are compared its own frame time,
 * so a value read through the static Time and Screen facades tells which runtime answered.
 * FacadeProbe records those values on every update and AssertOwn checks the whole record;
 * WakeProbe does the same for waking and enabling. The hosts are stepped alternately on one
 * thread, left idle while objects are made across them, and stepped on two threads at once.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;
using Xunit;

namespace Edgewise.Engine.Tests.Hosting;

/// <summary>Two runtimes in one process: nothing of one leaks into the other, through objects or facades.</summary>
public sealed class RuntimeIsolationTests
{
    private sealed class FacadeProbe : Component
    {
        public readonly List<(float dt, int width, int frame)> seen = new();
        protected internal override void Update() => seen.Add((Time.DeltaTime, Screen.Width, Time.FrameCount));
    }

    private sealed class WakeProbe : Component
    {
        public int widthAtWake;
        public int widthAtEnable;
        protected internal override void Awake() => widthAtWake = Screen.Width;
        protected internal override void OnEnable() => widthAtEnable = Screen.Width;
    }

    private static HeadlessHost NewHost(float frameTime, int width)
    {
        var host = new HeadlessHost(EngineTestBase.ContentRoot, frameTime: frameTime, setup: EngineTestBase.WithTestComponents);
        host.Runtime.Display.SetSize(width, 1000);
        return host;
    }

    private static void AssertOwn(FacadeProbe probe, float dt, int width, int frames)
    {
        Assert.Equal(frames, probe.seen.Count);
        // Frame counts start at 1, so entry 0 must hold frame 1. A clock shared by two runtimes
        // stepped in turn would skip numbers.
        for (int i = 0; i < frames; i++) Assert.Equal((dt, width, i + 1), probe.seen[i]);
    }

    [Fact]
    public void Runtimes_stepped_in_turn_each_show_their_own_clock_and_screen_to_the_facades()
    {
        using var a = NewHost(0.01f, 100);
        using var b = NewHost(0.05f, 300);
        // Both hosts already exist, so the runtime is named explicitly instead of being left to
        // whichever is current.
        var probeA = SceneObject.Create(a.Runtime, "Probe").AddComponent<FacadeProbe>();
        var probeB = SceneObject.Create(b.Runtime, "Probe").AddComponent<FacadeProbe>();
        Assert.Same(a.Runtime, probeA.Runtime);
        Assert.Same(b.Runtime, probeB.Runtime);
        for (int i = 0; i < 3; i++)
        {
            a.Step();
            b.Step();
        }
        AssertOwn(probeA, 0.01f, 100, 3);
        AssertOwn(probeB, 0.05f, 300, 3);
    }

    [Fact]
    public void Objects_and_template_instances_belong_to_the_runtime_they_are_made_from_not_the_running_one()
    {
        using var a = NewHost(1f / 60f, 100);
        a.Start();
        var parent = SceneObject.Create(a.Runtime, "Parent");
        var crate = a.LoadTemplate("templates/crate.template.json");
        // Built after the parent and the template, so that b is the current runtime while objects
        // are made from things that belong to a.
        using var b = NewHost(1f / 60f, 300);
        b.Start();
        Assert.Same(b.Runtime, EngineRuntime.Current);

        // No runtime is passed here: the child has to take it from its parent, and the instances
        // from their template.
        var child = SceneObject.Create("Child", parent.Transform);
        var instance = crate.Instantiate();
        var nested = crate.Instantiate(parent.Transform);

        Assert.Same(a.Runtime, child.Runtime);
        Assert.Same(a.Runtime, instance.Runtime);
        // Looks below the root, since the template's inner objects must land in the same runtime
        // too.
        Assert.Same(a.Runtime, instance.Transform.Find("Lid")!.SceneObject.Runtime);
        Assert.Same(a.Runtime.Scenes.ActiveScene, instance.Scene);
        Assert.Same(a.Runtime, nested.Runtime);
        Assert.Null(b.Runtime.Scenes.Find("Crate"));
        Assert.NotNull(a.Runtime.Scenes.Find("Crate"));
        // Woken and enabled from outside any frame while the other runtime is the current one.
        var probe = SceneObject.Create(a.Runtime, "Late").AddComponent<WakeProbe>();
        // 100 is the width of a; reading the current runtime would have given 300.
        Assert.Equal((100, 100), (probe.widthAtWake, probe.widthAtEnable));
        probe.SceneObject.SetActive(false);
        b.Runtime.Display.SetSize(500, 1000);
        probe.SceneObject.SetActive(true);
        Assert.Equal(100, probe.widthAtEnable);
        var other = SceneObject.Create(b.Runtime, "Other");
        // The parent belongs to a, so making a child of it in b must be refused.
        var e = Assert.Throws<ArgumentException>(() => SceneObject.Create(b.Runtime, "Stray", parent.Transform));
        Assert.Contains("another runtime", e.Message);
        Assert.Same(b.Runtime, other.Runtime);
    }

    [Fact]
    public async Task Runtimes_stepped_side_by_side_on_two_threads_keep_their_facades_apart()
    {
        const int frames = 50;
        using var barrier = new Barrier(2);
        FacadeProbe Run(float dt, int width)
        {
            using var host = NewHost(dt, width);
            // Relies on the host just made being the current one on this thread. Run never awaits,
            // so the whole loop stays on that thread.
            var probe = SceneObject.Create("Probe").AddComponent<FacadeProbe>();
            for (int i = 0; i < frames; i++)
            {
                // Lockstep, so the two really interleave frame by frame.
                Assert.True(barrier.SignalAndWait(TimeSpan.FromSeconds(30)), "the other runtime stopped stepping");
                host.Step();
            }
            // The host is disposed on return, but the recorded list is plain data and can still be
            // read.
            return probe;
        }
        var first = Task.Run(() => Run(0.01f, 100));
        // Both tasks must be started before either is awaited: one alone would wait at the barrier
        // until the 30 s run out.
        var second = Task.Run(() => Run(0.05f, 300));
        AssertOwn(await first, 0.01f, 100, frames);
        AssertOwn(await second, 0.05f, 300, frames);
    }
}
