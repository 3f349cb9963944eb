using Edgewise.Desktop.Audio;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Desktop.Tests.Audio;

public sealed class DesktopSoundsTests
{
    [Fact]
    public void Sound_calls_made_on_a_worker_wait_for_the_window_thread_and_play_there_in_order()
    {
        // No device opened: what reaches the device plays silently, but the queue is the same either way.
        using var device = new AudioDevice();
        var sounds = new DesktopSounds(device, Path.GetTempPath(), new LogHub());
        var worker = new Thread(() =>
        {
            sounds.PlayMusic("music");
            sounds.Play("tick", 1f);
            sounds.SetVolume(0.5f, 0.25f);
            sounds.Update(); // a worker's update does not drain it
        });
        worker.Start();
        worker.Join();
        Assert.Equal(3, sounds.Queued);

        sounds.Play("tick", 1f); // the window's own call goes straight through
        Assert.Equal(3, sounds.Queued);
        sounds.Update();
        Assert.Equal(0, sounds.Queued);
    }
}
