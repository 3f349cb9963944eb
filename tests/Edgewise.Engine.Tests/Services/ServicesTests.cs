/*
 * Checks the small services that game code leans on: events, object pools, the log, the shared
 * random generator, the data path and the static state behind them. The tests are independent of
 * each other and work through the host that the base class supplies. Several of the services are
 * reached through static types, which is why the last test makes a second host and looks at what
 * it resets.
 */
using System.Numerics;
using Edgewise.Engine.Events;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Engine.Tests.Services;

public sealed class ServicesTests : EngineTestBase
{
    [Fact]
    public void Events_call_in_order_and_changes_during_a_call_count_from_the_next()
    {
        var ev = new GameEvent();
        var log = new List<string>();
        Action? second = null;
        // This listener removes the second and adds another while the call is running. The running
        // call still logs 1, 2, 3, so it works from the listeners present when it began.
        ev.AddListener(() => { log.Add("1"); ev.RemoveListener(second!); ev.AddListener(() => log.Add("late")); });
        second = () => log.Add("2");
        ev.AddListener(second);
        ev.AddListener(() => log.Add("3"));
        ev.Invoke();
        Assert.Equal(new[] { "1", "2", "3" }, log);
        log.Clear();
        // This also drops the listener that was added during the first call, so only x is logged
        // next.
        ev.RemoveAllListeners();
        ev.AddListener(() => log.Add("x"));
        ev.Invoke();
        Assert.Equal(new[] { "x" }, log);

        var typed = new GameEvent<int>();
        int sum = 0;
        typed.AddListener(v => sum += v);
        // The result depends on the order: (0 + 3) * 3 = 9, while multiplying first would give 0 *
        // 3 + 3 = 3.
        typed.AddListener(v => sum *= v);
        typed.Invoke(3);
        Assert.Equal(9, sum);
    }

    [Fact]
    public void Pools_hand_out_activated_objects_and_take_them_back_deactivated()
    {
        var holder = SceneObject.Create("Holder");
        int made = 0;
        Host.Runtime.Pools.Register("bits", () => { made++; return SceneObject.Create("Bit"); }, holder.Transform, prewarm: 2);
        Assert.Equal(2, made);
        Assert.Equal(2, Host.Runtime.Pools.FreeCount("bits"));

        var a = Pools.Take("bits", new Vector3(1, 2, 3), Quaternion.Identity);
        var b = Pools.Take("bits", Vector3.Zero, Quaternion.Identity);
        var c = Pools.Take("bits", Vector3.Zero, Quaternion.Identity);
        // Two takes used up the prewarmed pair, and the third found nothing free and ran the
        // factory once more.
        Assert.Equal(3, made);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(Pools.Return(a));
        Assert.False(a.ActiveSelf);
        Assert.Same(holder.Transform, a.Transform.Parent);
        // With b and c still out, a is the only free instance, so this take must reuse it.
        Assert.Same(a, Pools.Take("bits", Vector3.Zero, Quaternion.Identity));
        Assert.False(Pools.Return(SceneObject.Create("Stranger")));
        Assert.NotSame(b, c);
    }

    [Fact]
    public void Log_lines_are_captured_and_the_shared_generator_is_seedable()
    {
        Log.Info("Level start: 3");
        Assert.Equal("Level start: 3", Host.LogLines[^1]);

        SharedRandom.Seed(7);
        var first = Enumerable.Range(0, 5).Select(_ => SharedRandom.Value).ToArray();
        SharedRandom.Seed(7);
        var second = Enumerable.Range(0, 5).Select(_ => SharedRandom.Value).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0f, 1f));
        // The upper bound is exclusive: Range(2, 5) may give 2, 3 or 4.
        Assert.All(Enumerable.Range(0, 200).Select(_ => SharedRandom.Range(2, 5)), v => Assert.InRange(v, 2, 4));
    }

    [Fact]
    public void Data_path_is_the_hosts_own_folder()
    {
        Assert.Equal(Host.DataPath, Application.PersistentDataPath);
        Assert.True(Directory.Exists(Application.PersistentDataPath));
    }

    [Fact]
    public void A_new_host_resets_static_state()
    {
        Trace.Events.Add("left over");
        // The first host is still alive here; making another clears the trace and puts the new
        // runtime in Current.
        using var second = NewHost();
        Assert.Empty(Trace.Events);
        Assert.Same(second.Runtime, EngineRuntime.Current);
    }
}
