/*
 * Checks the design data in LevelTable and the scene JSON that LevelScenes builds from it, without
 * writing a file. Numbers feeds the track theory one level number per case, and Level looks the
 * design up again by that number. TrapDistances pools gates, sweepers, saws and walls, so the
 * spacing and growth rules treat them alike as distances along the track.
 */
using System.Numerics;
using Edgewise.Content.Levels;
using Xunit;

namespace Edgewise.Content.Tests.Levels;

/// <summary>The level table makes twelve playable, distinct levels that get harder, each ending on a straight.</summary>
public sealed class LevelTableTests
{
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        foreach (var l in LevelTable.All) data.Add(l.Number);
        return data;
    }

    /// <summary>
    /// Single throws on a missing or repeated number, so a broken numbering also fails the tests
    /// that look levels up.
    /// </summary>
    private static LevelDesign Level(int n) => LevelTable.All.Single(l => l.Number == n);

    private static IEnumerable<float> TrapDistances(LevelDesign l) =>
        l.Gates.Select(g => g.Distance).Concat(l.Sweepers.Select(s => s.Distance)).Concat(l.Saws.Select(s => s.Distance)).Concat(l.Walls.Select(w => w.Distance));

    [Fact]
    public void There_are_twelve_levels_numbered_in_order_each_on_its_own_track_from_level_3()
    {
        Assert.Equal(Enumerable.Range(1, 12), LevelTable.All.Select(l => l.Number));
        // Only node positions form the key, so two tracks that differ just in their direction
        // points count as the same. Skip(2) leaves out levels 1 and 2, relying on the order
        // asserted above.
        var tracks = LevelTable.All.Skip(2).Select(l => string.Join(";", l.Nodes.Select(n => n.position))).ToList();
        Assert.Equal(tracks.Count, tracks.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_track_runs_straight_and_level_into_the_finish_and_every_set_and_trap_stands_on_it_apart(int number)
    {
        var level = Level(number);
        var last = level.Nodes[^1];
        var before = level.Nodes[^2];
        var run = last.position - before.position;
        // A node's direction is a point in space, so the heading is that point minus the position.
        // The dot product below then allows a bend of about 5.7 degrees.
        var heading = Vector3.Normalize(last.direction - last.position);
        Assert.True(run.Length() >= 15f, $"level {number}: the last straight is {run.Length():0.0} long");
        Assert.True(Vector3.Dot(Vector3.Normalize(run), heading) > 0.995f, $"level {number}: the last piece is not straight");
        Assert.Equal(before.position.Y, last.position.Y, 2);

        float length = level.Spline().Length;
        Assert.NotEmpty(level.Sets);
        Assert.All(level.Sets, s => Assert.InRange(s.At, 0.05f, 0.95f));
        // Sorting lets the last loop compare neighbours only. Traps are in track units while a
        // set's At is a fraction of the length, hence the multiplications.
        var traps = TrapDistances(level).OrderBy(d => d).ToList();
        Assert.NotEmpty(traps);
        Assert.All(traps, d => Assert.InRange(d, 0.05f * length, 0.95f * length));
        // A trap never stands inside an obstacle set, nor on another trap.
        foreach (var d in traps)
            foreach (var s in level.Sets)
            {
                // Half the set's extent around its centre plus a margin of 1: five slots with a
                // gap of 2 give 4 * 2 / 2 + 1 = 5, so a trap must stand more than 5 away.
                float half = (s.Slots.Length - 1) * s.Gap / 2f + 1f;
                Assert.True(MathF.Abs(d - s.At * length) > half, $"level {number}: a trap at {d:0.0} stands in the set at {s.At * length:0.0}");
            }
        for (int i = 1; i < traps.Count; i++) Assert.True(traps[i] - traps[i - 1] > 4f, $"level {number}: traps at {traps[i - 1]:0.0} and {traps[i]:0.0}");
    }

    [Fact]
    public void From_level_3_on_tracks_grow_and_every_level_asks_as_much_as_the_one_before_or_more()
    {
        var made = LevelTable.All.Where(l => l.Number >= 3).ToList();
        for (int i = 1; i < made.Count; i++)
        {
            var (a, b) = (made[i - 1], made[i]);
            // A track may be up to 8 shorter than the one before: after 100, a length of 92
            // passes. Object and trap counts get no such slack.
            Assert.True(b.Spline().Length >= a.Spline().Length - 8f, $"level {b.Number} is much shorter than {a.Number}");
            Assert.True(b.Sets.Sum(s => s.Slots.Length) >= a.Sets.Sum(s => s.Slots.Length), $"level {b.Number} has fewer objects than {a.Number}");
            Assert.True(TrapDistances(b).Count() >= TrapDistances(a).Count(), $"level {b.Number} has fewer traps than {a.Number}");
        }
        Assert.True(made[^1].Sets.Count(s => s.Slots.Contains("hard")) > made[0].Sets.Count(s => s.Slots.Contains("hard")));
    }

    [Fact]
    public void A_level_scene_holds_only_its_own_and_stands_on_the_shared_base()
    {
        var scene = LevelScenes.SceneJson(Level(3));
        Assert.Equal(LevelScenes.BasePath, (string?)scene["base"]);
        // The comparison is ordered, so moving a key in the scene fails as surely as adding one.
        Assert.Equal(new[] { "base", "overrides", "children", "objects" }, scene.Select(p => p.Key));
        Assert.Equal(Level(3).Nodes.Length, scene["overrides"]!["Track:Spline.nodes"]!.AsArray().Count);
        Assert.Equal(Level(3).TrapsPath, (string?)scene["objects"]![0]!["template"]);
        Assert.Null(scene["overrides"]!["Canvas/HoldControl:active"]);
        var tutorial = LevelScenes.SceneJson(Level(2));
        Assert.Equal(false, (bool?)tutorial["overrides"]!["Canvas/HoldControl:active"]);
        Assert.Equal("templates/tutorial.template.json", (string?)tutorial["children"]!["Canvas"]![0]!["template"]);
    }
}
