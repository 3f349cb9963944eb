/*
 * Checks the mover that carries the knife along a track. Its distance is clamped between zero and
 * the track's current full length and reported through OnPositionChange; a host step then turns it
 * into the body's position and heading. The tests step once so that start has run, change the
 * distance, and read the stored value at once or the body after another step. Where the exact
 * height matters the track is tiled, because the deck's height is taken from the mesh.
 */
using System.Numerics;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Track;

public sealed class SplineMoverTests : RunTestBase
{
    private const float Tolerance = 1e-3f;

    [Theory]
    [InlineData(0f, 0f)]     // the foot of a hill
    [InlineData(30f, 4f)]    // its top
    [InlineData(60f, 0f)]    // down again
    public void On_a_track_that_climbs_the_knife_rides_the_deck_not_the_height_of_the_highest_hill(float z, float ground)
    {
        // The mesh of this track reaches up to the summit, so its highest point cannot serve as
        // the deck's height: at the foot it would lift the knife about 4 units too far.
        var track = Track(null, true,
            new Edgewise.Engine.Splines.SplineNode(Vector3.Zero, new Vector3(0, 0, 12)),
            new Edgewise.Engine.Splines.SplineNode(new Vector3(0, 4, 30), new Vector3(0, 4, 42)),
            new Edgewise.Engine.Splines.SplineNode(new Vector3(0, 0, 60), new Vector3(0, 0, 72)));
        // A flat track beside the hill gives the deck's thickness independently of the climb.
        var flat = StraightTrack(60, new Vector3(20, 0, 0), tiled: true);
        Host.Step();
        float deck = flat.MeshTiler!.Bounds.max.Y; // a flat track's mesh top is the deck's height
        Assert.True(deck > 0f);
        // The two slopes mirror each other, so z / 60 of the arc length falls exactly on the foot,
        // the top and the far end, although the path is longer than 60.
        float distance = track.spline.Length * z / 60f;
        var mover = Mover(track, distance: distance);
        Host.Step();
        var sample = track.spline.Sample(distance);
        Assert.Equal(ground, sample.Location.Y, 0.05f);
        Assert.Equal(sample.Location.Y + deck, mover.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Backing_up_at_the_start_stays_at_zero_and_still_reports_it()
    {
        var track = StraightTrack(20);
        var mover = Mover(track);
        var reports = new List<float>();
        mover.OnPositionChange.AddListener(reports.Add);
        Host.Step();

        mover.AddDistancePosition(-3f);

        Assert.Equal(0f, mover.distancePosition);
        // The listener was attached before the step, so the single entry also shows that start
        // raises no position report. The clamped move does raise one, with the value zero.
        Assert.Equal(new[] { 0f }, reports);
    }

    [Fact]
    public void Running_past_the_end_stops_at_the_current_length_while_the_body_stands_just_short_of_it()
    {
        var track = StraightTrack(20, tiled: true);
        Extend(track, 10);
        var mover = Mover(track, distance: 25f);
        var reports = new List<float>();
        mover.OnPositionChange.AddListener(reports.Add);
        Host.Step();

        // 25 + 100 is clamped to the full length of 30, not to the authored 20.
        mover.AddDistancePosition(100f);
        Host.Step();

        float full = track.fullSplineLength;
        Assert.Equal(30f, full, 0.05f);
        // The stored distance and the last report equal the full length exactly; the margin is
        // applied to the body's sample point alone.
        Assert.Equal(full, mover.distancePosition);
        Assert.Equal(full, reports[^1]);
        var body = mover.Transform.Position;
        Assert.Equal(full - SplineMover.EndSampleMargin, body.Z, Tolerance);
        Assert.Equal(track.MeshTiler!.Bounds.max.Y, body.Y, Tolerance);
        Assert.True(body.Y > 0f, "the deck has a thickness, so the body must be lifted onto it");
    }

    [Fact]
    public void Start_places_the_body_at_its_distance_on_top_of_the_deck_and_then_says_so()
    {
        var track = StraightTrack(20, tiled: true);
        Vector3? placedAt = null;
        SplineMover mover = null!;
        mover = Mover(track, distance: 7f, more: o => { });
        // Start runs in the step below, so the listener is still in time. Reading the position
        // inside the handler proves that the body was placed before the event was raised.
        mover.OnStartPosition.AddListener(() => placedAt = mover.Transform.Position);

        Host.Step();

        Assert.NotNull(placedAt);
        Assert.Equal(7f, placedAt!.Value.Z, Tolerance);
        Assert.Equal(track.MeshTiler!.Bounds.max.Y, placedAt.Value.Y, Tolerance);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0.5f)]
    [InlineData(20f, 1f)]
    [InlineData(24f, 1f)] // in the money zone
    [InlineData(35f, 1f)] // the end of the extension
    public void Progress_is_the_share_of_the_authored_track(float distance, float expected)
    {
        var track = StraightTrack(20);
        Extend(track, 15);
        var mover = Mover(track);
        Host.Step();

        mover.SetDistancePosition(distance);

        // Halfway is 10 / 20 = 0.5, although the full track is 35 long. On the extension 24 / 20
        // would exceed one, so the result is capped.
        Assert.Equal(expected, mover.GetProgress(), Tolerance);
    }

    [Fact]
    public void The_clamp_follows_the_track_as_it_grows()
    {
        var track = StraightTrack(20);
        var mover = Mover(track);
        Host.Step();
        mover.AddDistancePosition(50f);
        Assert.Equal(20f, mover.distancePosition, 0.05f);

        Extend(track, 10);
        // The limit must be read on each call: 20 + 50 now stops at 30. A length remembered from
        // start would hold the knife at 20.
        mover.AddDistancePosition(50f);

        Assert.Equal(30f, mover.distancePosition, 0.05f);
        Assert.Equal(20f, track.splineLength, 0.05f);
    }

    [Fact]
    public void Every_physics_step_turns_the_body_along_the_curve()
    {
        var track = Track(null, false,
            new Edgewise.Engine.Splines.SplineNode(Vector3.Zero, new Vector3(0, 0, 5)),
            new Edgewise.Engine.Splines.SplineNode(new Vector3(10, 0, 10), new Vector3(15, 0, 10)));
        var mover = Mover(track);
        Host.Step();

        // The curve sets out along +Z and arrives along +X, so at nine tenths of it a body that
        // kept its first heading would fail the check.
        mover.SetDistancePosition(track.fullSplineLength * 0.9f);
        Host.Step();

        var tangent = track.spline.GetTangent(mover.distancePosition);
        Assert.True(Vector3.Dot(mover.Transform.Forward, tangent) > 0.999f, $"forward {mover.Transform.Forward} should run along {tangent}");
    }
}
