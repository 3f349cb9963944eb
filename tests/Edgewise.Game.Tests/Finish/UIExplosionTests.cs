using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Input;
using Edgewise.Game.Finish;
using Edgewise.Game.Tests.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Finish;

/// <summary>
/// The claim's icon burst: four icons from the reward label to the coin target, spread on a ring of 100. The
/// icons are made when the burst wakes and parked; a burst takes them and each goes back when its flight ends.
/// </summary>
public sealed class UIExplosionTests : IDisposable
{
    private HeadlessHost _host = null!;

    private UIExplosion Load(bool debugControls)
    {
        _host = new HeadlessHost(ProgressTestBase.ContentRoot("finish"), Path.Combine(Path.GetTempPath(), "edgewise-burst-" + Guid.NewGuid().ToString("N")), frameTime: 0.02f, debugControls: debugControls, setup: GameSetup.WithGame);
        _host.Start(1);
        _host.Step();
        return _host.Get<UIExplosion>("Result/Burst");
    }

    private List<UIExplosiveElement> Flying() => _host.FindComponents<UIExplosiveElement>(includeInactive: false);

    [Fact]
    public void Four_icons_spread_right_top_left_and_bottom_in_that_order_then_fly_on_to_the_target_under_its_parent()
    {
        var burst = Load(debugControls: false);
        var from = _host.Find("Result/Panel/Reward").Transform.Position;
        var target = _host.Find("Canvas/Target").Transform;
        Assert.Empty(Flying()); // parked until a burst

        burst.Explose();
        var icons = Flying();
        Assert.Equal(4, icons.Count);
        AssertFlightsThroughTheRing(burst, icons, from, target);
        // Parked again where they flew, none destroyed.
        var parked = _host.FindComponents<UIExplosiveElement>();
        Assert.Equal(4, parked.Count);
        Assert.All(parked, i => Assert.False(i.IsDestroyed));
        Assert.All(parked, i => Assert.Same(target.Parent, i.Transform.Parent));
    }

    [Fact]
    public void Each_flight_ends_on_the_target_within_the_drawn_time()
    {
        var burst = Load(debugControls: false);
        var target = _host.Find("Canvas/Target").Transform.Position;
        burst.Explose();
        var icon = Flying()[0];
        Vector3 last = default;
        bool gone = false;
        // Watch the icon until it goes; its last position is the target.
        for (int frame = 0; frame < 60 && !gone; frame++)
        {
            last = icon.Transform.Position;
            _host.Step();
            gone = !icon.SceneObject.ActiveInHierarchy;
        }
        Assert.True(gone);
        Assert.InRange(Vector3.Distance(last, target), 0f, 30f); // within one frame's flight of the end
        Assert.Equal(0.8f, burst.MaxDuration);
    }

    // A pool that handed back icons as they were left (at the target, out of order, not drawn on top) would show
    // the second and third bursts differently from the first; one that built or destroyed icons would allocate.
    [Fact]
    public void A_second_and_third_burst_look_like_the_first_allocate_nothing_and_leave_no_icon_flying()
    {
        var burst = Load(debugControls: false);
        var from = _host.Find("Result/Panel/Reward").Transform.Position;
        var target = _host.Find("Canvas/Target").Transform;
        var parent = target.Parent!;
        var firstIcons = new HashSet<UIExplosiveElement>();

        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            burst.Explose();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var icons = Flying();
            Assert.Equal(4, icons.Count);
            // Drawn last of their parent's children, in burst order, as fresh copies are.
            for (int i = 0; i < 4; i++)
                Assert.Same(icons[i].Transform, parent.GetChild(parent.ChildCount - 4 + i));
            if (round == 0) firstIcons.UnionWith(icons);
            else
            {
                Assert.True(bytes == 0, $"burst {round + 1} allocated {bytes} bytes");
                Assert.All(icons, i => Assert.Contains(i, firstIcons));
            }
            AssertFlightsThroughTheRing(burst, icons, from, target);
        }
        Assert.Equal(4, _host.FindComponents<UIExplosiveElement>().Count);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void The_g_key_bursts_only_with_the_debug_controls_on(bool debugControls, int icons)
    {
        Load(debugControls);
        _host.Runtime.Input.KeyDown(Key.G);
        _host.Step();
        Assert.Equal(icons, Flying().Count);
    }

    // Each icon starts at the reward label under the target's parent, passes through its own point of the ring
    // around the start (right, top, left, bottom) and is parked once the longest flight is over.
    private void AssertFlightsThroughTheRing(UIExplosion burst, List<UIExplosiveElement> icons, Vector3 from, Engine.Scenes.Transform target)
    {
        Assert.All(icons, i => Assert.Same(target.Parent, i.Transform.Parent));
        Assert.All(icons, i => Assert.Equal(from, i.Transform.Position));
        var ring = new[] { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitY };
        var closest = new float[4] { float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue };
        for (int frame = 0; frame < 20; frame++)
        {
            _host.Step();
            for (int i = 0; i < 4; i++)
                closest[i] = MathF.Min(closest[i], Vector3.Distance(icons[i].Transform.Position, from + ring[i] * 100f));
        }
        for (int i = 0; i < 4; i++) Assert.True(closest[i] < 15f, $"icon {i} passed {closest[i]} from its ring point");

        _host.StepSeconds(burst.MaxDuration + 0.05f);
        Assert.Empty(Flying());
    }

    public void Dispose() => _host?.Dispose();
}
