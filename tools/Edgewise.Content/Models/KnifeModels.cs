using System.Numerics;
using Edgewise.Authoring.Models;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Models;
using Edgewise.Engine.Rendering;

namespace Edgewise.Content.Models;

/// <summary>
/// Makes one model per knife tier: the intact blade and handle, and the two pieces it breaks into (the
/// point, and the hilt with the rest of the blade). Knife space: the point at the origin, the blade running
/// up +Y to the guard and the handle above it, the cutting edge facing +Z (the way the knife runs), the
/// flat of the blade facing ±X. Each piece's node stands at the piece's middle, so it tumbles about itself.
/// </summary>
internal static class KnifeModels
{
    public const string BladeNode = "Blade";
    public const string HandleNode = "Handle";
    public const string PointPieceNode = "BrokenPoint";
    public const string HiltPieceNode = "BrokenHilt";

    /// <summary>Where along the blade (share of its length from the point) it snaps.</summary>
    public const float BreakAt = 0.45f;

    private const int Rows = 24;
    private const float GuardHeight = 0.05f;

    public static string FileName(int tier) => $"models/knife-{tier}.glb";

    public static Model Build(KnifeTier tier)
    {
        var model = new Model(tier.Name);
        var root = model.AddRoot(new ModelNode("Knife"));

        var blade = new MeshBuilder();
        AddBlade(blade, tier, 0f, tier.BladeLength, capBottom: true, capTop: true, tier.Blade);
        root.Add(new ModelNode(BladeNode, blade.Build(BladeNode)));

        var handle = new MeshBuilder();
        AddHilt(handle, tier);
        root.Add(new ModelNode(HandleNode, handle.Build(HandleNode)));

        float cut = tier.BladeLength * BreakAt;
        var inside = Brighten(tier.Blade, 0.25f);
        var point = new MeshBuilder();
        AddBlade(point, tier, 0f, cut, capBottom: true, capTop: false, tier.Blade);
        AddCap(point, tier, cut, up: true, inside);
        root.Add(Piece(PointPieceNode, point));

        var hilt = new MeshBuilder();
        AddBlade(hilt, tier, cut, tier.BladeLength, capBottom: false, capTop: true, tier.Blade);
        AddCap(hilt, tier, cut, up: false, inside);
        AddHilt(hilt, tier);
        root.Add(Piece(HiltPieceNode, hilt));
        return model;
    }

    private static ModelNode Piece(string name, MeshBuilder builder)
    {
        var centre = builder.Centre();
        builder.Translate(-centre);
        return new ModelNode(name, builder.Build(name)) { LocalPosition = centre };
    }

    /// <summary>Spine and edge of the blade at height <paramref name="h"/> above the point, along Z.</summary>
    internal static (float spine, float edge) Outline(KnifeTier k, float h)
    {
        float L = k.BladeLength, W = k.BladeWidth;
        float t = Math.Clamp(h / L, 0f, 1f);
        static float Round(float t, float span) => MathF.Sqrt(Math.Clamp(t / span, 0f, 1f));
        switch (k.Profile)
        {
            case BladeProfile.Sheepsfoot:
            {
                float edge = W * 0.5f;
                return (edge - W * Round(t, 0.3f), edge);
            }
            case BladeProfile.Square:
                return (-W * 0.5f, W * 0.5f);
            case BladeProfile.Machete:
            {
                float spine = -W * 0.5f;
                return (spine, spine + W * (1.25f - 0.45f * t) * Round(t, 0.2f));
            }
            case BladeProfile.Curved:
            {
                float bend = -0.16f * L * (1f - t) * (1f - t);
                float spine = -W * 0.5f + bend;
                return (spine, spine + W * (0.75f + 0.25f * t) * Round(t, 0.12f));
            }
            case BladeProfile.Double:
            {
                float w = W * Round(t, 0.3f);
                return (-w * 0.5f, w * 0.5f);
            }
            case BladeProfile.Crystal:
            {
                float w = W * (t < 0.35f ? t / 0.35f : 1f - 0.45f * (t - 0.35f) / 0.65f);
                return (-w * 0.5f, w * 0.5f);
            }
            default:
            {
                float spine = -W * 0.5f;
                return (spine, spine + W * Round(t, 0.35f));
            }
        }
    }

    private static bool TwoEdged(KnifeTier k) => k.Profile is BladeProfile.Double or BladeProfile.Crystal;

    /// <summary>Half-thickness across the blade at the three lines of its cross-section: spine, bevel, edge.</summary>
    private static (float spine, float bevel, float edge) Thickness(KnifeTier k)
    {
        float half = k.BladeThickness * 0.5f;
        float thin = k.BladeThickness * 0.06f;
        return TwoEdged(k) ? (thin, half, thin) : (half, half * 0.9f, thin);
    }

    /// <summary>The cross-section at height h: three lines from spine to edge, each at (half-thickness, z).</summary>
    private static (Vector2 a, Vector2 b, Vector2 c) Section(KnifeTier k, float h)
    {
        var (spine, edge) = Outline(k, h);
        var (ta, tb, tc) = Thickness(k);
        float mid = TwoEdged(k) ? (spine + edge) * 0.5f : spine + (edge - spine) * 0.5f;
        return (new Vector2(ta, spine), new Vector2(tb, mid), new Vector2(tc, edge));
    }

    private static void AddBlade(MeshBuilder b, KnifeTier k, float h0, float h1, bool capBottom, bool capTop, Color color)
    {
        var edgeColor = Brighten(color, 0.35f);
        var flatColor = color;
        var bevelColor = Brighten(color, 0.12f);
        var rows = new (float h, Vector2 a, Vector2 b, Vector2 c)[Rows + 1];
        for (int i = 0; i <= Rows; i++)
        {
            float h = h0 + (h1 - h0) * i / Rows;
            var (sa, sb, sc) = Section(k, h);
            rows[i] = (h, sa, sb, sc);
        }

        foreach (float side in new[] { 1f, -1f })
        {
            Line(rows, r => r.a, side, out var la);
            Line(rows, r => r.b, side, out var lb);
            Line(rows, r => r.c, side, out var lc);
            var outward = new Vector3(side, 0, 0);
            // Two-edged blades bevel on both halves; one-edged ones have a flat and a bevel.
            b.Strip(la, lb, _ => outward, _ => TwoEdged(k) ? bevelColor : flatColor);
            b.Strip(lb, lc, _ => outward, _ => bevelColor);
        }

        // The spine (or the second edge) and the cutting edge close the blade along its length.
        Line(rows, r => r.a, 1f, out var spineFront);
        Line(rows, r => r.a, -1f, out var spineBack);
        Line(rows, r => r.c, 1f, out var edgeFront);
        Line(rows, r => r.c, -1f, out var edgeBack);
        b.Strip(spineFront, spineBack, i => new Vector3(0, 0, rows[i].a.Y - rows[i].c.Y), _ => TwoEdged(k) ? edgeColor : Darken(color, 0.1f));
        b.Strip(edgeFront, edgeBack, i => new Vector3(0, 0, rows[i].c.Y - rows[i].a.Y), _ => edgeColor);

        if (capBottom) AddCap(b, k, h0, up: false, color);
        if (capTop) AddCap(b, k, h1, up: true, color);
    }

    private static void Line((float h, Vector2 a, Vector2 b, Vector2 c)[] rows, Func<(float h, Vector2 a, Vector2 b, Vector2 c), Vector2> pick, float side, out List<Vector3> line)
    {
        line = new List<Vector3>(rows.Length);
        foreach (var r in rows)
        {
            var p = pick(r);
            line.Add(new Vector3(side * p.X, r.h, p.Y));
        }
    }

    /// <summary>Closes the blade at height h: the flat break face of a piece, or the top under the guard.</summary>
    private static void AddCap(MeshBuilder b, KnifeTier k, float h, bool up, Color color)
    {
        var (sa, sb, sc) = Section(k, h);
        var ring = new[]
        {
            new Vector3(sa.X, h, sa.Y), new Vector3(sb.X, h, sb.Y), new Vector3(sc.X, h, sc.Y),
            new Vector3(-sc.X, h, sc.Y), new Vector3(-sb.X, h, sb.Y), new Vector3(-sa.X, h, sa.Y),
        };
        b.Fan(ring, new Vector3(0, up ? 1 : -1, 0), color);
    }

    /// <summary>Guard, handle and pommel above the blade.</summary>
    private static void AddHilt(MeshBuilder b, KnifeTier k)
    {
        float L = k.BladeLength;
        var (spine, edge) = Outline(k, L);
        float centre = TwoEdged(k) ? (spine + edge) * 0.5f : spine + MathF.Min(0.07f, (edge - spine) * 0.45f);
        float guardHalfZ = (edge - spine) * 0.5f + 0.03f;
        float guardCentre = (spine + edge) * 0.5f;
        float guardHalfX = MathF.Max(k.BladeThickness * 1.3f, 0.05f);
        Box(b, new Vector3(0, L + GuardHeight * 0.5f, guardCentre), new Vector3(guardHalfX, GuardHeight * 0.5f, guardHalfZ), k.Guard);

        float y0 = L + GuardHeight, y1 = y0 + k.HandleLength;
        const int Sides = 12;
        float rx = 0.045f, rz = MathF.Min(0.07f, 0.045f + k.BladeWidth * 0.12f);
        var shade = Darken(k.Handle, 0.12f);
        for (int s = 0; s < Sides; s++)
        {
            float a0 = MathF.Tau * s / Sides, a1 = MathF.Tau * (s + 1) / Sides;
            // The grip swells a little in its middle: three rings, two bands.
            float[] ys = { y0, (y0 + y1) * 0.5f, y1 };
            float[] swell = { 0.92f, 1.08f, 0.96f };
            for (int r = 0; r < 2; r++)
            {
                Vector3 P(float a, int ring) => new(MathF.Cos(a) * rx * swell[ring], ys[ring], centre + MathF.Sin(a) * rz * swell[ring]);
                var outward = new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0, MathF.Sin((a0 + a1) * 0.5f));
                b.Quad(P(a0, r), P(a1, r), P(a1, r + 1), P(a0, r + 1), outward, (s & 1) == 0 ? k.Handle : shade);
            }
        }
        Box(b, new Vector3(0, y1 + 0.025f, centre), new Vector3(rx * 1.05f, 0.025f, rz * 1.05f), k.Guard);
    }

    private static void Box(MeshBuilder b, Vector3 c, Vector3 half, Color color)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                n[axis] = sign;
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                Vector3 Corner(float su, float sv)
                {
                    var p = n * half[axis];
                    p[u] = su * half[u];
                    p[v] = sv * half[v];
                    return c + p;
                }
                var tint = axis == 1 ? Brighten(color, 0.08f) : color;
                b.Quad(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), n, tint);
            }
        }
    }

    public static Color Brighten(Color c, float t) => Color.Lerp(c, Color.White, t).WithAlpha(c.a);

    public static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t).WithAlpha(c.a);

    /// <summary>Writes every tier's model under <paramref name="contentRoot"/>.</summary>
    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        for (int i = 0; i < KnifeTier.All.Length; i++)
        {
            var path = Path.Combine(contentRoot, FileName(i));
            GlbWriter.Write(Build(KnifeTier.All[i]), path);
            yield return path;
        }
    }
}
