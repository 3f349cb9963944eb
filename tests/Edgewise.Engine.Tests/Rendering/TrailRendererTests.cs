/*
 * Moves an object in fixed frames of an eighth of a second and checks the trail points it leaves.
 * A step lays a point when the object has gone far enough from the last one, and drops points that
 * have reached the trail's lifetime. Points are indexed from oldest to newest in a buffer of
 * limited size. Colour and width are worked out from a point's age alone.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Xunit;

namespace Edgewise.Engine.Tests.Rendering;

public sealed class TrailRendererTests : EngineTestBase
{
    public TrailRendererTests() => Host.FrameTime = 0.125f;

    private TrailRenderer Trail(Action<TrailRenderer>? setup = null) => RenderTestKit.Make<TrailRenderer>("Trail", t =>
    {
        // Four frames of life and half a unit of spacing are the defaults; setup runs after them
        // and may override both.
        t.time = 0.5f;
        t.minVertexDistance = 0.5f;
        setup?.Invoke(t);
    });

    [Fact]
    public void Points_are_laid_as_the_object_moves_and_age_out_after_the_lifetime()
    {
        var t = Trail();
        for (int i = 0; i < 3; i++)
        {
            t.Transform.Position = new Vector3(0, 0, i);
            Host.Step();
        }
        Assert.Equal(3, t.PointCount);
        Assert.Equal(new Vector3(0, 0, 0), t.GetPoint(0).Position);
        Assert.Equal(new Vector3(0, 0, 2), t.GetPoint(2).Position);
        // The first point was laid two frames before the last, so its age is 2 * 0.125 = 0.25.
        Assert.Equal(0.25f, t.GetAge(0));
        Assert.Equal(0f, t.GetAge(2));

        Host.Step(2); // standing still lays nothing; the first point reaches 0.5 s and goes
        Assert.Equal(2, t.PointCount);
        Assert.Equal(new Vector3(0, 0, 1), t.GetPoint(0).Position);
        // The remaining two points were 0.375 and 0.25 s old, so two more frames take both to 0.5
        // s or beyond.
        Host.Step(2);
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Moves_shorter_than_the_minimum_distance_lay_no_point()
    {
        var t = Trail();
        Host.Step();
        t.Transform.Position = new Vector3(0.3f, 0, 0);
        Host.Step();
        Assert.Equal(1, t.PointCount);
        // This is only 0.3 from the previous frame's position but 0.6 from the last laid point,
        // and it is the latter distance that counts.
        t.Transform.Position = new Vector3(0.6f, 0, 0);
        Host.Step();
        Assert.Equal(2, t.PointCount);
    }

    [Fact]
    public void A_trail_that_stops_emitting_lays_nothing_and_fades_out()
    {
        var t = Trail();
        Host.Step();
        t.emitting = false;
        Assert.False(t.HasHead);
        // Five frames make 0.625 s, longer than the 0.5 s lifetime, so the one point laid earlier
        // has gone despite the movement.
        for (int i = 1; i < 6; i++)
        {
            t.Transform.Position = new Vector3(i, 0, 0);
            Host.Step();
        }
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void The_ring_buffer_keeps_the_newest_points_when_full()
    {
        // The long lifetime rules out ageing, so only the limit of 4 can remove points. Of
        // positions 0 to 9, the last four, 6 to 9, remain.
        var t = Trail(x => { x.maxPoints = 4; x.time = 100f; });
        for (int i = 0; i < 10; i++)
        {
            t.Transform.Position = new Vector3(i, 0, 0);
            Host.Step();
        }
        Assert.Equal(4, t.PointCount);
        Assert.Equal(new Vector3(6, 0, 0), t.GetPoint(0).Position);
        Assert.Equal(new Vector3(9, 0, 0), t.GetPoint(3).Position);
    }

    [Fact]
    public void Colour_and_width_run_from_head_to_tail_by_age()
    {
        var t = Trail(x =>
        {
            x.startColor = new Edgewise.Engine.Mathematics.Color(1, 0, 0, 1);
            x.endColor = new Edgewise.Engine.Mathematics.Color(0, 0, 1, 0);
            x.startWidth = 1f;
            x.endWidth = 0f;
        });
        Assert.Equal(new Edgewise.Engine.Mathematics.Color(1, 0, 0, 1), t.ColorAt(0f));
        // An age of 0.25 is half of the 0.5 s lifetime, so each channel is midway between start
        // and end.
        Assert.Equal(new Edgewise.Engine.Mathematics.Color(0.5f, 0, 0.5f, 0.5f), t.ColorAt(0.25f));
        Assert.Equal(0.5f, t.WidthAt(0.25f));
        // Ages beyond the lifetime are held at the tail's value, so the width does not go below
        // zero.
        Assert.Equal(0f, t.WidthAt(5f));
    }
}
