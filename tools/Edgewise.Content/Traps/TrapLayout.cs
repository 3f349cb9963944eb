/*
 * Turns each level's lists of gates, sweepers, saws and walls into a JSON tree of named objects
 * with transforms and components. WriteAll samples the level's spline through Pose, and the Add
 * methods append their objects to one shared children array. Small helpers build the repeated JSON
 * pieces, with meshes and collider sizes taken from TrapModels so that the two agree. Objects
 * refer to each other by name, so a name and its references must change together.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Splines;

namespace Edgewise.Content.Traps;

/// <summary>
/// Writes one template of traps per level of the level table, each trap standing at a track distance of that level's
/// spline, baked to world poses the way an editor saves them. A level scene holds one instance of its template.
/// </summary>
public static class TrapLayout
{
    /// <summary>A gate that drops onto the deck and lifts clear of the knife; its bar breaks off in fever.</summary>
    public sealed record Gate(float Distance, float DownTime, float UpTime, float MoveTime);

    /// <summary>A bar spinning about a pivot beside the track, sweeping the knife's path twice a turn.</summary>
    public sealed record Sweeper(float Distance, float Side, float Speed);

    /// <summary>A saw sliding from one edge of the deck to the other, spinning as it goes.</summary>
    public sealed record Saw(float Distance, float Wait, float MoveTime);

    /// <summary>A wall of panels that fades away a while after the level starts.</summary>
    public sealed record Wall(float Distance, float IdleTime, float FadeTime);

    private const float HalfDeck = 1.5f;
    /// <summary>
    /// Height of the raised anchor over the lowered one. The bar's underside is 0.55 - 0.15 = 0.4
    /// above the track when down and 2.2 when up.
    /// </summary>
    private const float GateLift = 1.8f;
    /// <summary>
    /// Hub height above the track; with a radius of 0.55 the teeth come down to 0.07.
    /// </summary>
    private const float SawHub = 0.62f;
    private const float SawTravel = 1.25f;

    /// <summary>
    /// Lazy like any iterator: a level's file is written when its path is asked for. The folder of
    /// TrapsPath must already exist, since WriteAllText does not create it.
    /// </summary>
    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        foreach (var level in Edgewise.Content.Levels.LevelTable.All)
        {
            var spline = level.Spline();
            var origin = Vector3.Zero;
            var children = new JsonArray();
            // One counter runs through all four kinds, so two gates and a sweeper become Gate1,
            // Gate2 and Sweeper3. Adding a gate therefore renumbers the sweepers, saws and walls
            // after it.
            int n = 0;
            foreach (var g in level.Gates) AddGate(children, spline, origin, g, ++n);
            foreach (var s in level.Sweepers) AddSweeper(children, spline, origin, s, ++n);
            foreach (var s in level.Saws) AddSaw(children, spline, origin, s, ++n);
            foreach (var w in level.Walls) AddWall(children, spline, origin, w, ++n);
            var root = new JsonObject { ["name"] = "Traps", ["children"] = children };
            var path = Path.Combine(contentRoot, level.TrapsPath);
            File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            yield return path;
        }
    }

    private static JsonArray V(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>
    /// Four decimals keep the JSON short: 0.123456 is written as 0.1235.
    /// </summary>
    private static float Round(float f) => MathF.Round(f, 4);

    /// <summary>
    /// Samples the spline at a distance along it. The right and up vectors let callers offset
    /// across and above the track even where it banks or climbs; origin shifts only the location.
    /// </summary>
    private static (Vector3 at, Vector3 right, Vector3 up, Vector3 euler) Pose(Spline spline, Vector3 origin, float distance)
    {
        var s = spline.Sample(distance);
        return (s.Location + origin, s.Right, s.Up, MathUtil.ToEuler(s.Rotation));
    }

    /// <summary>
    /// Leaves out rotation, tag and components when there are none to write, instead of writing
    /// nulls or empty arrays.
    /// </summary>
    private static JsonObject Obj(string name, Vector3 position, Vector3? euler, string? tag, params JsonObject[] components)
    {
        var o = new JsonObject { ["name"] = name };
        if (tag != null) o["tag"] = tag;
        var t = new JsonObject { ["position"] = V(position) };
        if (euler is { } e) t["rotation"] = V(e);
        o["transform"] = t;
        if (components.Length > 0) o["components"] = new JsonArray(components);
        return o;
    }

    /// <summary>
    /// Builds a new object on each call, as the other helpers do, because a JsonNode can have only
    /// one parent.
    /// </summary>
    private static JsonObject Mesh(string node) => new()
    {
        ["type"] = "MeshRenderer",
        ["mesh"] = new JsonObject { ["asset"] = TrapModels.FileName, ["node"] = node },
    };

    private static JsonObject Body(bool gravity = false) => new() { ["type"] = "Rigidbody", ["isKinematic"] = true, ["useGravity"] = gravity };

    private static JsonObject BoxCollider(Vector3 size, Vector3 centre) => new() { ["type"] = "BoxCollider", ["size"] = V(size), ["center"] = V(centre) };

    /// <summary>
    /// One stop of a MovedTrap: the anchor to go to, named by reference, with its wait, travel time
    /// and turn. Rotation is given in quarter turns, so 4 is a full circle.
    /// </summary>
    private static JsonObject Leg(string anchor, float idle, float move, Vector3 quarterTurns, string moveEase) => new()
    {
        ["anchor"] = new JsonObject { ["ref"] = anchor },
        ["idleTime"] = idle,
        ["moveTime"] = move,
        ["rotating"] = V(quarterTurns),
        ["moveEase"] = moveEase,
        ["rotateEase"] = "Linear",
    };

    /// <summary>
    /// Adds two anchors, two fixed posts and the moving gate with its bar as a child. The gate is
    /// placed at the lower anchor, so its first leg leads up.
    /// </summary>
    private static void AddGate(JsonArray into, Spline spline, Vector3 origin, Gate g, int n)
    {
        var (at, right, up, euler) = Pose(spline, origin, g.Distance);
        string name = $"Gate{n}", upName = $"Gate{n}Up", downName = $"Gate{n}Down";
        // Anchors are siblings of the gate, not children, so they stay put while it moves between
        // them.
        into.Add(Obj(upName, at + up * GateLift, null, null));
        into.Add(Obj(downName, at, null, null));
        // Posts stand 1.55 either side of the centre, leaving 0.05 between each one's 0.1 radius
        // and the end of the 2.9 bar.
        into.Add(Obj($"Gate{n}PostLeft", at - right * (HalfDeck + 0.05f), euler, null, Mesh(TrapModels.GatePost)));
        into.Add(Obj($"Gate{n}PostRight", at + right * (HalfDeck + 0.05f), euler, null, Mesh(TrapModels.GatePost)));
        // The leg to the upper anchor carries DownTime and the leg to the lower one UpTime,
        // pairing each wait with the position being left.
        var gate = Obj(name, at, euler, null, Body(), new JsonObject
        {
            ["type"] = "MovedTrap",
            ["anchors"] = new JsonArray(
                Leg(upName, g.DownTime, g.MoveTime, Vector3.Zero, "InOutSine"),
                Leg(downName, g.UpTime, g.MoveTime, Vector3.Zero, "InQuad")),
        });
        // The bar has its own body, apart from the gate's, and is the piece tagged Trap. Its
        // position is local to the gate, and its body alone has useGravity set.
        var bar = new JsonObject
        {
            ["name"] = "Bar",
            ["tag"] = "Trap",
            ["transform"] = new JsonObject { ["position"] = V(new Vector3(0, 0.55f, 0)) },
            ["components"] = new JsonArray(Mesh(TrapModels.GateBar), Body(gravity: true),
                BoxCollider(new Vector3(TrapModels.GateBarLength, TrapModels.GateBarHeight, 0.2f), Vector3.Zero),
                new JsonObject { ["type"] = "BreakableTrap", ["maxForce"] = 900f }),
        };
        gate["children"] = new JsonArray(bar);
        into.Add(gate);
    }

    private static void AddSweeper(JsonArray into, Spline spline, Vector3 origin, Sweeper s, int n)
    {
        var (at, right, _, euler) = Pose(spline, origin, s.Distance);
        // Side scales and signs the offset: 1 puts the pivot 1.15 to the right, from where the 2.1
        // arm reaches 0.95 past the centre line.
        var pivot = at + right * (s.Side * 1.15f);
        into.Add(Obj($"Sweeper{n}Post", pivot, euler, null, Mesh(TrapModels.Post)));
        // The post is a separate sibling and stays still while this object turns, carrying the bar
        // with it.
        var sweeper = Obj($"Sweeper{n}", pivot, euler, null, Body(), new JsonObject { ["type"] = "RotatedTrap", ["rotateSpeed"] = s.Speed });
        var t = TrapModels.SweeperThickness;
        // The child sits at the pivot itself; the collider is raised by 0.55 because the sweeper
        // mesh has its bar built at that height.
        sweeper["children"] = new JsonArray(Obj("Bar", Vector3.Zero, null, "Trap", Mesh(TrapModels.Sweeper),
            BoxCollider(new Vector3(TrapModels.SweeperArm * 2f, t, t), new Vector3(0, 0.55f, 0))));
        into.Add(sweeper);
    }

    /// <summary>
    /// The saw starts at its left anchor and its first leg goes right, 2.5 across. Both anchors are
    /// at hub height, since the saw's mesh is centred on its hub.
    /// </summary>
    private static void AddSaw(JsonArray into, Spline spline, Vector3 origin, Saw s, int n)
    {
        var (at, right, up, euler) = Pose(spline, origin, s.Distance);
        var hub = at + up * SawHub;
        string left = $"Saw{n}Left", rightName = $"Saw{n}Right";
        into.Add(Obj(left, hub - right * SawTravel, null, null));
        into.Add(Obj(rightName, hub + right * SawTravel, null, null));
        // Reuses the gate bar's mesh as a rail lying at track level, with no collider.
        into.Add(Obj($"Saw{n}Rail", at, euler, null, Mesh(TrapModels.GateBar)));
        var d = TrapModels.SawRadius * 2f;
        // The turn's sign flips with the direction of travel: -4 quarter turns going right, 4
        // coming back, one full circle each way.
        into.Add(Obj($"Saw{n}", hub - right * SawTravel, euler, "Trap", Body(),
            BoxCollider(new Vector3(d, d, 0.08f), Vector3.Zero), Mesh(TrapModels.Saw), new JsonObject
            {
                ["type"] = "MovedTrap",
                ["anchors"] = new JsonArray(
                    Leg(rightName, s.Wait, s.MoveTime, new Vector3(0, 0, -4), "InOutSine"),
                    Leg(left, s.Wait, s.MoveTime, new Vector3(0, 0, 4), "InOutSine")),
            }));
    }

    /// <summary>
    /// Builds three panels side by side under one holder object, which stands at the track pose.
    /// </summary>
    private static void AddWall(JsonArray into, Spline spline, Vector3 origin, Wall w, int n)
    {
        var (at, _, _, euler) = Pose(spline, origin, w.Distance);
        string name = $"Wall{n}";
        var panels = new JsonArray();
        for (int i = -1; i <= 1; i++)
        {
            // Offsets of -0.97, 0 and 0.97 leave a 0.02 gap between panels, named Panel1 to
            // Panel3. Each collider is lifted by half its height because the mesh stands on its
            // lower edge. With an IdleTime of 2 the outer panels wait 2 and the middle one 2.3.
            panels.Add(Obj($"Panel{i + 2}", new Vector3(i * (TrapModels.PanelWidth + 0.02f), 0, 0), null, "Trap",
                Mesh(TrapModels.Panel),
                BoxCollider(new Vector3(TrapModels.PanelWidth, TrapModels.PanelHeight, 0.14f), new Vector3(0, TrapModels.PanelHeight / 2f, 0)),
                new JsonObject
                {
                    ["type"] = "ColorLerpShaderController",
                    ["curve"] = new JsonObject { ["keys"] = new JsonArray(
                        new JsonObject { ["time"] = 0, ["value"] = 0, ["outTangent"] = 0.4 },
                        new JsonObject { ["time"] = 1, ["value"] = 1, ["inTangent"] = 1.6 }) },
                },
                new JsonObject
                {
                    ["type"] = "DisappearingObject",
                    // The middle panel, the one in the knife's way, goes last.
                    ["idleTime"] = w.IdleTime + (i == 0 ? 0.3f : 0f),
                    ["disappearingTime"] = w.FadeTime,
                    ["holder"] = new JsonObject { ["ref"] = name, ["component"] = "DisappearingHolder" },
                }));
        }
        // Must carry the same name that the panels' holder references use, and the component type
        // they ask for.
        var wall = Obj(name, at, euler, null, new JsonObject { ["type"] = "DisappearingHolder" });
        wall["children"] = panels;
        into.Add(wall);
    }
}
