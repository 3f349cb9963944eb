/*
 * Loads the skinned mesh path with blend shape changes. SetupRender gives each object its own mesh
 * from BuildMesh and a CutDriver, which rewrites the three weights on every Update, so no frame
 * can reuse the previous one's shape. RunRenderData steps that scene through BenchScene.Measure
 * and prints time and allocation per frame; nothing is drawn to a window.
 */
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Bench;

/// <summary>Render data: 100 skinned meshes of 2,000 vertices with three blend shapes each, every weight moving every frame.</summary>
internal static partial class KitBench
{
    public const int SkinnedCount = 100;
    public const int SkinnedVertices = 2_000;

    /// <summary>Builds the skinned meshes and their weight driver in the bench's scene.</summary>
    public static void SetupRender(BenchScene bench)
    {
        _ = bench;
        var root = SceneObject.Create("Fruit");
        for (int m = 0; m < SkinnedCount; m++)
        {
            var obj = SceneObject.Create("Fruit" + m.ToString(CultureInfo.InvariantCulture), root.Transform);
            // Ten meshes to a row, 2 units apart: mesh 37 stands at x 14, z 6.
            obj.Transform.LocalPosition = new Vector3(m % 10 * 2f, 0, m / 10 * 2f);
            // The object stays inactive while it is put together, and the renderer goes on before
            // CutDriver, whose Awake fetches it and assumes it is there.
            obj.SetActive(false);
            obj.AddComponent<SkinnedMeshRenderer>().sharedMesh = BuildMesh(m);
            obj.AddComponent<CutDriver>();
            obj.SetActive(true);
        }
    }

    public static int RunRenderData(string[] args)
    {
        _ = args;
        using var bench = new BenchScene();
        SetupRender(bench);
        var (ns, bytes) = bench.Measure(warmup: 200, frames: 5_000);
        Console.WriteLine($"renderdata.ns_per_frame: {ns.ToString("F0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"renderdata.bytes_per_frame: {bytes.ToString("F1", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>A strip of 2,000 vertices in a wavy sheet, with a lift, a squash and a per-vertex twist.</summary>
    private static Mesh BuildMesh(int seed)
    {
        const int columns = 40;
        // The vertex count has to be a multiple of 40, or the last partial row would get no
        // triangles; here it gives 50 rows.
        int rows = SkinnedVertices / columns;
        var vertices = new Vector3[SkinnedVertices];
        // Vertex i sits in column i % 40 of row i / 40, and the seed shifts the wave so the sheets
        // differ from each other.
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = new Vector3(i % columns * 0.025f, MathF.Sin(i * 0.1f + seed) * 0.05f, i / columns * 0.02f);
        var indices = new List<int>();
        // Both loops stop one short because each quad reaches into the next row and column, giving
        // 49 by 39 quads.
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < columns; c++)
            {
                int a = r * columns + c;
                // Two triangles with the same winding share the diagonal; for a = 0 they are 0,
                // 40, 1 and 1, 40, 41.
                indices.AddRange(new[] { a, a + columns, a + 1, a + 1, a + columns, a + columns + 1 });
            }
        }
        var mesh = new Mesh("Sheet" + seed.ToString(CultureInfo.InvariantCulture));
        mesh.SetGeometry(vertices, indices.ToArray());
        var lift = new Vector3[SkinnedVertices];
        var squash = new Vector3[SkinnedVertices];
        var twist = new Vector3[SkinnedVertices];
        var twistNormals = new Vector3[SkinnedVertices];
        for (int i = 0; i < SkinnedVertices; i++)
        {
            lift[i] = new Vector3(0, 0.3f, 0);
            // The offset takes away 80% of the height, so at full weight a crest at 0.05 drops to
            // 0.01.
            squash[i] = new Vector3(0, -vertices[i].Y * 0.8f, 0);
            twist[i] = new Vector3(vertices[i].Z * 0.2f, 0, -vertices[i].X * 0.2f);
            twistNormals[i] = new Vector3(0.1f, 0, 0);
        }
        // The order of adding matters: CutDriver addresses the shapes by index 0, 1 and 2.
        mesh.BlendShapes.Add(new BlendShape("lift", lift));
        mesh.BlendShapes.Add(new BlendShape("squash", squash));
        mesh.BlendShapes.Add(new BlendShape("twist", twist, twistNormals));
        return mesh;
    }

    /// <summary>Moves all three weights every frame, as a cut in progress does.</summary>
    private sealed class CutDriver : Component
    {
        private SkinnedMeshRenderer _renderer = null!;
        private float _t;

        protected override void Awake() => _renderer = GetComponent<SkinnedMeshRenderer>()!;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // Each weight climbs from 0 towards 100 and wraps at its own pace. At 3 seconds they
            // are 20, 75 and 80.
            _renderer.SetBlendShapeWeight(0, _t * 40f % 100f);
            _renderer.SetBlendShapeWeight(1, _t * 25f % 100f);
            _renderer.SetBlendShapeWeight(2, _t * 60f % 100f);
        }
    }
}
