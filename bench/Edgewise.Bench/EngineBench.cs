/*
 * Measures what the runtime spends on calling component methods. Run fills a fresh scene with
 * small spinning objects, and BenchScene.Measure steps it and returns the per-frame averages that
 * get printed.
 */
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Bench;

/// <summary>1,000 objects whose component does a little work every frame and every physics step.</summary>
internal static class EngineBench
{
    public static int Run(string[] args)
    {
        using var bench = new BenchScene();
        var root = SceneObject.Create("Root");
        for (int i = 0; i < 1000; i++)
        {
            // Objects 0, 10, 20 and so on get no parent, so 100 stand as roots and 900 hang under
            // the shared one.
            var o = SceneObject.Create("Spinner" + i.ToString(CultureInfo.InvariantCulture), i % 10 == 0 ? null : root.Transform);
            // Integer division makes a grid 32 wide: object 70 lands at x 6, z 2.
            o.Transform.LocalPosition = new Vector3(i % 32, 0, i / 32);
            o.AddComponent<Spinner>();
        }
        var (ns, bytes) = bench.Measure(warmup: 500, frames: 10_000);
        Console.WriteLine($"engine.ns_per_frame: {ns.ToString("F0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"engine.bytes_per_frame: {bytes.ToString("F1", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private sealed class Spinner : Component
    {
        private float _angle;
        private float _distance;

        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            Transform.LocalEulerAngles = new Vector3(0, _angle, 0);
        }

        protected override void FixedUpdate() => _distance += 3f * Time.DeltaTime;
    }
}
