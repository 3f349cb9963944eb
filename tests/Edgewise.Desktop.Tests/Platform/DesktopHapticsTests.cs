/*
 * Checks when a selection tick reaches its two outputs, a click and a rumble, using counting
 * delegates in place of real sound and gamepad. A tick asked for on the constructing thread plays
 * at once, while one from another thread is queued until Flush runs on the constructing thread. A
 * null click delegate means there is no sound output.
 */
using Edgewise.Desktop.Platform;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class DesktopHapticsTests
{
    [Theory]
    [InlineData(true, true, true, 1, 1)]
    [InlineData(true, false, true, 1, 0)]  // no gamepad: the click alone
    [InlineData(false, true, true, 0, 1)]  // no sound output: the rumble alone
    [InlineData(true, true, false, 0, 0)]  // switched off by the player: neither
    public void The_selection_tick_clicks_and_rumbles_where_it_can_and_only_while_switched_on(
        bool speakers, bool gamepad, bool active, int clicks, int rumbles)
    {
        int clicked = 0, rumbled = 0;
        var haptics = new DesktopHaptics(speakers ? () => clicked++ : null, () => gamepad, () => rumbled++);
        haptics.SetActive(active);

        haptics.PlaySelection();

        Assert.Equal(clicks, clicked);
        Assert.Equal(rumbles, rumbled);
    }

    [Fact]
    public void Switching_back_on_brings_the_tick_back()
    {
        int clicked = 0;
        var haptics = new DesktopHaptics(() => clicked++, () => false, () => { });
        haptics.SetActive(false);
        haptics.PlaySelection();
        haptics.SetActive(true);
        haptics.PlaySelection();
        // The count is 1 and not 2 because a tick asked for while switched off is dropped, not
        // kept for later.
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_tick_asked_for_on_a_worker_waits_for_the_window_thread()
    {
        int clicked = 0, rumbled = 0, clickThread = -1;
        var haptics = new DesktopHaptics(() => { clicked++; clickThread = Environment.CurrentManagedThreadId; }, () => true, () => rumbled++);
        var worker = new Thread(() =>
        {
            haptics.PlaySelection();
            haptics.PlaySelection();
            haptics.Flush(); // not the window's thread: plays nothing
        });
        worker.Start();
        worker.Join();
        Assert.Equal(0, clicked);
        Assert.Equal(0, rumbled);
        // Both requests are still queued, which shows that the worker's own Flush neither played
        // nor discarded them.
        Assert.Equal(2, haptics.Queued);

        haptics.Flush();
        Assert.Equal(2, clicked);
        Assert.Equal(2, rumbled);
        // The click ran on the thread that called Flush, not on the worker that asked.
        Assert.Equal(Environment.CurrentManagedThreadId, clickThread);
        Assert.Equal(0, haptics.Queued);
    }
}
