using System.Globalization;

namespace Edgewise.Bench;

/// <summary>
/// The whole kit at once: 2,000 tweens (sequences, paths, plain), 500 bodies falling onto a tiled
/// track with 50 trigger gates, and 100 skinned meshes of 2,000 vertices changing weights every frame.
/// </summary>
internal static partial class KitBench
{
    public static int RunKit(string[] args)
    {
        using var bench = new BenchScene();
        var counter = SetUpTweens(bench);
        SetupPhysics(bench);
        SetupRender(bench);
        var (ns, bytes) = bench.Measure(warmup: 500, frames: 5_000);
        if (counter.Count == 0)
        {
            Console.Error.WriteLine("kit: the tween callbacks never ran");
            return 1;
        }
        Console.WriteLine($"kit.ns_per_frame: {ns.ToString("F0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kit.bytes_per_frame: {bytes.ToString("F1", CultureInfo.InvariantCulture)}");
        return 0;
    }
}
