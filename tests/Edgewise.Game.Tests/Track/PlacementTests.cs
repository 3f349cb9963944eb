/*
 * Checks how objects are put onto a spline track: blocks addressed by distance, placers that stand
 * at a named base plus an offset, and the finish holder behind the last node. Each test builds a
 * track and creates its object with the helpers of RunTestBase. It then either steps the host, so
 * that the start events place the object, or calls the position method directly. A straight track
 * runs along +Z, so a distance along it can be read off Position.Z.
 */
using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Splines;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Track;

public sealed class PlacementTests : RunTestBase
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void The_finish_extension_keeps_the_authored_length_and_a_block_at_the_finish_line_reports_one()
    {
        var track = StraightTrack(40);
        float authored = track.splineLength;
        Extend(track, 25);

        // Compared without a tolerance: laying the extension must leave the authored length
        // untouched, because the block's percent is measured against it.
        Assert.Equal(authored, track.splineLength);
        Assert.Equal(authored + 25f, track.fullSplineLength, 0.05f);

        var block = Make("Block", o => o.AddComponent<SplineObject>().spline = track.spline).GetComponent<SplineObject>()!;
        // At 40 of about 65 units a share of the full length would be 0.62. The expected 1 shows
        // that the percent is taken from the authored length.
        block.SetPositionByFullDistance(authored);
        Assert.Equal(1f, block.GetPositionPercent(), 1e-6f);
        Assert.Equal(authored, block.GetPositionDistance(), Tolerance);

        // Distances past the finish line are not clamped for a block: it moves on to Z = 50, on
        // the extension, and its percent goes above one.
        block.SetPositionByDistance(authored + 10f);
        Assert.True(block.GetPositionPercent() > 1f);
        Assert.Equal(authored + 10f, block.Transform.Position.Z, 0.05f);
    }

    [Fact]
    public void A_block_without_a_spline_refuses_to_move()
    {
        // The scene does have a track, but the block is not given its spline, so the refusal
        // depends on the block's own field.
        StraightTrack(40);
        var block = Make("Block", o => o.AddComponent<SplineObject>(), position: new Vector3(3, 4, 5)).GetComponent<SplineObject>()!;

        var e = Assert.Throws<InvalidOperationException>(() => block.SetPositionByDistance(10f));

        Assert.Equal("SplineObject doesn't have Spline", e.Message);
        // The throw has to come before any write to the transform, so the block still stands where
        // it was made.
        Assert.Equal(new Vector3(3, 4, 5), block.Transform.Position);
    }

    /// <summary>
    /// Expected values are Z on a 20 unit track extended by 10. An offset that leads off the track
    /// is clamped: start with -5 gives 0, and end with 9 would be 39 but stops EndMargin short of
    /// 30. In between it is simply added, as in 20 - 2 = 18.
    /// </summary>
    public static TheoryData<SplinePlacer.Place, float, float> PlacerCases => new()
    {
        { SplinePlacer.Place.start, 0f, 0f },
        { SplinePlacer.Place.start, 3f, 3f },
        { SplinePlacer.Place.start, -5f, 0f },
        { SplinePlacer.Place.finishLine, 0f, 20f },
        { SplinePlacer.Place.finishLine, -2f, 18f },
        { SplinePlacer.Place.end, 0f, 30f - SplinePlacer.EndMargin },
        { SplinePlacer.Place.end, -4f, 26f },
        { SplinePlacer.Place.end, 9f, 30f - SplinePlacer.EndMargin },
    };

    [Theory]
    [MemberData(nameof(PlacerCases))]
    public void Placers_stand_at_their_base_distance_plus_offset_kept_inside_the_track(SplinePlacer.Place place, float offset, float expected)
    {
        var track = StraightTrack(20);
        // The extension is laid in the first start event, before the placers place themselves.
        track.OnSplineInit.AddListener(() => Extend(track, 10));
        var marker = Make("Marker", o =>
        {
            // The fields are set while the object is being made, before the step that runs the
            // start events and reads them.
            var p = o.AddComponent<SplinePlacer>();
            p.place = place;
            p.distanceOffset = offset;
        });

        // The track's start event fires in this step and the listener lengthens the track to 30.
        // The end cases hold because the placers read the length after that; read earlier, they
        // would stand near 20.
        Host.Step();

        Assert.Equal(expected, marker.Transform.Position.Z, 2e-3f);
    }

    [Fact]
    public void An_end_placer_stands_a_thousandth_before_the_end_of_a_curved_track()
    {
        var track = Track(null, false,
            new SplineNode(Vector3.Zero, new Vector3(0, 0, 6)),
            new SplineNode(new Vector3(8, 0, 12), new Vector3(12, 0, 14)));
        var marker = Make("Marker", o => o.AddComponent<SplinePlacer>().place = SplinePlacer.Place.end);

        Host.Step();

        var expected = track.spline.Sample(track.fullSplineLength - 0.001f);
        Assert.True(Vector3.Distance(expected.Location, marker.Transform.Position) < 1e-4f);
        // The two limits work together: the marker is within 0.0001 of the sample taken 0.001
        // before the end, and more than 0.0005 from the end itself, so a placer standing exactly
        // on the end would fail.
        Assert.True(Vector3.Distance(track.spline.GetLocation(track.fullSplineLength), marker.Transform.Position) > 5e-4f);
    }

    [Fact]
    public void A_placer_offset_is_taken_in_its_own_axes_after_it_turned()
    {
        // A track that runs along +X: the marker's forward is +X, its right is -Z.
        var track = Track(null, false,
            new SplineNode(Vector3.Zero, new Vector3(1, 0, 0)),
            new SplineNode(new Vector3(20, 0, 0), new Vector3(21, 0, 0)));
        var marker = Make("Marker", o =>
        {
            var p = o.AddComponent<SplinePlacer>();
            p.distanceOffset = 5f;
            p.positionOffset = new Vector3(2f, 1f, 3f);
        });

        Host.Step();

        // The distance gives X = 5, then the offset follows the turned axes: forward 3 adds to X,
        // up 1 to Y, and right 2 becomes Z = -2. Applied in world axes, the same offset would give
        // (7, 1, 3).
        Assert.True(Vector3.Distance(new Vector3(5f + 3f, 1f, -2f), marker.Transform.Position) < 1e-3f, marker.Transform.Position.ToString());
        Assert.True(Vector3.Dot(marker.Transform.Forward, Vector3.UnitX) > 0.9999f);
    }

    [Fact]
    public void Placers_hear_the_track_start_even_when_the_track_comes_first_in_the_hierarchy()
    {
        var track = StraightTrack(20);
        var heard = new List<string>();
        track.OnSplineInit.AddListener(() => heard.Add("init"));
        track.OnSplinePostInit.AddListener(() => heard.Add("post"));
        var marker = Make("Marker", o => o.AddComponent<SplinePlacer>().place = SplinePlacer.Place.finishLine);

        Host.Step();

        // Each event is raised once during the step, init before post.
        Assert.Equal(new[] { "init", "post" }, heard);
        Assert.Equal(20f, marker.Transform.Position.Z, 2e-3f);
    }

    public static TheoryData<string, float> OffsetTrackCases => new()
    {
        // The block and the holder add the track object's position; the mover and the placer do not.
        { "block", 5f },
        { "holder", 5f },
        { "placer", 0f },
        { "mover", 0f },
    };

    [Theory]
    [MemberData(nameof(OffsetTrackCases))]
    public void Each_kind_keeps_its_own_rule_for_a_track_that_stands_away_from_the_origin(string kind, float expectedX)
    {
        // The track is shifted on X alone, so X tells whether the track object's position was
        // added (5) or not (0), whatever the distance.
        var track = StraightTrack(20, origin: new Vector3(5, 0, 0));
        SceneObject obj = kind switch
        {
            "block" => Make("Block", o => o.AddComponent<SplineObject>().spline = track.spline),
            "holder" => Make("Holder", o => o.AddComponent<FinishHolder>().spline = track.spline),
            "placer" => Make("Placer", o => o.AddComponent<SplinePlacer>().distanceOffset = 10f),
            _ => Mover(track, 10f).SceneObject,
        };
        Host.Step();
        // The placer and the mover were placed by the step. The block and the holder need an
        // explicit call, and the null checks skip it for the other kinds.
        obj.GetComponent<SplineObject>()?.SetPositionByDistance(10f);
        obj.GetComponent<FinishHolder>()?.SetPosition();

        Assert.Equal(expectedX, obj.Transform.Position.X, Tolerance);
    }

    [Fact]
    public void The_finish_holder_stands_back_from_the_last_node_facing_along_it()
    {
        // The second argument of a node is a point, not a direction: the last node faces (13, 0,
        // 14) - (10, 0, 10) = (3, 0, 4), which has length 5.
        var track = Track(new Vector3(0, 2, 0), false,
            new SplineNode(Vector3.Zero, new Vector3(0, 0, 5)),
            new SplineNode(new Vector3(10, 0, 10), new Vector3(13, 0, 14)));
        var holder = Make("Holder", o =>
        {
            var h = o.AddComponent<FinishHolder>();
            h.spline = track.spline;
            h.distanceFromEnd = 5f;
        }).GetComponent<FinishHolder>()!;

        holder.SetPosition();

        var forward = Vector3.Normalize(new Vector3(3, 0, 4));
        // Five units back from (10, 2, 10) along (0.6, 0, 0.8) is (7, 2, 6). The 2 comes from the
        // track's origin, which the holder adds to the spline's own coordinates.
        Assert.True(Vector3.Distance(new Vector3(10, 2, 10) - forward * 5f, holder.Transform.Position) < 1e-4f, holder.Transform.Position.ToString());
        Assert.True(Vector3.Dot(holder.Transform.Forward, forward) > 0.9999f);
    }
}
