using System.Numerics;
using Edgewise.Engine.Splines;
using static Edgewise.Content.Traps.TrapLayout;

namespace Edgewise.Content.Levels;

/// <summary>
/// The game's levels, one entry each. Levels 1 and 2 are laid out by hand (2 carries the shop's tutorial); from 3 on
/// a level is its track's pieces and a line of beats spaced evenly along it, so adding a level is one more line here.
/// Beats: lower case is an obstacle set, one letter per slot (e easy, m mid, h hard, s special, l lengthy);
/// upper case is a trap (G gate, R rotating sweeper, S saw, W wall). Difficulty rises with the number: longer
/// tracks, more and tougher slots, more traps closer together, a little faster (a saw or gate much faster than
/// these cannot be read in time from the knife's seat; see content/settings/TUNING.md).
/// </summary>
public static class LevelTable
{
    // Level 2's guided tour of the shop, wired to the base's interface.
    private static System.Text.Json.Nodes.JsonObject Tutorial()
    {
        static System.Text.Json.Nodes.JsonObject R(string path, string? component = null) => Edgewise.Content.Models.ContentJson.Ref(path, component);
        return new System.Text.Json.Nodes.JsonObject
        {
            ["template"] = "templates/tutorial.template.json",
            ["name"] = "Tutorial",
            ["overrides"] = new System.Text.Json.Nodes.JsonObject
            {
                ["Level2TutorialController.messageShower"] = R("Hints", "MessageShower"),
                ["Level2TutorialController.inventory"] = R("Canvas/Shop/Inventory", "Inventory"),
                ["Level2TutorialController.inputButton"] = R("Canvas/HoldControl"),
                ["Level2TutorialController.holdText"] = R("Canvas/HoldHint"),
                ["Level2TutorialController.slidablePanel"] = R("Canvas/Shop", "SlidablePanel"),
                ["Level2TutorialController.additionalMessage"] = R("Hints", "TutorialAdditionalMessage"),
                ["Level2TutorialController.buyButton"] = R("Canvas/Shop/Inventory/Buy", "CustomButton"),
                ["Level2TutorialController.upgradeButton"] = R("Canvas/Shop/Upgrade/Button", "CustomButton"),
            },
        };
    }

    private static readonly Dictionary<char, string> Kinds = new()
    {
        ['e'] = "easy", ['m'] = "mid", ['h'] = "hard", ['s'] = "special", ['l'] = "lengthy",
    };

    // After the kinds: the table is made from them when the class is first used.
    public static readonly LevelDesign[] All = Make();

    private static LevelDesign[] Make()
    {
        var handMade = new SplineNode[]
        {
            new(new Vector3(0, 0, 0), new Vector3(0, 0, 12)), new(new Vector3(4, 0, 35), new Vector3(7, 0, 48)),
            new(new Vector3(-3, 0, 75), new Vector3(-6, 0, 88)), new(new Vector3(2, 0, 110), new Vector3(4, 0, 120)),
        };
        // Level 1's own track: long enough for 20 to 40 seconds of holding at the knife's speed, gentle flat curves
        // and a straight into the finish. Level 2 keeps the short hand-made track: its time goes to the shop's tour.
        var first = LevelDesign.Build(new TrackPiece(30, 12), new TrackPiece(40, 25), new TrackPiece(40, -40), new TrackPiece(40, 35),
            new TrackPiece(40, -20), new TrackPiece(35));
        return new[]
        {
            new LevelDesign(1, first,
                new[]
                {
                    new SetDesign(0.0971f, new[] { "easy" }), new SetDesign(0.1677f, new[] { "easy", "mid" }, 1.2f), new SetDesign(0.2383f, new[] { "hard" }),
                    new SetDesign(0.3619f, new[] { "easy", "easy", "easy" }, 0.8f), new SetDesign(0.4325f, new[] { "lengthy" }), new SetDesign(0.556f, new[] { "mid", "hard" }, 1.5f),
                    new SetDesign(0.6178f, new[] { "special" }), new SetDesign(0.7326f, new[] { "easy", "hard", "easy" }), new SetDesign(0.7855f, new[] { "easy", "mid" }, 1.2f),
                    new SetDesign(0.9091f, new[] { "mid" }),
                },
                new[] { new Gate(112f, 1.2f, 1.0f, 0.35f) }, new[] { new Sweeper(133f, 1f, 100f) },
                new[] { new Saw(192f, 0.35f, 0.9f) }, new[] { new Wall(150f, 18f, 0.8f) }, new Vector2(20, 50)),
            new LevelDesign(2, handMade,
                new[]
                {
                    new SetDesign(0.1f, new[] { "easy", "easy" }), new SetDesign(0.2f, new[] { "mid" }), new SetDesign(0.3f, new[] { "lengthy", "easy" }, 1.2f),
                    new SetDesign(0.405f, new[] { "hard", "hard" }, 1.5f), new SetDesign(0.51f, new[] { "special", "easy" }), new SetDesign(0.61f, new[] { "mid", "mid", "mid" }, 0.9f),
                    new SetDesign(0.71f, new[] { "lengthy" }), new SetDesign(0.8f, new[] { "hard", "special", "hard" }, 1.2f),
                },
                new[] { new Gate(52f, 1.0f, 0.9f, 0.3f) }, new[] { new Sweeper(64f, -1f, -120f) },
                new[] { new Saw(76f, 0.25f, 0.8f), new Saw(96f, 0.3f, 0.7f) }, new[] { new Wall(86f, 10f, 0.7f) }, new Vector2(20, 50),
                Note: "the shop's tutorial level",
                // The tutorial shows the hold control and its hint itself, once the shop's lesson is done.
                Hidden: new[] { "Canvas/HoldControl", "Canvas/HoldHint" },
                Additions: new[] { ("Canvas", Tutorial()) }),
            Beats(3, "e em G h ee l R mh s e", new Vector2(22, 55),
                new TrackPiece(28), new TrackPiece(30, 24), new TrackPiece(30, -34, 2), new TrackPiece(24, 10, -2), new TrackPiece(20)),
            Beats(4, "ee m S hh l G em s R eme", new Vector2(20, 52),
                new TrackPiece(26), new TrackPiece(28, -30, 3), new TrackPiece(26, 0, 1), new TrackPiece(30, 40, -4), new TrackPiece(20)),
            Beats(5, "e mm G h l W eee R hm s S mh", new Vector2(18, 50),
                new TrackPiece(24, 12), new TrackPiece(30, -36), new TrackPiece(26, 30, 4), new TrackPiece(28, -20, -4), new TrackPiece(22)),
            Beats(6, "em G hh l R mm S eee s W hmh G ll", new Vector2(18, 48),
                new TrackPiece(28), new TrackPiece(26, 45, 2), new TrackPiece(24, -45, 3), new TrackPiece(30, 0, -5), new TrackPiece(22, 15), new TrackPiece(22)),
            Beats(7, "mm R h G eme l S hh s R mhm W ee G hs", new Vector2(16, 46),
                new TrackPiece(24), new TrackPiece(28, -40, -2), new TrackPiece(26, 60, 4), new TrackPiece(26, -30), new TrackPiece(26, 10, -2), new TrackPiece(24)),
            Beats(8, "em S hh G l mmm R s hh W G eme R hm ll", new Vector2(16, 45),
                new TrackPiece(22, -10), new TrackPiece(30, 50, 5), new TrackPiece(26, -20, -3), new TrackPiece(28, -45), new TrackPiece(26, 25, -2), new TrackPiece(24)),
            Beats(9, "hm G ll W hh S mmm R s G hmh R ee W hh l G mh", new Vector2(15, 44),
                new TrackPiece(26), new TrackPiece(26, 55, 3), new TrackPiece(26, -55, 3), new TrackPiece(28, 30, -6), new TrackPiece(24, -20), new TrackPiece(26)),
            Beats(10, "mm R hh G l S hmh W ss R mm G hh S eme l W hmh R", new Vector2(14, 42),
                new TrackPiece(24, 15), new TrackPiece(30, -50, -3), new TrackPiece(28, 60, 5), new TrackPiece(26, -25, 2), new TrackPiece(28, 0, -4), new TrackPiece(26)),
            Beats(11, "hm S hh G lm R mmm W hs G hhh S mm R l G hmh W ss S", new Vector2(14, 40),
                new TrackPiece(26), new TrackPiece(28, -60, 4), new TrackPiece(28, 40, -2), new TrackPiece(28, 40, 3), new TrackPiece(26, -30, -5), new TrackPiece(28)),
            Beats(12, "hh G mmm R hs S ll W hmh G hh R sm S mhm W hh G lh R hhh", new Vector2(12, 38),
                new TrackPiece(24, -20), new TrackPiece(30, 65, 5), new TrackPiece(28, -65, -2), new TrackPiece(28, 45, 4), new TrackPiece(28, -25, -7), new TrackPiece(30)),
        };
    }

    /// <summary>A level from its track pieces (the last one the straight into the finish) and its beats, spread from 10 % to 88 % of the track.</summary>
    private static LevelDesign Beats(int number, string beats, Vector2 fog, params TrackPiece[] pieces)
    {
        var nodes = LevelDesign.Build(pieces);
        var spline = new Spline();
        foreach (var n in nodes) spline.nodes.Add(n);
        float length = spline.Length;
        var tokens = beats.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float d = (number - 3) / 9f; // 0 at level 3, 1 at level 12
        var sets = new List<SetDesign>();
        var gates = new List<Gate>();
        var sweepers = new List<Sweeper>();
        var saws = new List<Saw>();
        var walls = new List<Wall>();
        // A trap takes twice a set's room before it, so the knife comes out of a cut with time to see the trap.
        var room = new float[tokens.Length];
        for (int i = 1; i < tokens.Length; i++) room[i] = room[i - 1] + (char.IsUpper(tokens[i][0]) ? 2f : 1f);
        for (int i = 0; i < tokens.Length; i++)
        {
            float at = 0.1f + 0.78f * room[i] / room[^1];
            float distance = MathF.Round(at * length, 1);
            var t = tokens[i];
            switch (t)
            {
                case "G": gates.Add(new Gate(distance, Round(1.2f - 0.25f * d), Round(1.0f - 0.2f * d), Round(0.35f - 0.05f * d))); break;
                case "R": sweepers.Add(new Sweeper(distance, sweepers.Count % 2 == 0 ? 1f : -1f, Round((sweepers.Count % 2 == 0 ? 1f : -1f) * (100f + 50f * d)))); break;
                case "S": saws.Add(new Saw(distance, Round(0.35f - 0.05f * d), Round(0.9f - 0.15f * d))); break;
                // A wall stands while a knife that never stopped would reach it, and fades for one that took its time.
                case "W": walls.Add(new Wall(distance, Round(distance / 9f + 0.6f), 0.8f)); break;
                default:
                    var slots = new string[t.Length];
                    for (int k = 0; k < t.Length; k++)
                        slots[k] = Kinds.TryGetValue(t[k], out var kind) ? kind : throw new ArgumentException($"level {number}: unknown beat \"{t}\"");
                    sets.Add(new SetDesign(MathF.Round(at, 4), slots, Round(0.9f + 0.15f * slots.Length)));
                    break;
            }
        }
        return new LevelDesign(number, nodes, sets.ToArray(), gates.ToArray(), sweepers.ToArray(), saws.ToArray(), walls.ToArray(), fog);
    }

    private static float Round(float f) => MathF.Round(f, 3);
}
