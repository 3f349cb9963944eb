using System.Numerics;
using Edgewise.Authoring.Models;
using Edgewise.Content.Models;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Models;

namespace Edgewise.Content.Traps;

/// <summary>
/// The hazards' meshes, in steel with hazard-red and black stripes, one model with a node per piece. Each piece
/// stands on its own origin: the saw's hub, the sweeper's pivot, the middle of the gate's bar and of a panel.
/// Track space: x across the deck, y up, z along the way the knife runs.
/// </summary>
internal static class TrapModels
{
    public const string FileName = "models/traps.glb";

    public const string Saw = "Saw";
    public const string Sweeper = "Sweeper";
    public const string Post = "Post";
    public const string GateBar = "GateBar";
    public const string GatePost = "GatePost";
    public const string Panel = "Panel";

    public static readonly Color Steel = Color.FromHex("#B8C2CC");
    public static readonly Color Hazard = Color.FromHex("#FF3B3B");
    public static readonly Color Ink = Color.FromHex("#222831");

    public const float SawRadius = 0.55f;
    public const float SweeperArm = 2.1f;
    public const float SweeperThickness = 0.22f;
    public const float GateBarLength = 2.9f;
    public const float GateBarHeight = 0.3f;
    public const float PanelWidth = 0.95f;
    public const float PanelHeight = 1.3f;

    public static string Write(string contentRoot)
    {
        var model = new Model("Traps");
        var root = model.AddRoot(new ModelNode("Traps"));
        root.Add(new ModelNode(Saw, SawMesh().Build(Saw)));
        root.Add(new ModelNode(Sweeper, SweeperMesh().Build(Sweeper)));
        root.Add(new ModelNode(Post, PostMesh(0.09f, 0.75f).Build(Post)));
        var bar = new MeshBuilder();
        Striped(bar, new Vector3(GateBarLength / 2f, GateBarHeight / 2f, 0.1f), 0, 9, Hazard, Ink);
        root.Add(new ModelNode(GateBar, bar.Build(GateBar)));
        root.Add(new ModelNode(GatePost, PostMesh(0.1f, 2.6f).Build(GatePost)));
        root.Add(new ModelNode(Panel, PanelMesh().Build(Panel)));
        var path = Path.Combine(contentRoot, FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        GlbWriter.Write(model, path);
        return path;
    }

    /// <summary>A circular saw standing across the track (its faces look along z), with teeth and a red hub.</summary>
    private static MeshBuilder SawMesh()
    {
        var b = new MeshBuilder();
        const int teeth = 18;
        const float half = 0.035f, inner = SawRadius * 0.86f;
        var shade = KnifeModels.Darken(Steel, 0.15f);
        for (int i = 0; i < teeth; i++)
        {
            float a0 = MathF.Tau * i / teeth, a1 = MathF.Tau * (i + 1) / teeth, am = (a0 + a1) * 0.5f;
            Vector3 P(float a, float r, float z) => new(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
            var c = (i & 1) == 0 ? Steel : shade;
            foreach (float z in new[] { -half, half })
            {
                var n = new Vector3(0, 0, MathF.Sign(z));
                b.Triangle(new Vector3(0, 0, z), P(a0, inner, z), P(a1, inner, z), n, c);
                // The tooth leans forward in the spin: its tip sits over the leading edge.
                b.Triangle(P(a0, inner, z), P(a1, inner, z), P(a1 - 0.05f, SawRadius, z), n, KnifeModels.Brighten(Steel, 0.2f));
            }
            b.Quad(P(a0, inner, -half), P(a1 - 0.05f, SawRadius, -half), P(a1 - 0.05f, SawRadius, half), P(a0, inner, half), P(am, 1, 0) - new Vector3(0, 0, 0), Steel);
            b.Quad(P(a1 - 0.05f, SawRadius, -half), P(a1, inner, -half), P(a1, inner, half), P(a1 - 0.05f, SawRadius, half), P(a1, 1, 0), shade);
        }
        // Hub: a red ring and a black centre on both faces, standing a little proud.
        for (int s = 0; s < 16; s++)
        {
            float a0 = MathF.Tau * s / 16, a1 = MathF.Tau * (s + 1) / 16;
            foreach (float z in new[] { -half - 0.01f, half + 0.01f })
            {
                var n = new Vector3(0, 0, MathF.Sign(z));
                Vector3 P(float a, float r) => new(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
                b.Quad(P(a0, 0.12f), P(a1, 0.12f), P(a1, 0.22f), P(a0, 0.22f), n, Hazard);
                b.Triangle(new Vector3(0, 0, z), P(a0, 0.12f), P(a1, 0.12f), n, Ink);
            }
        }
        return b;
    }

    /// <summary>The sweeper: a striped bar both ways from its pivot, on a short post down to the deck.</summary>
    private static MeshBuilder SweeperMesh()
    {
        var b = new MeshBuilder();
        Striped(b, new Vector3(SweeperArm, SweeperThickness / 2f, SweeperThickness / 2f), 0, 14, Hazard, Ink, centre: new Vector3(0, 0.55f, 0));
        Cylinder(b, 0.2f, 0.55f + 0.16f, 0.62f, Steel);
        return b;
    }

    private static MeshBuilder PostMesh(float radius, float height)
    {
        var b = new MeshBuilder();
        Cylinder(b, radius, 0f, height, Steel);
        Cylinder(b, radius * 1.6f, 0f, 0.06f, Ink);
        return b;
    }

    /// <summary>A steel panel with a hazard band across its middle; it stands on its lower edge.</summary>
    private static MeshBuilder PanelMesh()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0, PanelHeight / 2f, 0), new Vector3(PanelWidth / 2f, PanelHeight / 2f, 0.07f), Steel);
        Striped(b, new Vector3(PanelWidth / 2f + 0.005f, 0.14f, 0.075f), 0, 5, Hazard, Ink, centre: new Vector3(0, PanelHeight * 0.6f, 0));
        Box(b, new Vector3(0, 0.05f, 0), new Vector3(PanelWidth / 2f + 0.02f, 0.05f, 0.1f), KnifeModels.Darken(Steel, 0.3f));
        return b;
    }

    /// <summary>A box cut into <paramref name="stripes"/> bands along <paramref name="axis"/>, alternating two colours.</summary>
    private static void Striped(MeshBuilder b, Vector3 half, int axis, int stripes, Color a, Color c, Vector3? centre = null)
    {
        var mid = centre ?? Vector3.Zero;
        float step = half[axis] * 2f / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var h = half;
            h[axis] = step / 2f;
            var at = mid;
            at[axis] += -half[axis] + step * (i + 0.5f);
            Box(b, at, h, (i & 1) == 0 ? a : c);
        }
    }

    private static void Cylinder(MeshBuilder b, float r, float y0, float y1, Color color)
    {
        const int sides = 16;
        var rim = new List<Vector3>();
        for (int s = 0; s < sides; s++)
        {
            float a0 = MathF.Tau * s / sides, a1 = MathF.Tau * (s + 1) / sides;
            var n = new Vector3(MathF.Cos((a0 + a1) / 2f), 0, MathF.Sin((a0 + a1) / 2f));
            b.Quad(new Vector3(MathF.Cos(a0) * r, y0, MathF.Sin(a0) * r), new Vector3(MathF.Cos(a1) * r, y0, MathF.Sin(a1) * r),
                new Vector3(MathF.Cos(a1) * r, y1, MathF.Sin(a1) * r), new Vector3(MathF.Cos(a0) * r, y1, MathF.Sin(a0) * r), n, color);
            rim.Add(new Vector3(MathF.Cos(a0) * r, y1, MathF.Sin(a0) * r));
        }
        b.Fan(rim, Vector3.UnitY, KnifeModels.Brighten(color, 0.1f));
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
                var tint = axis == 1 ? KnifeModels.Brighten(color, 0.08f) : color;
                b.Quad(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), n, tint);
            }
        }
    }
}
