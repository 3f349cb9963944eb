using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Hosting;
using Edgewise.Game;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;

namespace Edgewise.Bench;

/// <summary>
/// Scene loads on the headless host, by stage: the frame that builds and wakes a level (<c>build_ms</c>), the
/// frame after it that starts it (<c>start_ms</c>), and a restart of the same level on the same host
/// (<c>again_ms</c>, everything read and compiled by then). Each level gets a fresh host, so its models and
/// templates are read anew; the first level also pays for compiling the code. No drawing: the window's
/// <c>--bench</c> gives the load frames with the picture.
/// </summary>
internal static class LoadBench
{
    private static readonly int[] Levels = [1, 6, 12];

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (int level in Levels)
        {
            var dir = Path.Combine(Path.GetTempPath(), "edgewise-load-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                using var host = new HeadlessHost(ContentRoot(), dir, setup: GameSetup.WithGame);
                var record = SaveLoadManager.data;
                record.currentLevel = level;
                SaveLoadManager.SaveGeneralData(record);
                long t = Stopwatch.GetTimestamp();
                host.Start(0);
                double loader = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                // The loader starts and asks for the level, which loads at the end of that frame.
                double build = Timed(host);
                if (host.Scene.BuildIndex != level) throw new InvalidOperationException($"level {level} did not load");
                double start = Timed(host);
                host.Step(10);
                LevelManager.LoadLevel();
                double again = Timed(host);
                double againStart = Timed(host);
                if (LevelController.instance == null) throw new InvalidOperationException($"level {level} did not load again");
                Console.WriteLine($"loads.{level}.loader_ms: {loader.ToString("F1", c)}");
                Console.WriteLine($"loads.{level}.build_ms: {build.ToString("F1", c)}");
                Console.WriteLine($"loads.{level}.start_ms: {start.ToString("F1", c)}");
                Console.WriteLine($"loads.{level}.again_ms: {again.ToString("F1", c)}");
                Console.WriteLine($"loads.{level}.again_start_ms: {againStart.ToString("F1", c)}");
            }
            finally { Directory.Delete(dir, recursive: true); }
        }
        return 0;
    }

    private static double Timed(HeadlessHost host)
    {
        long t = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Edgewise.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
