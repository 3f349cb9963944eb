/*
 * Pins down the order in which a runtime calls its engine systems: the built-in ones first, then
 * those from the factories passed in, with each hook at its place among component callbacks and
 * rendering. The probes and PhaseLog append to one shared list, so a whole frame can be compared
 * as a single sequence. Host wraps the given factories in a headless host whose frames last 0.025
 * s.
 */
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Xunit;

namespace Edgewise.Engine.Tests.Hosting;

public sealed class FrameOrderTests
{
    private sealed class Probe(string name, List<string> log) : EngineSystem
    {
        public override void BeginFrame() => log.Add(name + ".Begin");
        public override void FixedStep(float dt) => log.Add(name + ".Fixed");
        public override void FrameStep(float dt) => log.Add(name + ".Frame");
        public override void LateFrameStep(float dt) => log.Add(name + ".Late");
    }

    /// <summary>
    /// Overrides a single hook, so its other hooks leave no entry. It is a type of its own because
    /// a second Probe would be refused.
    /// </summary>
    private sealed class OtherProbe(List<string> log) : EngineSystem
    {
        public override void FrameStep(float dt) => log.Add("Other.Frame");
    }

    private sealed class PhaseLog : Component
    {
        /// <summary>
        /// Must be assigned before the first step, since the callbacks use it without a null check.
        /// </summary>
        public List<string>? log;
        protected internal override void FixedUpdate() => log!.Add("FixedUpdate");
        protected internal override void Update() => log!.Add("Update");
        protected internal override void LateUpdate() => log!.Add("LateUpdate");
    }

    private static HeadlessHost Host(params Func<EngineSystem>[] systems) =>
        new(EngineTestBase.ContentRoot, frameTime: 0.025f, setup: o => EngineTestBase.WithTestComponents(o) with { Systems = systems });

    [Fact]
    public void The_engine_systems_are_registered_once_in_frame_order_and_the_game_systems_follow_in_their_order()
    {
        var log = new List<string>();
        using var host = Host(() => new OtherProbe(log), () => new Probe("A", log));
        var types = host.Runtime.Systems.Select(s => s.GetType()).ToArray();
        Assert.Equal(new[] { typeof(PhysicsWorld), typeof(TweenSystem), typeof(RenderRegistry), typeof(InterfaceSystem), typeof(OtherProbe), typeof(Probe) }, types);
        Assert.Same(host.Runtime.PhysicsWorld, host.Runtime.GetSystem<PhysicsWorld>());
        // Four engine systems take indexes 0 to 3 and OtherProbe 4, so Probe is at 5.
        Assert.Same(host.Runtime.Systems[5], host.Runtime.GetSystem<Probe>());
    }

    [Fact]
    public void Asking_for_a_system_does_not_create_or_reorder_one()
    {
        var log = new List<string>();
        using var host = Host(() => new Probe("A", log));
        // Copied to an array, so a system added or moved by the failed lookups would show in the
        // comparison below.
        var before = host.Runtime.Systems.ToArray();
        var e = Assert.Throws<InvalidOperationException>(() => host.Runtime.GetSystem<OtherProbe>());
        Assert.Contains("no OtherProbe", e.Message);
        Assert.Null(host.Runtime.FindSystem<OtherProbe>());
        Assert.Equal(before, host.Runtime.Systems);
    }

    [Fact]
    public void A_system_type_named_twice_is_refused_when_the_runtime_is_built()
    {
        var log = new List<string>();
        // The names differ but the type is the same: it is the type that counts. The constructor
        // throws, so there is no host to dispose.
        var e = Assert.Throws<InvalidOperationException>(() => Host(() => new Probe("A", log), () => new Probe("B", log)));
        Assert.Contains("already has a Probe", e.Message);
    }

    [Fact]
    public void Every_hook_runs_its_systems_in_registration_order_at_its_place_in_the_frame()
    {
        var log = new List<string>();
        using var host = Host(() => new Probe("A", log), () => new OtherProbe(log));
        host.Start();
        host.Runtime.Render = () => log.Add("Render");
        var obj = SceneObject.Create("Phases");
        obj.AddComponent<PhaseLog>().log = log;
        host.Step(); // starts the component; one physics step of 0.02 s fits into 0.025 s
        // The list covers exactly one frame, so an entry logged during Start would also fail here.
        Assert.Equal(new[]
        {
            "A.Begin",
            "FixedUpdate", "A.Fixed",
            "Update", "A.Frame", "Other.Frame",
            "LateUpdate", "A.Late",
            "Render",
        }, log);
    }
}
