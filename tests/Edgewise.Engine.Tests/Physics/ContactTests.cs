/*
 * Drops, slides and pushes simple bodies against box colliders and checks how the contacts end:
 * height, speed, tilt, rebound and sleep. The tests build their scene with the helpers of the base
 * class, advance it through Host.Step at 0.02 s a step, then read the transform or the Rigidbody.
 * Expected values come from plain mechanics, with tolerances wide enough for the error of
 * stepping. Setup has to be finished before the first step, since bodies start to fall or slide at
 * once.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTestBase
{
    /// <summary>
    /// The ball's radius and half the cube's side are both 0.5, so one resting height of 0.5 above
    /// the floor holds for either shape.
    /// </summary>
    private static SceneObject Dropped(string shape, Vector3 position, Vector3 euler)
    {
        var o = shape == "ball" ? Ball("Body", position, 0.5f) : Box("Body", position, Vector3.One);
        o.Transform.EulerAngles = euler;
        return o;
    }

    [Theory]
    [InlineData("box", 0f, 0f, 0f)]
    [InlineData("ball", 0f, 0f, 0f)]
    [InlineData("box", 30f, 0f, 20f)] // lands on an edge, tips over onto a face
    [InlineData("box", 10f, 45f, 35f)] // lands on a corner
    public void A_dropped_body_lands_on_a_static_box_and_comes_to_rest_on_top(string shape, float ex, float ey, float ez)
    {
        Floor();
        var o = Dropped(shape, new Vector3(0, 3, 0), new Vector3(ex, ey, ez));
        var rb = Body(o);
        // The fall of 2.5 units takes about 0.7 s, or 36 steps; the rest of the 4 s is for tipping
        // over and settling.
        Host.Step(200);

        var p = o.Transform.Position;
        Assert.True(MathF.Abs(p.Y - 0.5f) < 0.02f, $"rests at height {p.Y}");
        Assert.True(rb.velocity.Length() < 0.05f && rb.angularVelocity.Length() < 0.05f, $"still moving: {rb.velocity} {rb.angularVelocity}");
        Assert.True(new Vector2(p.X, p.Z).Length() < 1f, $"wandered off to {p}");
        // A level face has one body axis pointing straight up or down, so the largest |Y| of the
        // three axes is then 1. The limit of 0.999 allows a tilt of about 2.5 degrees. A ball has
        // no face to check.
        if (shape == "box")
        {
            // Some face lies flat on the floor.
            float flat = MathF.Max(MathF.Abs(o.Transform.Up.Y), MathF.Max(MathF.Abs(o.Transform.Right.Y), MathF.Abs(o.Transform.Forward.Y)));
            Assert.True(flat > 0.999f, $"tilted: {flat}");
        }
        // Low speed alone would let a slow drift through, so the position is compared again after
        // another second.
        var before = p;
        Host.Step(50);
        Assert.True(Vector3.Distance(before, o.Transform.Position) < 1e-3f, "creeps while resting");
        Assert.True(rb.IsSleeping);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void A_body_bounces_back_with_the_share_of_its_speed_that_the_bounciness_gives(float bounciness)
    {
        // Floor and ball get the same value, so averaging the two leaves the bounciness under test
        // unchanged.
        Floor().GetComponent<BoxCollider>()!.bounciness = bounciness;
        var ball = Ball("Ball", new Vector3(0, 3, 0), 0.5f);
        ball.GetComponent<SphereCollider>()!.bounciness = bounciness;
        var rb = Body(ball);

        float impact = 0f;
        float rebound = 0f;
        for (int i = 0; i < 60; i++)
        {
            float before = rb.velocity.Y;
            Host.Step();
            // The step in which falling turns into rising or rest is the hit. Requiring impact to
            // be 0 still keeps the first hit only, so later small ones can't overwrite it. The
            // fall of 2.5 units gives about 7 units/s.
            if (before < 0f && rb.velocity.Y >= 0f && impact == 0f)
            {
                impact = -before;
                rebound = rb.velocity.Y;
            }
        }
        Assert.True(impact > 6f, $"hit at {impact}");
        // The impact speed is read before the step that hits, so it can lack up to one step of
        // gravity, about 0.2 units/s. The tolerance of 5% plus 0.01 covers that; at bounciness 0.8
        // and an impact of 7 the rebound should be near 5.6.
        Assert.True(MathF.Abs(rebound - bounciness * impact) < 0.05f * impact + 0.01f, $"rebound {rebound} from {impact}");
        Assert.True(ball.Transform.Position.Y > 0.49f, "never sank into the floor");
    }

    [Fact]
    public void A_resting_body_falls_again_when_its_support_is_switched_off()
    {
        var floor = Floor();
        var rb = Body(Box("Crate", new Vector3(0, 0.6f, 0), Vector3.One));
        Host.Step(100);
        Assert.True(rb.IsSleeping);

        // The crate is asleep here, so it falls only if losing its support wakes it. Twenty steps
        // of free fall cover about 0.8 units, taking its centre from 0.5 to below 0.
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        Host.Step(20);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Position.Y < 0f, $"still at {rb.Position.Y}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(0.9f)]
    [InlineData(0.3f)]
    public void A_body_slides_across_the_seams_of_a_tiled_track_without_catching(float speed)
    {
        // Boxes of 2 units along z, like the track's colliders.
        for (int i = 0; i < 10; i++)
            Box("Tile" + i, new Vector3(0, -0.5f, i * 2f), new Vector3(3, 1, 2.02f)).GetComponent<BoxCollider>()!.friction = 0f;
        // The tiles are 2.02 long at a spacing of 2, so neighbours overlap by 0.02 and leave no
        // gap. The crate's front starts at z = 0.75, just short of the first seam near z = 1.
        var crate = Box("Crate", new Vector3(0, 0.25f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        crate.GetComponent<BoxCollider>()!.friction = 0f;
        var rb = Body(crate);
        // Slow enough that the front of the crate meets the side of each next box before it reaches its top.
        rb.velocity = new Vector3(0, 0, speed);
        int steps = (int)(4.5f / speed / Dt); // over two seams or more

        Host.Step(steps);
        // The whole number of steps is used again here, so the rounding down above doesn't count
        // as an error in position.
        Assert.True(MathF.Abs(crate.Transform.Position.Z - (0.5f + speed * steps * Dt)) < 0.1f, $"at {crate.Transform.Position}");
        Assert.True(MathF.Abs(crate.Transform.Position.Y - 0.25f) < 0.02f, $"at {crate.Transform.Position}");
        Assert.True(rb.velocity.Z > speed * 0.97f, $"slowed to {rb.velocity}");
    }

    [Fact]
    public void Friction_stops_a_sliding_body()
    {
        Floor();
        // The crate starts exactly on the floor, so friction brakes it from the beginning and not
        // after a fall.
        var rb = Body(Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        rb.velocity = new Vector3(3, 0, 0);
        Host.Step(100);
        // Averaged friction 0.6: stopped within v² / (2 μ g) = 0.76 units, give or take the first steps.
        Assert.True(rb.Position.X > 0.5f && rb.Position.X < 1f, $"stopped at {rb.Position.X}");
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_kinematic_solid_pushes_a_dynamic_body_but_dynamic_bodies_pass_through_each_other()
    {
        Floor();
        var pusher = Box("Pusher", new Vector3(-1.5f, 0.5f, 0), Vector3.One);
        var pushBody = Body(pusher, kinematic: true);
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var crateBody = Body(crate);
        // Overlaps the crate from the start, out of the pusher's way.
        var ghost = Box("Ghost", new Vector3(0.6f, 0.5f, 0.9f), Vector3.One);
        Body(ghost);
        Host.Step(5);
        Assert.True(Vector3.Distance(ghost.Transform.Position, new Vector3(0.6f, 0.5f, 0.9f)) < 0.01f);
        Assert.True(MathF.Abs(crate.Transform.Position.X) < 1e-3f);

        for (int i = 1; i <= 25; i++)
        {
            // 25 moves of 0.04 bring the pusher from -1.5 to -0.5. Its front face then stands at x
            // = 0, which must have shoved the crate's centre to about 0.5. The ghost begins at x =
            // 0.1 and is never reached.
            pushBody.MovePosition(new Vector3(-1.5f + i * 0.04f, 0.5f, 0));
            Host.Step();
        }
        Assert.True(crate.Transform.Position.X > 0.45f, $"crate at {crate.Transform.Position}");
        Assert.True(crate.Transform.Position.X - pusher.Transform.Position.X >= 0.99f, "crate left inside the pusher");
        Assert.True(Vector3.Distance(ghost.Transform.Position, new Vector3(0.6f, 0.5f, 0.9f)) < 0.01f, $"ghost at {ghost.Transform.Position}");
        Assert.False(crateBody.IsSleeping);
    }
}
