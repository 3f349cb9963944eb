using Edgewise.Desktop.Loop;
using Xunit;

namespace Edgewise.Desktop.Tests.Loop;

public sealed class FramePacerTests
{
    // A clock in microseconds that moves on by one at every read, as a spin loop's reads take time, and a sleep
    // that oversleeps by a set amount, as a busy machine's does.
    private sealed class FakeTime
    {
        public long Now;
        public long Overshoot;
        public long Read() => Now++;
        public void Sleep(int ms) => Now += ms * 1000L + Overshoot;
    }

    /// <summary>Runs frames that each take the given work (ms) and returns the time between lets-go, in ms.</summary>
    private static double[] Intervals(double[] workMs, double overshootMs)
    {
        var time = new FakeTime { Overshoot = (long)(overshootMs * 1000) };
        var pacer = new FramePacer(60, time.Read, 1_000_000, time.Sleep);
        var intervals = new double[workMs.Length];
        long last = pacer.Wait();
        for (int i = 0; i < workMs.Length; i++)
        {
            time.Now += (long)(workMs[i] * 1000);
            long release = pacer.Wait();
            intervals[i] = Math.Round((release - last) / 1000.0, 1);
            last = release;
        }
        return intervals;
    }

    [Theory]
    // Frames that fit keep exactly the rate, with no drift, whatever the work.
    [InlineData("steady frames sit on the grid", "5,5,12,1,5", 0, "16.7,16.7,16.7,16.7,16.7")]
    // A sleep that wakes late, by less than the spin, still lets the frame go on time.
    [InlineData("a late wake within the spin costs nothing", "5,5,5", 1.5, "16.7,16.7,16.7")]
    // A frame a little late is made up by the next, so the rate holds on average.
    [InlineData("a late frame is made up by the next", "5,19.7,5,5", 0, "16.7,19.7,13.6,16.7")]
    // A stall of more than a frame starts the grid again instead of rushing the frames after it.
    [InlineData("a stall restarts the grid", "5,40,5,5", 0, "16.7,40,16.7,16.7")]
    public void Frames_keep_the_rate_on_a_grid(string why, string work, double overshootMs, string expected)
    {
        var workMs = work.Split(',').Select(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var want = expected.Split(',').Select(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(want.SequenceEqual(Intervals(workMs, overshootMs)), why + ": " + string.Join(",", Intervals(workMs, overshootMs)));
    }

    [Fact]
    public void A_rate_of_zero_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(0));
    }
}
