/*
 * Checks that the collection owed after a level load waits for a frame with little work. The tests
 * pass a callback that counts or records instead of collecting, call LoadShown to start the wait,
 * then feed in one work time per frame. The collector skips the first SettleFrames frames,
 * collects once in the next quiet one, and gives up when PatienceFrames has run out.
 */
using Edgewise.Desktop.Loop;
using Xunit;

namespace Edgewise.Desktop.Tests.Loop;

public sealed class LoadCollectorTests
{
    private const double Quiet = 3.0;
    /// <summary>
    /// Built from the collector's own limit, so these frames stay busy if that limit changes.
    /// </summary>
    private const double Busy = LoadCollector.QuietWorkMs + 1.0;

    /// <summary>Frames after a load with the given work each (ms); the frame numbers (from 1) in which it collected.</summary>
    private static List<int> CollectedIn(params double[] workMs)
    {
        var frames = new List<int>();
        int frame = 0;
        var collector = new LoadCollector(() => frames.Add(frame));
        collector.LoadShown();
        foreach (var work in workMs)
        {
            // Raised before the call, because the callback reads this captured variable to record
            // the frame it runs in.
            frame++;
            collector.Frame(work);
        }
        return frames;
    }

    public static TheoryData<string, double[], int[]> Runs => new()
    {
        { "quiet frames: once, after the level's first frames", [Quiet, Quiet, Quiet, Quiet, Quiet], [LoadCollector.SettleFrames + 1] },
        { "busy frames are passed over for the next quiet one", [Quiet, Quiet, Busy, Busy, Quiet, Quiet], [LoadCollector.SettleFrames + 3] },
        { "the level's first frames are never used, quiet or not", [0, 0], [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_collection_after_a_load_falls_in_the_first_quiet_frame_after_the_level_settles(string why, double[] workMs, int[] expected)
    {
        Assert.True(expected.SequenceEqual(CollectedIn(workMs)), why);
    }

    [Fact]
    public void A_load_followed_only_by_busy_frames_gives_up_and_the_next_load_collects_again()
    {
        int collections = 0;
        var collector = new LoadCollector(() => collections++);
        collector.LoadShown();
        // After exactly this many busy frames the collector is still waiting; one more makes it
        // give up.
        for (int i = 0; i < LoadCollector.SettleFrames + LoadCollector.PatienceFrames; i++) collector.Frame(Busy);
        Assert.True(collector.Due);
        collector.Frame(Busy);
        Assert.False(collector.Due);
        // Out of patience: a quiet frame much later is not taken for a load long past.
        for (int i = 0; i < 10; i++) collector.Frame(Quiet);
        Assert.Equal(0, collections);

        collector.LoadShown();
        for (int i = 0; i < LoadCollector.SettleFrames + 1; i++) collector.Frame(Quiet);
        Assert.Equal(1, collections);
        Assert.False(collector.Due);
    }
}
