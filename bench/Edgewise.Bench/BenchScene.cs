using Edgewise.Engine.Hosting;
using Edgewise.Game;

namespace Edgewise.Bench;

/// <summary>A headless runtime on an empty content folder, for suites that build their scene in code.</summary>
internal sealed class BenchScene : IDisposable
{
    private readonly string _dir;

    public BenchScene(string? contentRoot = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), "edgewise-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        Host = new HeadlessHost(contentRoot ?? _dir, Path.Combine(_dir, "data"), setup: GameSetup.WithGame);
    }

    public HeadlessHost Host { get; }

    /// <summary>Steps <paramref name="warmup"/> frames, then times <paramref name="frames"/> frames and counts what they allocated.</summary>
    public (double nsPerFrame, double bytesPerFrame) Measure(int warmup, int frames)
    {
        Host.Step(warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Host.Step(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalMilliseconds * 1e6 / frames, (double)allocated / frames);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
