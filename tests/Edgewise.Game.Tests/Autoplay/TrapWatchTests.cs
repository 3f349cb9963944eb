using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Finish;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Run;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Content;
using Xunit;

namespace Edgewise.Game.Tests.Autoplay;

/// <summary>
/// The bot's watch tells where a moving trap will stand: once it has seen a trap's whole round, its forecast for
/// any later step is where the trap then stands; a moment of the round not seen yet is not guessed.
/// </summary>
public sealed class TrapWatchTests
{
    // One physics step a frame, so a forecast some steps ahead is checked that many frames on.
    private const float Step = 0.02f;

    public static TheoryData<string, int> TrapsAndSteps()
    {
        var data = new TheoryData<string, int>();
        foreach (var trap in new[] { "Gate1", "Saw6", "Sweeper4" })
            foreach (int ahead in new[] { 1, 17, 60, 140 })
                data.Add(trap, ahead);
        return data;
    }

    [Theory]
    [MemberData(nameof(TrapsAndSteps))]
    public void A_trap_stands_where_the_watch_forecast_it_once_its_round_was_seen(string trapName, int ahead)
    {
        using var host = LevelHost(11);
        var watch = new TrapWatch();
        watch.Gather(host.Scene, host.Runtime.Clock.FixedDeltaTime);
        int index = IndexOf(watch, trapName);
        // Longer than any round of this level (a sweeper's whole turn at 144 degrees a second is 2.5 s). No round is a
        // whole number of steps, so the forecast comes from the nearest moment seen: within half a step of moving.
        for (int i = 0; i < 200; i++) Frame(host, watch);

        Assert.True(watch.Forecast(index, ahead, out var position, out var rotation), $"{trapName}: its round was not known after 4 s");
        var t = watch.Trap(index).Transform;
        for (int i = 0; i < ahead - 1; i++) Frame(host, watch);
        var before = t.Rotation;
        Frame(host, watch);
        Assert.True(Vector3.Distance(t.Position, position) < 0.12f, $"{trapName} {ahead} steps on: forecast at {position}, stands at {t.Position}");
        // Within the trap's own turn over that step (a saw spins fast), and a degree.
        float allowed = Angle(before, t.Rotation) + 1f;
        float turn = Angle(t.Rotation, rotation);
        Assert.True(turn < allowed, $"{trapName} {ahead} steps on: forecast turned {turn:F1} degrees from how it stands (allowed {allowed:F1})");
    }

    [Fact]
    public void A_moment_of_a_round_not_yet_seen_is_not_forecast()
    {
        using var host = LevelHost(11);
        var watch = new TrapWatch();
        watch.Gather(host.Scene, host.Runtime.Clock.FixedDeltaTime);
        int index = IndexOf(watch, "Gate1");
        for (int i = 0; i < 20; i++) Frame(host, watch);

        // The gate's round is 2.4 s: a second on from now has not been seen, the step just seen has.
        Assert.False(watch.Forecast(index, 50, out _, out _));
        Assert.True(watch.Forecast(index, 0, out var now, out _));
        Assert.True(Vector3.Distance(now, watch.Trap(index).Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Watching_and_deciding_allocate_nothing_over_a_level_once_warm()
    {
        PlayWatched(12, out _, out _);
        PlayWatched(12, out long bytes, out bool won);

        Assert.True(won, "the watched knife did not win level 12");
        Assert.True(bytes == 0, $"the watch allocated {bytes} bytes over level 12's play");
    }

    // The knife is held and let go by the watch's answers alone; only the watch's own calls are counted.
    private static void PlayWatched(int level, out long bytes, out bool won)
    {
        using var host = LevelHost(level);
        host.Step(30);
        var watch = new TrapWatch();
        watch.Gather(host.Scene, host.Runtime.Clock.FixedDeltaTime);
        var slicer = host.FindComponent<Slicer>();
        var hold = host.ScreenCenterOf("Canvas/HoldControl");
        bytes = 0;
        bool down = false;
        for (int frame = 0; frame < 60 * 120 && !(RewardController.instance is { } r && r.hidablePanel.ActiveInHierarchy); frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Observe(host.Runtime.Clock.PendingSteps);
            bool want = watch.ShouldHold(slicer);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (want != down)
            {
                if (want) host.PointerDown(hold);
                else host.PointerUp(hold);
                down = want;
            }
            host.Step();
        }
        won = RewardController.instance is { isLose: false } result && result.hidablePanel.ActiveInHierarchy;
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    private static void Frame(HeadlessHost host, TrapWatch watch)
    {
        host.Step();
        watch.Observe(host.Runtime.Clock.PendingSteps);
    }

    private static int IndexOf(TrapWatch watch, string trapName)
    {
        for (int i = 0; i < watch.Count; i++)
        {
            var trap = watch.Trap(i);
            if (trap.GetComponentInParent<MovedTrap>()?.SceneObject.Name == trapName || trap.GetComponentInParent<RotatedTrap>()?.SceneObject.Name == trapName)
                return i;
        }
        throw new InvalidOperationException($"level 11 has no watched trap under {trapName}");
    }

    private static HeadlessHost LevelHost(int level)
    {
        var host = new HeadlessHost(ContentCopy.RepoContent(), frameTime: Step, setup: GameSetup.WithGame);
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        SaveLoadManager.SaveGeneralData(record);
        host.Start(0);
        Assert.True(host.StepUntil(() => host.Scene.BuildIndex == level && LevelController.instance != null, 60), $"level {level} did not load");
        return host;
    }
}
