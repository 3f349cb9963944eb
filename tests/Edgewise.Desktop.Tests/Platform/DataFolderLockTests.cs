using System.Diagnostics;
using Edgewise.Desktop.Platform;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class DataFolderLockTests
{
    [Fact]
    public void A_lock_held_twice_is_refused_until_the_first_is_let_go()
    {
        var data = DesktopRun.TempFolder("lock");
        try
        {
            var first = DataFolderLock.TryAcquire(data, out _);
            Assert.NotNull(first);
            Assert.True(first!.Held);
            Assert.Null(DataFolderLock.TryAcquire(data, out _));
            first.Dispose();
            using var second = DataFolderLock.TryAcquire(data, out _);
            Assert.True(second?.Held);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_lock_left_by_a_killed_process_never_blocks_the_next_start()
    {
        var data = DesktopRun.TempFolder("lock");
        try
        {
            // flock(1) takes the same kind of lock the program does, in a process of its own; -o keeps the lock in
            // that process alone (not in its sleeping child), so killing it is a program killed with the lock held.
            var holder = Process.Start(new ProcessStartInfo("flock", new[] { "-o", Path.Combine(data, DataFolderLock.FileName), "sleep", "60" }))!;
            try
            {
                var deadline = Stopwatch.StartNew();
                DataFolderLock? taken;
                // The child needs a moment to take the lock; until it has, we may still get it and must let go.
                while ((taken = DataFolderLock.TryAcquire(data, out _)) != null && deadline.ElapsedMilliseconds < 10_000)
                    taken.Dispose();
                Assert.Null(taken);
            }
            finally
            {
                holder.Kill(entireProcessTree: true);
                holder.WaitForExit();
            }
            Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
            using var after = DataFolderLock.TryAcquire(data, out _);
            Assert.True(after?.Held);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_runs_without_the_lock()
    {
        var data = DesktopRun.TempFolder("lock");
        try
        {
            Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));
            using var none = DataFolderLock.TryAcquire(data, out var problem);
            Assert.NotNull(none);
            Assert.False(none!.Held);
            Assert.NotEqual("", problem);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
