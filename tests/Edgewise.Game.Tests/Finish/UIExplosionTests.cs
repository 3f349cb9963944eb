using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Input;
using Edgewise.Game.Finish;
using Edgewise.Game.Tests.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Finish;

/// <summary>The claim's icon burst: four icons from the reward label to the coin target, spread on a ring of 100.</summary>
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

    [Fact]
    public void Four_icons_spread_right_top_left_and_bottom_in_that_order_then_fly_on_to_the_target_under_its_parent()
    {
        var burst = Load(debugControls: false);
        var from = _host.Find("Result/Panel/Reward").Transform.Position;
        var target = _host.Find("Canvas/Target").Transform;

        burst.Explose();
        var icons = _host.FindComponents<UIExplosiveElement>();
        Assert.Equal(4, icons.Count);
        Assert.All(icons, i => Assert.Same(target.Parent, i.Transform.Parent));
        Assert.All(icons, i => Assert.Equal(from, i.Transform.Position));
        // Each flight passes through its own point of the ring around the start, right, top, left, bottom.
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
        Assert.Empty(_host.FindComponents<UIExplosiveElement>());
    }

    [Fact]
    public void Each_flight_ends_on_the_target_within_the_drawn_time()
    {
        var burst = Load(debugControls: false);
        var target = _host.Find("Canvas/Target").Transform.Position;
        burst.Explose();
        var icon = _host.FindComponents<UIExplosiveElement>()[0];
        Vector3 last = default;
        bool gone = false;
        // Watch the icon until it goes; its last position is the target.
        for (int frame = 0; frame < 60 && !gone; frame++)
        {
            last = icon.Transform.Position;
            _host.Step();
            gone = icon.IsDestroyed;
        }
        Assert.True(gone);
        Assert.InRange(Vector3.Distance(last, target), 0f, 30f); // within one frame's flight of the end
        Assert.Equal(0.8f, burst.MaxDuration);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void The_g_key_bursts_only_with_the_debug_controls_on(bool debugControls, int icons)
    {
        Load(debugControls);
        _host.Runtime.Input.KeyDown(Key.G);
        _host.Step();
        Assert.Equal(icons, _host.FindComponents<UIExplosiveElement>().Count);
    }

    public void Dispose() => _host?.Dispose();
}
