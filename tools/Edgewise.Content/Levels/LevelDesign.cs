using System.Numerics;
using Edgewise.Content.Traps;
using Edgewise.Engine.Splines;

namespace Edgewise.Content.Levels;

/// <summary>One piece of a track: its length along the ground, how far it turns (degrees, + right) and how much it climbs.</summary>
public sealed record TrackPiece(float Length, float Turn = 0f, float Rise = 0f);

/// <summary>An obstacle set: where on the track it stands (share of the length), the kinds of its slots, the gap between them.</summary>
public sealed record SetDesign(float At, string[] Slots, float Gap = 1f);

/// <summary>
/// Everything one level holds of its own: the track's shape, the obstacle sets, the traps and the fog. The content tool
/// turns each into a level scene standing on the shared base, its obstacle sets and its traps. <c>Hidden</c> names
/// base objects the level starts with switched off; <c>Additions</c> are objects of its own (level 2's tutorial),
/// each under a base object.
/// </summary>
public sealed record LevelDesign(
    int Number,
    SplineNode[] Nodes,
    SetDesign[] Sets,
    TrapLayout.Gate[] Gates,
    TrapLayout.Sweeper[] Sweepers,
    TrapLayout.Saw[] Saws,
    TrapLayout.Wall[] Walls,
    Vector2 Fog,
    string? Note = null,
    string[]? Hidden = null,
    (string Parent, System.Text.Json.Nodes.JsonObject Object)[]? Additions = null)
{
    public string ScenePath => $"scenes/level{Number}.scene.json";
    public string ObstaclesPath => $"templates/level{Number}-obstacles.template.json";
    public string TrapsPath => $"templates/traps-level{Number}.template.json";

    public Spline Spline()
    {
        var s = new Spline();
        foreach (var n in Nodes) s.nodes.Add(new SplineNode(n.position, n.direction));
        return s;
    }

    /// <summary>
    /// Nodes for a track made of pieces: each piece turns and climbs smoothly between its end nodes, whose handles
    /// point along the heading, level, so a hill is a gentle S and every node joins without a kink.
    /// </summary>
    public static SplineNode[] Build(params TrackPiece[] pieces)
    {
        const float Handle = 12f;
        var nodes = new List<SplineNode> { new(Vector3.Zero, new Vector3(0, 0, Handle)) };
        var at = Vector3.Zero;
        float heading = 0f;
        foreach (var p in pieces)
        {
            float chord = (heading + p.Turn / 2f) * MathF.PI / 180f;
            heading += p.Turn;
            at += new Vector3(MathF.Sin(chord) * p.Length, p.Rise, MathF.Cos(chord) * p.Length);
            at = new Vector3(MathF.Round(at.X, 2), MathF.Round(at.Y, 2), MathF.Round(at.Z, 2));
            float h = heading * MathF.PI / 180f;
            var dir = at + new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * Handle;
            nodes.Add(new SplineNode(at, new Vector3(MathF.Round(dir.X, 2), MathF.Round(dir.Y, 2), MathF.Round(dir.Z, 2))));
        }
        return nodes.ToArray();
    }
}
