/*
 * Checks that a Spline measures and samples itself by distance travelled, not by curve time, and
 * that its samples carry a usable tangent and rotation. MakeSpline, Straight and QuarterCircle
 * build the tracks, and the tiler tests use the last two as well. Shapes with known answers, a
 * straight line and a quarter circle, give the expected values; other tests cover distances past
 * the ends, edits, degenerate nodes, world space, loading from content and allocation.
 */
using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Splines;
using Xunit;

namespace Edgewise.Engine.Tests.Splines;

public sealed class SplineTests : EngineTestBase
{
    // Handle length that makes one cubic segment hug a quarter circle.
    private const float Kappa = 0.5522847f;

    /// <summary>
    /// The nodes go straight into the list, so NotifyChanged must follow for them to be picked up.
    /// A node's direction is the position of its outgoing handle, not an offset, and the incoming
    /// handle is its mirror image about the node: a node at 40 with its handle at 45 is entered by
    /// way of 35.
    /// </summary>
    internal static Spline MakeSpline(params SplineNode[] nodes)
    {
        var spline = SceneObject.Create("Track").AddComponent<Spline>();
        spline.nodes.AddRange(nodes);
        spline.NotifyChanged();
        return spline;
    }

    /// <summary>A straight run along +Z whose handles make the curve time run unevenly: 0, 5, 35, 40.</summary>
    internal static Spline Straight() => MakeSpline(
        new SplineNode(Vector3.Zero, new Vector3(0, 0, 5)),
        new SplineNode(new Vector3(0, 0, 40), new Vector3(0, 0, 45)));

    /// <summary>Quarter circle of radius <paramref name="r"/> about the origin, from +X round to +Z.</summary>
    internal static Spline QuarterCircle(float r) => MakeSpline(
        new SplineNode(new Vector3(r, 0, 0), new Vector3(r, 0, r * Kappa)),
        new SplineNode(new Vector3(0, 0, r), new Vector3(-r * Kappa, 0, r)));

    /// <summary>
    /// The tolerance bounds the distance between the two points, not the difference on each axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(37.5f)]
    [InlineData(40f)]
    public void Straight_spline_samples_by_distance_not_by_curve_time(float d)
    {
        var spline = Straight();
        Assert.Equal(40f, spline.Length, 3);
        // Using d / 40 as the curve time would fail here. For d = 10 the time 0.25 gives 15 *
        // 0.1406 + 105 * 0.0469 + 40 * 0.0156, about 7.66 instead of 10.
        var s = spline.Sample(d);
        Near(new Vector3(0, 0, d), s.Location, 2e-3f);
        Near(Vector3.UnitZ, s.Tangent, 1e-4f);
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, s.Rotation), 1e-4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(250f)]
    public void Quarter_circle_has_the_arc_length_and_samples_on_the_arc(float r)
    {
        var spline = QuarterCircle(r);
        // A quarter of the circumference: about 15.708 for r = 10. The cubic only approximates the
        // circle, hence the small margin.
        float arc = MathF.PI * r / 2f;
        Assert.InRange(spline.Length, arc * 0.9995f, arc * 1.0005f);

        for (int i = 1; i < 8; i++)
        {
            float d = spline.Length * i / 8f;
            var s = spline.Sample(d);
            // On the circle (within the cubic's own small error) and at the right angle round it.
            Assert.InRange(s.Location.Length(), r * 0.999f, r * 1.001f);
            float angle = MathF.Atan2(s.Location.Z, s.Location.X);
            // Equal steps in distance must give equal steps in angle, so i = 4 has to land at 45
            // degrees within the margin.
            Assert.InRange(angle, (MathF.PI / 2f) * i / 8f - 2e-3f, (MathF.PI / 2f) * i / 8f + 2e-3f);
            // The tangent is square to the radius and runs counter to the clock seen from above.
            Assert.InRange(Vector3.Dot(s.Tangent, Vector3.Normalize(s.Location)), -2e-3f, 2e-3f);
            // At the start the position is along +X and the tangent along +Z, and their cross
            // product points down; a track run the other way would give a positive Y.
            Assert.True(Vector3.Cross(s.Location, s.Tangent).Y < 0f);
        }
        Near(new Vector3(0, 0, r), spline.Sample(spline.Length).Location, r * 1e-5f);
    }

    [Fact]
    public void Sample_rotation_looks_along_the_tangent_with_up_towards_world_up()
    {
        // A climbing, turning segment so that no axis lines up by accident.
        var spline = MakeSpline(
            new SplineNode(Vector3.Zero, new Vector3(0, 1, 6)),
            new SplineNode(new Vector3(8, 3, 12), new Vector3(11, 3, 13)));
        for (float d = 0f; d <= spline.Length; d += spline.Length / 10f)
        {
            var s = spline.Sample(d);
            Near(s.Tangent, Vector3.Transform(MathUtil.Forward, s.Rotation), 1e-4f);
            var right = Vector3.Transform(MathUtil.Right, s.Rotation);
            var up = Vector3.Transform(MathUtil.Up, s.Rotation);
            Assert.InRange(right.Y, -1e-4f, 1e-4f); // no roll: right stays level
            Assert.True(up.Y > 0f);
            // Right-hand side of a +Z-forward, left-handed frame: up x forward.
            Near(Vector3.Normalize(Vector3.Cross(MathUtil.Up, s.Tangent)), right, 1e-4f);
            // The tangent really is the curve's direction: a small step moves along it.
            var ahead = spline.Sample(d + 0.01f).Location;
            // A finite step only approximates the tangent on a curve, so the tolerance is looser
            // than above. The check is left out where the step would pass the end.
            if (d + 0.01f < spline.Length) Near(s.Tangent, Vector3.Normalize(ahead - s.Location), 2e-3f);
        }
    }

    public static TheoryData<float, float, float, float, float> OutsideCases => new()
    {
        // distance, expected x, y, z (straight track along +Z, length 40), then the quarter circle radius (0 = straight)
        { -3f, 0f, 0f, -3f, 0f },
        { -0.5f, 0f, 0f, -0.5f, 0f },
        { 44f, 0f, 0f, 44f, 0f },
        { 41f, 0f, 0f, 41f, 0f },
        // Quarter circle radius 10 ends at (0, 0, 10) heading -X; 5 past the end is 5 further along -X.
        { 5f, -5f, 0f, 10f, 10f },
        // And 2 before its start (10, 0, 0), heading +Z, is 2 back along -Z.
        { -2f, 10f, 0f, -2f, 10f },
    };

    [Theory]
    [MemberData(nameof(OutsideCases))]
    public void Samples_beyond_the_ends_carry_on_along_the_end_tangent(float distance, float x, float y, float z, float radius)
    {
        var spline = radius == 0f ? Straight() : QuarterCircle(radius);
        // On the circle a positive distance counts from the end, because the length is no round
        // number: 5 becomes about 20.7. The straight rows are used as they are, so 44 is 4 past
        // the end.
        float d = distance > 0f && radius != 0f ? spline.Length + distance : distance;
        var s = spline.Sample(d);
        Near(new Vector3(x, y, z), s.Location, 1e-3f);
        var end = d < 0f ? spline.Sample(0f) : spline.Sample(spline.Length);
        Near(end.Tangent, s.Tangent, 1e-5f);
        Assert.True(Quaternion.Dot(end.Rotation, s.Rotation) > 0.99999f);
        // The sample reports the distance that was asked for, not one clamped to the track.
        Assert.Equal(d, s.Distance);
    }

    [Fact]
    public void Appending_a_straight_continuation_lengthens_by_its_length_and_tells_listeners()
    {
        var spline = QuarterCircle(10f);
        float before = spline.Length;
        var mid = spline.Sample(before / 2f).Location;
        int changes = 0;
        spline.Changed.AddListener(() => changes++);

        // The finish extension: straight on from the last node's heading, 12 units.
        var last = spline.LastNode;
        // The handle's distance from its node varies (about 5.5 here), so the heading is
        // normalised before it is scaled to 12 units.
        var dir = Vector3.Normalize(last.direction - last.position);
        var end = last.position + dir * 12f;
        // The new node and its handle both lie on the heading line, which keeps the added segment
        // straight and makes its length exactly the 12 checked below.
        spline.AddNode(new SplineNode(end, end + dir));

        Assert.Equal(1, changes);
        Assert.Equal(3, spline.NodeCount);
        Assert.Equal(before + 12f, spline.Length, 3);
        Near(mid, spline.Sample(before / 2f).Location, 1e-5f); // the old part did not move
        Near(last.position + dir * 5f, spline.Sample(before + 5f).Location, 2e-3f);
        Near(end, spline.Sample(spline.Length).Location, 1e-4f);
    }

    [Fact]
    public void Editing_nodes_in_place_is_picked_up_after_notify()
    {
        var spline = Straight();
        Assert.Equal(40f, spline.Length, 3);
        spline.nodes[1] = new SplineNode(new Vector3(0, 0, 20), new Vector3(0, 0, 25));
        spline.NotifyChanged();
        Assert.Equal(20f, spline.Length, 3);
        // SetNode and RemoveNodeAt need no separate NotifyChanged; the length is right at once.
        spline.SetNode(1, new SplineNode(new Vector3(0, 0, 30), new Vector3(0, 0, 31)));
        Assert.Equal(30f, spline.Length, 3);
        spline.RemoveNodeAt(1);
        // A single node is left, and that has no segment to measure.
        Assert.Equal(0f, spline.Length);
    }

    [Fact]
    public void Too_few_nodes_give_zero_length_and_still_sample_sensibly()
    {
        var empty = MakeSpline();
        Assert.Equal(0f, empty.Length);
        // Without nodes a sample falls back to the origin, while LastNode has nothing to return
        // and throws.
        Assert.Equal(Vector3.Zero, empty.Sample(0f).Location);
        Assert.Throws<InvalidOperationException>(() => empty.LastNode);

        var one = MakeSpline(new SplineNode(new Vector3(1, 2, 3), new Vector3(2, 2, 3)));
        Assert.Equal(0f, one.Length);
        Near(new Vector3(1, 2, 3), one.Sample(0f).Location, 1e-6f);
        // The lone node's handle is one unit along +X from it, and that alone sets the tangent.
        Near(Vector3.UnitX, one.Sample(0f).Tangent, 1e-6f);
    }

    [Fact]
    public void Handles_on_their_nodes_and_repeated_nodes_do_not_break_tangents()
    {
        // A handle on its own node makes the curve's derivative zero there, and the two equal
        // nodes in the middle form a segment of no length. Both would give NaN if a zero vector
        // were normalised. The lengths add up to 10 + 0 + 10.
        var spline = MakeSpline(
            new SplineNode(Vector3.Zero, Vector3.Zero),
            new SplineNode(new Vector3(0, 0, 10), new Vector3(0, 0, 10)),
            new SplineNode(new Vector3(0, 0, 10), new Vector3(0, 0, 10)),
            new SplineNode(new Vector3(10, 0, 10), new Vector3(10, 0, 10)));
        Assert.Equal(20f, spline.Length, 3);
        // NaN is passed in on purpose: even then the location must be a number and the tangent one
        // unit long.
        foreach (var d in new[] { 0f, 5f, 10f, 15f, 20f, float.NaN })
        {
            var s = spline.Sample(d);
            Assert.False(float.IsNaN(s.Location.X + s.Location.Y + s.Location.Z), $"location at {d}");
            Assert.Equal(1f, s.Tangent.Length(), 4);
        }
        // Distance 15 is 5 into the last segment, so the lookup has to step over the empty one at
        // 10.
        Near(new Vector3(5, 0, 10), spline.Sample(15f).Location, 2e-3f);
    }

    [Fact]
    public void World_samples_go_through_the_objects_transform_and_local_ones_do_not()
    {
        var spline = Straight();
        spline.Transform.Position = new Vector3(3, 1, -2);
        spline.Transform.Rotation = MathUtil.Euler(0, 90, 0); // forward turns to +X
        var local = spline.Sample(10f);
        var world = spline.SampleWorld(10f);
        Near(new Vector3(0, 0, 10), local.Location, 2e-3f);
        // The local point (0, 0, 10) turns to (10, 0, 0), and adding the position (3, 1, -2) gives
        // (13, 1, -2).
        Near(new Vector3(13, 1, -2), world.Location, 2e-3f);
        Near(Vector3.UnitX, world.Tangent, 1e-4f);
        Near(Vector3.UnitX, Vector3.Transform(MathUtil.Forward, world.Rotation), 1e-4f);
    }

    [Fact]
    public void Nodes_bind_from_a_scene_file()
    {
        var dir = Path.Combine(ContentRoot, "kit");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "track.scene.json"), """
            { "objects": [ { "name": "Track", "components": [ { "type": "Spline", "nodes": [
                { "position": [0, 0, 0], "direction": [0, 0, 5] },
                { "position": [0, 0, 40], "direction": [4, 0, 45] } ] } ] } ] }
            """);
        Host.LoadSceneFile("kit/track.scene.json");
        var spline = Host.Get<Spline>("Track");
        // Comparing the whole node shows that both arrays were bound, each to its own field and in
        // x, y, z order.
        Assert.Equal(new SplineNode(new Vector3(0, 0, 40), new Vector3(4, 0, 45)), spline.LastNode);
        Assert.InRange(spline.Length, 40f, 41f);
    }

    [Fact]
    public void Sampling_allocates_nothing_once_the_table_is_built()
    {
        var spline = QuarterCircle(10f);
        // The first sample builds the table, and that may allocate, so it is made before the
        // counter is read.
        spline.Sample(1f);
        float sum = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The distances run to 19.98 while the track is about 15.7 long, so samples past the end
        // are measured for allocation too.
        for (int i = 0; i < 1000; i++) sum += spline.Sample(i * 0.02f).Location.X + spline.Length;
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(sum > 0f);
    }
}
