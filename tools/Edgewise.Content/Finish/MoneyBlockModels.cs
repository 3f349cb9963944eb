using System.Numerics;
using Edgewise.Authoring.Models;
using Edgewise.Content.Models;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Models;
using Edgewise.Engine.Rendering;

namespace Edgewise.Content.Finish;

/// <summary>
/// Makes the money zone's models: five bars rising in value (bronze, silver, gold, emerald, diamond), each a
/// whole bar whose blend shapes open a V-shaped cut from the top down in three stages and the two halves it
/// splits into, plus the finish line's chequered strip and the landing pillow at the end of the track.
/// Bar space: standing on the deck at y 0, the knife running along +Z through its middle (x 0).
/// </summary>
internal static class MoneyBlockModels
{
    public const string FileName = "models/finish.glb";
    public const string FinishLineNode = "FinishLine";
    public const string PillowNode = "Pillow";
    public const int CutStages = 3;

    public const float HalfWidth = 0.7f;
    public const float Height = 0.55f;
    public const float HalfDepth = 0.28f;

    /// <summary>
    /// Body, top and shadow of the five bars, in the zone's order. The top is only a touch lighter than the
    /// body, so the bar keeps its colour under the bright light that falls on it, and never reads as wood.
    /// </summary>
    public static readonly (string Name, Color Body, Color Top, Color Side)[] Tiers =
    {
        Tier("Bronze", "#D08A4A"),
        Tier("Silver", "#C9D3DC"),
        Tier("Gold", "#FFC83D"),
        Tier("Emerald", "#32D28A"),
        Tier("Diamond", "#7FE7FF"),
    };

    private static (string, Color, Color, Color) Tier(string name, string body)
    {
        var c = Color.FromHex(body);
        return (name, c, KnifeModels.Brighten(c, 0.12f), KnifeModels.Darken(c, 0.3f));
    }

    public static string WholeNode(int tier) => $"Bar{tier}";
    public static string LeftNode(int tier) => $"Bar{tier}Left";
    public static string RightNode(int tier) => $"Bar{tier}Right";

    public static Model Build()
    {
        var model = new Model("Finish");
        var root = model.AddRoot(new ModelNode("Finish"));
        for (int t = 0; t < Tiers.Length; t++)
        {
            var (_, body, top, side) = Tiers[t];
            root.Add(new ModelNode(WholeNode(t), Whole(WholeNode(t), body, top, side)));
            var inside = KnifeModels.Brighten(top, 0.35f);
            root.Add(Half(LeftNode(t), -1f, body, top, side, inside));
            root.Add(Half(RightNode(t), 1f, body, top, side, inside));
        }
        root.Add(new ModelNode(FinishLineNode, FinishLine()));
        root.Add(new ModelNode(PillowNode, Pillow()));
        return model;
    }

    /// <summary>
    /// The whole bar as two half boxes meeting at x 0. Each stage lowers the halves' top inner edge by a third
    /// of the height, so the top folds in as a V that deepens stage by stage.
    /// </summary>
    private static Mesh Whole(string name, Color body, Color top, Color side)
    {
        var b = new MeshBuilder();
        HalfBox(b, -1f, 0f, body, top, side, body);
        HalfBox(b, 1f, 0f, body, top, side, body);
        var mesh = b.Build(name);
        var v = mesh.Vertices;
        for (int s = 0; s < CutStages; s++)
        {
            var delta = new Vector3[v.Length];
            float drop = Height * 0.9f / CutStages;
            for (int i = 0; i < v.Length; i++)
                if (MathF.Abs(v[i].X) < 1e-4f && v[i].Y > Height - 1e-4f) delta[i] = new Vector3(0f, -drop, 0f);
            mesh.BlendShapes.Add(new BlendShape($"cut{s + 1}", delta));
        }
        return mesh;
    }

    private static ModelNode Half(string name, float sign, Color body, Color top, Color side, Color inside)
    {
        var b = new MeshBuilder();
        HalfBox(b, sign, 0f, body, top, side, inside);
        var centre = b.Centre();
        b.Translate(-centre);
        return new ModelNode(name, b.Build(name)) { LocalPosition = centre };
    }

    /// <summary>The box from x 0 out to <paramref name="sign"/> × half width; its face at x 0 is the cut face.</summary>
    private static void HalfBox(MeshBuilder b, float sign, float gap, Color body, Color top, Color side, Color inner)
    {
        float x0 = sign * gap, x1 = sign * HalfWidth;
        float lo = MathF.Min(x0, x1), hi = MathF.Max(x0, x1);
        float z0 = -HalfDepth, z1 = HalfDepth, y0 = 0f, y1 = Height;
        // Top, bottom, front, back, outer and inner faces; the top is the bright face the camera sees most.
        b.Quad(new(lo, y1, z0), new(hi, y1, z0), new(hi, y1, z1), new(lo, y1, z1), Vector3.UnitY, top);
        b.Quad(new(lo, y0, z0), new(hi, y0, z0), new(hi, y0, z1), new(lo, y0, z1), -Vector3.UnitY, side);
        b.Quad(new(lo, y0, z1), new(hi, y0, z1), new(hi, y1, z1), new(lo, y1, z1), Vector3.UnitZ, body);
        b.Quad(new(lo, y0, z0), new(hi, y0, z0), new(hi, y1, z0), new(lo, y1, z0), -Vector3.UnitZ, body);
        b.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), new Vector3(sign, 0, 0), side);
        b.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), new(x0, y0, z1), new Vector3(-sign, 0, 0), inner);
    }

    /// <summary>A flat chequered strip across the deck, two rows of squares, lying just above it.</summary>
    private static Mesh FinishLine()
    {
        var b = new MeshBuilder();
        const int columns = 10;
        const float width = 3.2f, square = width / columns, lift = 0.02f;
        for (int row = 0; row < 2; row++)
        {
            for (int c = 0; c < columns; c++)
            {
                float x0 = -width / 2f + c * square, z0 = row * square - square;
                var color = ((row + c) & 1) == 0 ? Color.White : Color.FromHex("#222831");
                b.Quad(new(x0, lift, z0), new(x0 + square, lift, z0), new(x0 + square, lift, z0 + square), new(x0, lift, z0 + square), Vector3.UnitY, color);
            }
        }
        return b.Build(FinishLineNode);
    }

    /// <summary>A soft cushion at the end of the track: a rounded slab in the interface's primary green.</summary>
    private static Mesh Pillow()
    {
        var b = new MeshBuilder();
        const int sides = 20;
        const float rx = 1.3f, rz = 0.9f, h = 0.35f;
        var top = Color.FromHex("#6EDB86");
        var rim = Color.FromHex("#39C45A");
        var ring = new List<Vector3>();
        var upper = new List<Vector3>();
        for (int s = 0; s <= sides; s++)
        {
            float a = MathF.Tau * s / sides;
            ring.Add(new Vector3(MathF.Cos(a) * rx, 0f, MathF.Sin(a) * rz));
            upper.Add(new Vector3(MathF.Cos(a) * rx * 0.85f, h, MathF.Sin(a) * rz * 0.85f));
        }
        b.Strip(ring, upper, i => new Vector3(MathF.Cos(MathF.Tau * i / sides), 0.4f, MathF.Sin(MathF.Tau * i / sides)), _ => rim);
        b.Fan(upper.GetRange(0, sides), Vector3.UnitY, top);
        return b.Build(PillowNode);
    }

    public static string Write(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        GlbWriter.Write(Build(), path);
        return path;
    }
}
