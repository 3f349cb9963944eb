using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Authoring.Meshes;
using Edgewise.Desktop.Loop;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;

namespace Edgewise.Bench;

/// <summary>
/// A level-like frame drawn two ways at 540 x 960 without vsync: through the game's renderer (a curved tiled
/// track of 200 units, 300 lit meshes of which 50 skinned with changing blend weights, 20 particle effects,
/// 2 trails, 40 interface images and 20 texts, and 36 of the shipped sliceable objects cut one after another,
/// their pieces flying and landing) and by a plain raylib loop over the same meshes. Prints
/// render.p50_ms, render.p99_ms, render.raw_p50_ms, render.overhead_ratio and render.bytes_per_frame.
/// </summary>
internal static partial class RenderBench
{
    public const int Frames = 600;
    public const int Warmup = 30;
    public const int StaticMeshes = 250;
    public const int SkinnedMeshes = 50;
    public const int ParticleEffects = 20;
    public const int ParticlesPerEffect = 24;
    public const int Trails = 2;
    public const int TrailPoints = 40;
    public const int Images = 40;
    public const int Texts = 20;
    public const float TrackLength = 200f;

    private static string? _shotFolder;
    private static RenderProfile? _profile;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display; run it under xvfb-run -a");
            return 3;
        }
        // "--shots DIR" saves the last frame of each half, to look at.
        int shots = Array.IndexOf(args, "--shots");
        _shotFolder = shots >= 0 && shots + 1 < args.Length ? args[shots + 1] : null;
        // "--profile" prints where the renderer's frame goes; "--profile-finish" waits for the GPU in each section.
        bool finish = Array.IndexOf(args, "--profile-finish") >= 0;
        _profile = finish || Array.IndexOf(args, "--profile") >= 0 ? new RenderProfile { Finish = finish } : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Anti-aliased as the game's window is, so the figures are the player's.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Edgewise render bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var raw = RunRaw();
            if (Array.IndexOf(args, "--raw-only") >= 0)
            {
                Console.WriteLine($"render.raw_p50_ms: {FrameStats.Ms(raw.Percentile(50))}");
                return 0;
            }
            var (engine, bytes) = RunEngine();
            double rawP50 = raw.Percentile(50);
            double p50 = engine.Percentile(50);
            Console.WriteLine($"render.p50_ms: {FrameStats.Ms(p50)}");
            Console.WriteLine($"render.p99_ms: {FrameStats.Ms(engine.Percentile(99))}");
            Console.WriteLine($"render.raw_p50_ms: {FrameStats.Ms(rawP50)}");
            Console.WriteLine($"render.raw_p99_ms: {FrameStats.Ms(raw.Percentile(99))}");
            Console.WriteLine($"render.overhead_ratio: {(p50 / rawP50).ToString("F3", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"render.bytes_per_frame: {bytes.ToString("F1", CultureInfo.InvariantCulture)}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Where things stand along the track: x across, distance along, height above the deck.</summary>
    private static Vector3 TrackPoint(int i, int count, float maxDistance)
    {
        float d = 4f + maxDistance * i / count;
        float x = ((i * 37) % 7 - 3) * 0.4f;
        return new Vector3(x + Curve(d), 0.8f, d);
    }

    /// <summary>The track's sideways bend at distance <paramref name="z"/>.</summary>
    private static float Curve(float z) => 6f * MathF.Sin(z / 40f);

    private static readonly Vector3 CameraPosition = new(0f, 4.5f, -6f);
    private static readonly Vector3 CameraTarget = new(0f, 0.5f, 10f);

    private static readonly Edgewise.Engine.Mathematics.Color[] Palette =
    {
        Edgewise.Engine.Mathematics.Color.FromHex("#E83A3A"), Edgewise.Engine.Mathematics.Color.FromHex("#FF9A1F"),
        Edgewise.Engine.Mathematics.Color.FromHex("#2FA84F"), Edgewise.Engine.Mathematics.Color.FromHex("#FFE13B"),
        Edgewise.Engine.Mathematics.Color.FromHex("#FFD34D"), Edgewise.Engine.Mathematics.Color.FromHex("#9C6B3F"),
    };

    /// <summary>The meshes both halves draw.</summary>
    private sealed class Meshes
    {
        public readonly EngineMesh Track = BuildTrack();
        public readonly EngineMesh Cube = MeshShapes.Cube(0.8f);
        public readonly EngineMesh Log = MeshShapes.Cylinder(0.4f, 1.2f, 16);
        public readonly EngineMesh Fruit = MeshShapes.Sphere(0.5f, 20, 14, withSquash: true);
    }

    private static EngineMesh BuildTrack()
    {
        // The game's own tiler bends the plank along the curve; run it on a headless host to get the mesh.
        using var scene = new BenchScene();
        var o = Edgewise.Engine.Scenes.SceneObject.Create("Track");
        var spline = o.AddComponent<Edgewise.Engine.Splines.Spline>();
        for (int i = 0; i <= 8; i++)
        {
            float z = TrackLength * i / 8f;
            float x = Curve(z);
            float slope = 6f / 40f * MathF.Cos(z / 40f);
            spline.AddNode(new Vector3(x, 0, z), new Vector3(x + slope * 8f, 0, z + 8f));
        }
        var tiler = o.AddComponent<Edgewise.Engine.Splines.SplineMeshTiler>();
        tiler.generateColliders = false;
        tiler.Rebuild();
        var m = new EngineMesh("BenchTrack");
        var g = tiler.GeneratedMesh;
        m.SetGeometry((Vector3[])g.Vertices.Clone(), (int[])g.Indices.Clone(), (Vector3[])g.Normals.Clone(), (Vector2[])g.UVs.Clone(), g.Colors is { } c ? (Edgewise.Engine.Mathematics.Color[])c.Clone() : null);
        return m;
    }
}
