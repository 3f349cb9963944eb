/*
 * Checks three parts of the frame loop: the watch that turns the focus flag into pause and resume
 * changes, the frame time statistics, and the clock that gives each frame its time step. The tests
 * drive them by hand with listed flags, chosen frame times and a fake tick counter, so nothing
 * waits for real time.
 */
using Edgewise.Desktop.Loop;
using Xunit;

namespace Edgewise.Desktop.Tests;

public sealed class LoopTests
{
    // Each step: the focus flag this frame, whether the pause state changes, and the state after it.
    [Theory]
    [InlineData("never focused keeps running", "0-", "0-", "0-")]
    [InlineData("staying unfocused pauses once", "1-", "0P", "0-")]
    [InlineData("regaining focus resumes once", "1-", "0P", "1R", "1-")]
    [InlineData("a second loss pauses again", "1-", "0P", "1R", "0P")]
    public void Focus_loss_pauses_and_focus_resumes(string why, params string[] frames)
    {
        var watch = new FocusWatch();
        foreach (var f in frames)
        {
            bool changed = watch.Update(f[0] == '1');
            Assert.True(changed == (f[1] != '-'), why + ": " + f);
            if (changed) Assert.Equal(f[1] == 'P', watch.Paused);
        }
    }

    [Fact]
    public void Frame_stats_give_nearest_rank_percentiles()
    {
        var stats = new FrameStats(capacity: 1000);
        // Added from high to low, so the percentiles can't rely on the order of arrival. The
        // nearest rank for 50 of 100 values is the value 50, not the 50.5 of the mean.
        for (int i = 100; i >= 1; i--) stats.Add(i);
        Assert.Equal(50, stats.Percentile(50));
        Assert.Equal(99, stats.Percentile(99));
        Assert.Equal(100, stats.Percentile(100));
        Assert.Equal(50.5, stats.Mean(), 6);
        Assert.Equal(100, stats.Max());
    }

    [Fact]
    public void Frame_stats_keep_the_newest_frames_when_full_and_record_without_allocating()
    {
        var stats = new FrameStats(capacity: 10);
        for (int i = 0; i < 10; i++) stats.Add(1000);
        // This count is per thread, so work on other threads doesn't disturb it. The buffer is
        // already full, so each add measured here replaces an old frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) stats.Add(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, stats.Max());
    }

    [Fact]
    public void A_fixed_step_clock_ignores_real_time_and_a_restart_forgets_the_time_away()
    {
        long now = 0;
        long Ticks() => now;
        // At 1000 ticks a second the next 30 ticks are 0.030 s, yet the fixed clock must return
        // 0.025.
        var clock = new FrameClock(0.025f, Ticks, 1000);
        now += 30;
        Assert.Equal(0.025f, clock.Next());
        var real = new FrameClock(null, Ticks, 1000);
        now += 300;
        Assert.Equal(0.3f, real.Next(), 5);
        now += 16;
        Assert.Equal(0.016f, real.Next(), 5);
        // After a pause the clock forgets the time away, so the resume is not one long frame.
        now += 5000;
        real.Restart();
        now += 20;
        Assert.Equal(0.02f, real.Next(), 5);
    }
}
