using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Game;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;

namespace Edgewise.Bench;

/// <summary>
/// The game's own levels 1, 6 and 12 played on the headless host by a finger held on the hold control until the
/// result screen: simulated seconds per wall second (goal at least 2,000) and bytes allocated per frame in play (goal 0).
/// </summary>
internal static class LevelBench
{
    private static readonly int[] Levels = [1, 6, 12];
    private const float FrameTime = 1f / 60f;
    private const int MaxFrames = 60 * 120;

    public static int Run(string[] args)
    {
        // "--plays N" times N plays of each level instead of one (each printed), long enough for a profiler.
        int plays = 1;
        int at = Array.IndexOf(args, "--plays");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out plays) || plays < 1))
        {
            Console.Error.WriteLine("--plays needs a whole number of at least 1");
            return 2;
        }
        // "--level N" plays that one level only.
        int[] levels = Levels;
        at = Array.IndexOf(args, "--level");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int only) || only < 1)
            {
                Console.Error.WriteLine("--level needs a level number");
                return 2;
            }
            levels = [only];
        }
        double simulated = 0, wall = 0;
        long bytes = 0, frames = 0;
        foreach (int level in levels)
        for (int play = 0; play < plays; play++)
        {
            // The first play of a level runs mostly on the JIT's quick first-tier code; a player is on the
            // optimised code within the first minute, so the figures are those of a second play.
            if (play == 0)
            {
                var (cs, cw, _, _) = Play(level, print: false);
                Console.WriteLine($"level.{level}.cold_sim_speedup: {(cs / cw).ToString("F0", CultureInfo.InvariantCulture)}");
            }
            var (s, w, b, f) = Play(level, print: true);
            Console.WriteLine($"level.{level}.sim_speedup: {(s / w).ToString("F0", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"level.{level}.bytes_per_step: {((double)b / f).ToString("F1", CultureInfo.InvariantCulture)}");
            simulated += s; wall += w; bytes += b; frames += f;
        }
        Console.WriteLine($"level.sim_speedup: {(simulated / wall).ToString("F0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"level.bytes_per_step: {((double)bytes / frames).ToString("F1", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private static (double Simulated, double Wall, long Bytes, long Frames) Play(int level, bool print)
    {
        var dir = Path.Combine(Path.GetTempPath(), "edgewise-level-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(ContentRoot(), dir, frameTime: FrameTime, setup: GameSetup.WithGame);
            var record = SaveLoadManager.data;
            record.currentLevel = level;
            SaveLoadManager.SaveGeneralData(record);
            host.Start(0);
            if (!host.StepUntil(() => host.Scene.BuildIndex == level && LevelController.instance != null, 60))
                throw new InvalidOperationException($"level {level} did not load");
            host.Step(30); // the shop's slide, and anything made on the first frames
            var hold = host.ScreenCenterOf("Canvas/HoldControl");
            host.PointerDown(hold);
            host.Step(30); // the start of the run: first cuts fill the pools
            long frames = 0;
            var ticks = new long[MaxFrames];
            long allocFrames = 0, allocMax = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            while (frames < MaxFrames && !(RewardController.instance is { } r && r.hidablePanel.ActiveInHierarchy))
            {
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long da = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (da > 0) { allocFrames++; if (da > allocMax) allocMax = da; }
                ticks[frames++] = Stopwatch.GetTimestamp() - t0;
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            host.PointerUp(hold);
            if (print) PrintFrames(level, ticks, (int)frames);
            if (print) Console.WriteLine($"level.{level}.allocating_frames: {allocFrames} of {frames}, the largest {allocMax} bytes");
            return (frames * FrameTime, wall, bytes, frames);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // Where the wall time goes: a steady per-frame cost and a few heavy frames read differently.
    private static void PrintFrames(int level, long[] ticks, int n)
    {
        if (n == 0) return;
        var sorted = ticks[..n];
        Array.Sort(sorted);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        long total = 0, top = 0;
        for (int i = 0; i < n; i++) total += sorted[i];
        int heavy = Math.Max(1, n / 100);
        for (int i = n - heavy; i < n; i++) top += sorted[i];
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"level.{level}.step_us p50 {Us(sorted[n / 2]).ToString("F1", c)} p99 {Us(sorted[n * 99 / 100]).ToString("F1", c)} max {Us(sorted[n - 1]).ToString("F0", c)}; heaviest 1% of frames take {(100.0 * top / total).ToString("F0", c)}% of the wall time");
    }

    private static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Edgewise.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
