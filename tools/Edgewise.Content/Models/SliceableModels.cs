using System.Numerics;
using Edgewise.Authoring.Models;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Models;
using Edgewise.Engine.Rendering;

namespace Edgewise.Content.Models;

/// <summary>
/// Makes one model per sliceable object: the two pieces it falls into (split by the plane x = 0, the plane
/// the knife runs in, each with a flat, brighter inside face) and the whole object made of both, whose
/// blend shapes open a V-shaped cut from the top down in <see cref="CutStages"/> stages. Model space: base
/// on y = 0, centred on x and z, the track running along +Z. Piece nodes stand at their piece's middle.
/// </summary>
internal static class SliceableModels
{
    public const int CutStages = 4;

    /// <summary>How far each half leans out at the top once the cut is fully open, as a share of the width.</summary>
    public const float Opening = 0.2f;

    private const int Rows = 12;
    private const int Columns = 12;

    public static string FileName(SliceableKind kind) => $"models/sliceables/{kind.FileStem}.glb";

    public static Model Build(SliceableKind kind)
    {
        var model = new Model(kind.Name);
        var root = model.AddRoot(new ModelNode(kind.Name));
        var left = Half(kind, -1f);
        var right = Half(kind, 1f);

        var whole = new MeshBuilder();
        whole.Append(left);
        int leftCount = whole.VertexCount;
        whole.Append(right);
        var wholeMesh = whole.Build(kind.WholeNode);
        AddCutShapes(wholeMesh, leftCount, kind);

        root.Add(Piece(kind.LeftNode, left));
        root.Add(Piece(kind.RightNode, right));
        root.Add(new ModelNode(kind.WholeNode, wholeMesh));
        return model;
    }

    /// <summary>
    /// The V of the cut: stage k hinges both halves at a depth k/n of the way down and leans them apart, so
    /// with every shape at 100 the halves stand open from the top to the base.
    /// </summary>
    private static void AddCutShapes(Mesh mesh, int leftCount, SliceableKind kind)
    {
        var v = mesh.Vertices;
        float top = mesh.Bounds.max.Y, bottom = mesh.Bounds.min.Y;
        float height = MathF.Max(top - bottom, 1e-4f);
        float lean = Opening * kind.Size.X;
        var previous = new float[v.Length];
        for (int k = 1; k <= CutStages; k++)
        {
            float depth = top - height * k / CutStages;
            var deltas = new Vector3[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                float side = i < leftCount ? -1f : 1f;
                float open = Math.Clamp((v[i].Y - depth) / (top - depth), 0f, 1f) * lean * (k / (float)CutStages);
                deltas[i] = new Vector3(side * (open - previous[i]), 0f, 0f);
                previous[i] = open;
            }
            mesh.BlendShapes.Add(new BlendShape($"Cut{k}", deltas));
        }
    }

    private static ModelNode Piece(string name, MeshBuilder builder)
    {
        var centre = builder.Centre();
        builder.Translate(-centre);
        return new ModelNode(name, builder.Build(name)) { LocalPosition = centre };
    }

    private static MeshBuilder Half(SliceableKind k, float side)
    {
        var b = new MeshBuilder();
        switch (k.Shape)
        {
            case SliceableShape.Round: Round(b, k, side); break;
            case SliceableShape.Drum: Drum(b, k, side); break;
            case SliceableShape.Lying: Lying(b, k, side); break;
            case SliceableShape.Block: Block(b, k, side); break;
            default: Loaf(b, k, side); break;
        }
        return b;
    }

    private static Color Skin(SliceableKind k, float share)
    {
        if (k.Stripes <= 0) return k.Skin;
        return ((int)(share * k.Stripes) & 1) == 0 ? k.Skin : k.Accent;
    }

    /// <summary>An ellipsoid half: latitude rows from the bottom pole to the top, longitude from the cut round the outside.</summary>
    private static void Round(MeshBuilder b, SliceableKind k, float side)
    {
        float a = k.Size.X / 2f, h = k.Size.Y / 2f, c = k.Size.Z / 2f;
        var centre = new Vector3(0f, h, 0f);
        var grid = new Vector3[Rows + 1, Columns + 1];
        for (int r = 0; r <= Rows; r++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * r / Rows;
            float ring = MathF.Cos(phi);
            // Fruit sits a little flatter at its poles than a true ellipsoid.
            float y = h + h * MathF.Sin(phi) * (0.92f + 0.08f * ring);
            for (int col = 0; col <= Columns; col++)
            {
                float theta = -MathF.PI / 2f + MathF.PI * col / Columns;
                grid[r, col] = new Vector3(side * a * ring * MathF.Cos(theta), y, c * ring * MathF.Sin(theta));
            }
        }
        b.Grid(grid, (r, col) => Skin(k, col / (float)Columns), (r, col) => Mid(grid, r, col) - centre);
        var outline = new List<Vector3>();
        for (int r = 0; r <= Rows; r++) outline.Add(new Vector3(0f, grid[r, Columns].Y, grid[r, Columns].Z));
        for (int r = Rows - 1; r > 0; r--) outline.Add(new Vector3(0f, grid[r, 0].Y, grid[r, 0].Z));
        InsideFace(b, outline, new Vector3(-side, 0f, 0f), k.Inside, Rim(k), 0.1f);
    }

    /// <summary>A standing cylinder half with a cream band under its flat top.</summary>
    private static void Drum(MeshBuilder b, SliceableKind k, float side)
    {
        float a = k.Size.X / 2f, height = k.Size.Y, c = k.Size.Z / 2f;
        float[] ys = { 0f, height * 0.45f, height * 0.78f, height };
        var grid = new Vector3[ys.Length, Columns + 1];
        for (int r = 0; r < ys.Length; r++)
            for (int col = 0; col <= Columns; col++)
            {
                float theta = -MathF.PI / 2f + MathF.PI * col / Columns;
                grid[r, col] = new Vector3(side * a * MathF.Cos(theta), ys[r], c * MathF.Sin(theta));
            }
        b.Grid(grid, (r, col) => r >= 2 ? k.Accent : k.Skin, (r, col) => new Vector3(Mid(grid, r, col).X, 0f, Mid(grid, r, col).Z));
        var topCap = new List<Vector3> { new(0f, height, -c) };
        for (int col = 0; col <= Columns; col++) topCap.Add(grid[ys.Length - 1, col]);
        b.Fan(topCap, Vector3.UnitY, k.Accent);
        var bottomCap = new List<Vector3> { new(0f, 0f, -c) };
        for (int col = 0; col <= Columns; col++) bottomCap.Add(grid[0, col]);
        b.Fan(bottomCap, -Vector3.UnitY, KnifeModels.Darken(k.Skin, 0.15f));
        // The cut shows sponge with a line of jam and the cream on top.
        var n = new Vector3(-side, 0f, 0f);
        b.Quad(new(0, 0, -c), new(0, height * 0.45f, -c), new(0, height * 0.45f, c), new(0, 0, c), n, k.Inside);
        b.Quad(new(0, height * 0.45f, -c), new(0, height * 0.55f, -c), new(0, height * 0.55f, c), new(0, height * 0.45f, c), n, k.Skin);
        b.Quad(new(0, height * 0.55f, -c), new(0, height * 0.8f, -c), new(0, height * 0.8f, c), new(0, height * 0.55f, c), n, k.Inside);
        b.Quad(new(0, height * 0.8f, -c), new(0, height, -c), new(0, height, c), new(0, height * 0.8f, c), n, k.Accent);
    }

    /// <summary>A lying cylinder half along the track: round from the bottom over the top, flat ends.</summary>
    private static void Lying(MeshBuilder b, SliceableKind k, float side)
    {
        float a = k.Size.X / 2f, h = k.Size.Y / 2f, d = k.Size.Z / 2f;
        var centreLine = new Vector3(0f, h, 0f);
        const int Along = 4;
        var grid = new Vector3[Rows + 1, Along + 1];
        for (int r = 0; r <= Rows; r++)
        {
            float alpha = -MathF.PI / 2f + MathF.PI * r / Rows;
            for (int z = 0; z <= Along; z++)
            {
                float zz = -d + 2f * d * z / Along;
                // The ends round off a little, so a cucumber is not a pipe.
                float taper = 1f - 0.12f * MathF.Pow(MathF.Abs(zz / d), 6f);
                grid[r, z] = new Vector3(side * a * taper * MathF.Cos(alpha), h + h * taper * MathF.Sin(alpha), zz);
            }
        }
        b.Grid(grid, (r, z) => Skin(k, r / (float)Rows), (r, z) =>
        {
            var m = Mid(grid, r, z) - centreLine;
            return new Vector3(m.X, m.Y, 0f);
        });
        foreach (int end in new[] { 0, Along })
        {
            var cap = new List<Vector3>();
            for (int r = 0; r <= Rows; r++) cap.Add(grid[r, end]);
            InsideFace(b, cap, new Vector3(0f, 0f, end == 0 ? -1f : 1f), KnifeModels.Brighten(k.Inside, 0.1f), k.Skin, 0.12f);
        }
        var inside = new List<Vector3>
        {
            new(0f, grid[0, 0].Y, -d), new(0f, grid[0, Along].Y, d), new(0f, grid[Rows, Along].Y, d), new(0f, grid[Rows, 0].Y, -d),
        };
        InsideFace(b, inside, new Vector3(-side, 0f, 0f), k.Inside, k.Skin, 0.1f);
    }

    /// <summary>A box half with hard edges.</summary>
    private static void Block(MeshBuilder b, SliceableKind k, float side)
    {
        float w = k.Size.X / 2f, height = k.Size.Y, d = k.Size.Z / 2f;
        float x = side * w;
        var top = KnifeModels.Brighten(k.Skin, 0.12f);
        b.Quad(new(x, 0, -d), new(x, height, -d), new(x, height, d), new(x, 0, d), new Vector3(side, 0, 0), k.Skin);
        b.Quad(new(0, height, -d), new(x, height, -d), new(x, height, d), new(0, height, d), Vector3.UnitY, top);
        b.Quad(new(0, 0, -d), new(x, 0, -d), new(x, 0, d), new(0, 0, d), -Vector3.UnitY, k.Accent);
        b.Quad(new(0, 0, d), new(x, 0, d), new(x, height, d), new(0, height, d), Vector3.UnitZ, k.Skin);
        b.Quad(new(0, 0, -d), new(x, 0, -d), new(x, height, -d), new(0, height, -d), -Vector3.UnitZ, k.Skin);
        var inside = new List<Vector3> { new(0, 0, -d), new(0, 0, d), new(0, height, d), new(0, height, -d) };
        InsideFace(b, inside, new Vector3(-side, 0, 0), k.Inside, k.Accent, 0.06f);
    }

    /// <summary>A loaf half: straight sides, a domed crust on top, pushed along the track.</summary>
    private static void Loaf(MeshBuilder b, SliceableKind k, float side)
    {
        float w = k.Size.X / 2f, height = k.Size.Y, d = k.Size.Z / 2f;
        float shoulder = height * 0.5f;
        var outline = new List<Vector2> { new(0f, 0f), new(w * 0.9f, 0f), new(w, height * 0.08f), new(w, shoulder) };
        const int Dome = 8;
        for (int i = 1; i <= Dome; i++)
        {
            float t = MathF.PI / 2f * i / Dome;
            outline.Add(new Vector2(w * MathF.Cos(t), shoulder + (height - shoulder) * MathF.Sin(t)));
        }
        const int Along = 3;
        var grid = new Vector3[outline.Count, Along + 1];
        for (int r = 0; r < outline.Count; r++)
            for (int z = 0; z <= Along; z++)
                grid[r, z] = new Vector3(side * outline[r].X, outline[r].Y, -d + 2f * d * z / Along);
        var centre = new Vector3(0f, shoulder * 0.8f, 0f);
        b.Grid(grid, (r, z) => r == 0 ? k.Accent : k.Skin, (r, z) =>
        {
            var m = Mid(grid, r, z) - centre;
            return new Vector3(m.X, m.Y, 0f);
        });
        foreach (int end in new[] { 0, Along })
        {
            var cap = new List<Vector3>();
            for (int r = 0; r < outline.Count; r++) cap.Add(grid[r, end]);
            InsideFace(b, cap, new Vector3(0f, 0f, end == 0 ? -1f : 1f), k.Skin, k.Accent, 0.1f);
        }
        var inside = new List<Vector3> { new(0, 0, -d), new(0, 0, d), new(0, height, d), new(0, height, -d) };
        InsideFace(b, inside, new Vector3(-side, 0, 0), k.Inside, k.Skin, 0.08f);
    }

    private static Color Rim(SliceableKind k) => Color.Lerp(k.Inside, k.Skin, 0.6f);

    private static Vector3 Mid(Vector3[,] grid, int r, int c) => (grid[r, c] + grid[r + 1, c] + grid[r, c + 1] + grid[r + 1, c + 1]) * 0.25f;

    /// <summary>A flat convex face: a fan of <paramref name="fill"/> from its middle and a thin ring of <paramref name="rim"/> round it.</summary>
    private static void InsideFace(MeshBuilder b, IReadOnlyList<Vector3> outline, Vector3 outward, Color fill, Color rim, float rimShare)
    {
        var centre = Vector3.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        var inner = new List<Vector3>(outline.Count + 2) { centre };
        for (int i = 0; i <= outline.Count; i++)
            inner.Add(centre + (outline[i % outline.Count] - centre) * (1f - rimShare));
        b.Fan(inner, outward, fill);
        for (int i = 0; i < outline.Count; i++)
        {
            var o0 = outline[i];
            var o1 = outline[(i + 1) % outline.Count];
            var i0 = inner[i + 1];
            var i1 = inner[i + 2];
            b.Quad(o0, o1, i1, i0, outward, rim);
        }
    }

    /// <summary>Writes every sliceable object's model under <paramref name="contentRoot"/>.</summary>
    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        foreach (var kind in SliceableKind.All)
        {
            var path = Path.Combine(contentRoot, FileName(kind));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            GlbWriter.Write(Build(kind), path);
            yield return path;
        }
    }
}
