using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>
/// A level's play allocates nothing: from the first cuts to the result screen (its appearance included) a
/// frame only uses what the load made. Played once to warm up (first calls, JIT), then measured on a fresh load.
/// </summary>
public sealed class PlayAllocationTests
{
    private const int MaxFrames = 60 * 120;

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(12)]
    public void Playing_a_level_to_its_result_screen_allocates_nothing(int level)
    {
        var perFrame = new long[MaxFrames];
        Play(level, perFrame, out _, out _, out _);
        // A collection set off meanwhile by another thread shifts this thread's byte count by bytes nobody
        // allocated; a play that saw one is played again (a play that allocates allocates every time).
        long bytes;
        int frames, collections, plays = 0;
        do Play(level, perFrame, out bytes, out frames, out collections);
        while (collections > 0 && ++plays < 3);

        Assert.True(bytes == 0, $"level {level}: {bytes} bytes allocated over {frames} frames of play ({AllocatingFrames(perFrame, frames)}; {collections} collections ran)");
    }

    // Names the first frames that allocated, so a failure points at the moment of play it came from.
    private static string AllocatingFrames(long[] perFrame, int frames)
    {
        var shown = new List<string>();
        int count = 0;
        for (int i = 0; i < frames; i++)
        {
            if (perFrame[i] == 0) continue;
            count++;
            if (shown.Count < 6) shown.Add($"frame {i}: {perFrame[i]} B");
        }
        return $"{count} frames allocated; {string.Join(", ", shown)}";
    }

    private static void Play(int level, long[] perFrame, out long bytes, out int frames, out int collections)
    {
        var dir = Path.Combine(Path.GetTempPath(), "edgewise-alloc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(RepoContent(), dir, frameTime: 1f / 60f, setup: GameSetup.WithGame);
            var record = SaveLoadManager.data;
            record.currentLevel = level;
            SaveLoadManager.SaveGeneralData(record);
            host.Start(0);
            Assert.True(host.StepUntil(() => host.Scene.BuildIndex == level && LevelController.instance != null, 60), $"level {level} did not load");
            host.Step(30);
            var hold = host.ScreenCenterOf("Canvas/HoldControl");
            host.PointerDown(hold);
            host.Step(30);
            frames = 0;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int collectionsBefore = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long last = before;
            while (frames < MaxFrames && !ResultShown())
            {
                host.Step();
                long now = GC.GetAllocatedBytesForCurrentThread();
                perFrame[frames++] = now - last;
                last = now;
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            collections = GC.CollectionCount(0) - collectionsBefore;
            Assert.True(ResultShown(), $"level {level}: no result screen within {MaxFrames} frames");
            host.PointerUp(hold);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static bool ResultShown() => RewardController.instance is { } r && r.hidablePanel.ActiveInHierarchy;

    private static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Edgewise.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
