using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Engine.Tests.Scenes;

/// <summary>What is switched on in the middle of play (the fever's flame, a hint, the knife's trail) wakes without allocating: its room is made at load.</summary>
public sealed class WakeRoomTests : EngineTestBase
{
    private sealed class Ticker : Component
    {
        public int ticks;
        protected internal override void Update() => ticks++;
        protected internal override void FixedUpdate() { }
        protected internal override void LateUpdate() { }
        protected internal override void OnApplicationPause(bool paused) { }
    }

    private static long Measure(Action act)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    // Sleepers beyond what the phase lists and the start queue hold at first, in one object or spread over many.
    [InlineData(1, 300)]
    [InlineData(300, 1)]
    [InlineData(40, 25)]
    public void A_loaded_tree_switched_on_in_play_wakes_without_growing_a_list(int objects, int tickersEach)
    {
        Host.Start(0);
        Host.Step();
        var root = SceneObject.Create("Sleepers");
        root.SetActive(false);
        var all = new List<Ticker>();
        for (int o = 0; o < objects; o++)
        {
            var obj = SceneObject.Create("Sleeper" + o, root.Transform);
            for (int t = 0; t < tickersEach; t++) all.Add(obj.AddComponent<Ticker>());
        }
        // As a load or a template does: the tree wakes (its switched-off part stays asleep) and makes its room.
        Host.Runtime.Lifecycle.WakeTree([root]);
        Host.Step();

        long bytes = Measure(() => root.SetActive(true));
        Assert.True(bytes == 0, $"switching on {all.Count} sleepers allocated {bytes} bytes");
        Host.Step();
        Assert.All(all, t => Assert.Equal(1, t.ticks));
    }

    [Fact]
    public void A_trail_switched_on_first_in_play_finds_its_buffer_made_with_it()
    {
        Host.Start(0);
        SceneObject.Create("Lit").AddComponent<TrailRenderer>();
        // One woken from sleep first, so what runs the first time any object wakes that way is not counted.
        var first = Sleeping("Spark");
        var knife = Sleeping("Knife");
        var trail = knife.GetComponent<TrailRenderer>()!;
        Host.Step(2);
        first.SetActive(true);

        long bytes = Measure(() => knife.SetActive(true));
        Assert.True(bytes == 0, $"waking the trail allocated {bytes} bytes");
        for (int i = 0; i < 3; i++)
        {
            knife.Transform.Position = new System.Numerics.Vector3(0, 0, i);
            Host.Step();
        }
        Assert.Equal(3, trail.PointCount);
    }

    // A switched-off object with a trail, made as a load makes it.
    private SceneObject Sleeping(string name)
    {
        var obj = SceneObject.Create(name);
        obj.SetActive(false);
        obj.AddComponent<TrailRenderer>();
        Host.Runtime.Lifecycle.WakeTree([obj]);
        return obj;
    }

    private sealed class Quiet : ILogSink
    {
        public int lines;
        public void Write(LogLevel level, string line) => lines++;
    }

    [Fact]
    public void Lines_logged_in_play_are_kept_without_growing_the_log()
    {
        var log = new LogHub();
        var sink = new Quiet();
        log.AddSink(sink);
        string[] lines = ["Level start: 6", "Level end: 6 Result: win", "[Load Level]: 12"];
        long bytes = Measure(() =>
        {
            for (int i = 0; i < 3000; i++) log.Write(LogLevel.Info, lines[i % 3]);
        });
        Assert.True(bytes == 0, $"3000 lines allocated {bytes} bytes");
        Assert.Equal(3000, sink.lines);
        Assert.Equal(3000, log.Lines.Count);
        Assert.Equal("[Load Level]: 12", log.Lines[^1]);
    }
}
