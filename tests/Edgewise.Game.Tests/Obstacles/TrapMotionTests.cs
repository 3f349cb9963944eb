using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Tests.Run;
using Xunit;

namespace Edgewise.Game.Tests.Obstacles;

/// <summary>Moved and rotating traps, stepped at 0.02 s a frame with one physics step per frame.</summary>
public sealed class TrapMotionTests : RunTestBase
{
    private static SceneObject Anchor(string name, Vector3 at)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = at;
        return o;
    }

    private static Rigidbody Body(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        o.AddComponent<BoxCollider>().isTrigger = true;
        return body;
    }

    /// <summary>Out to (0, 0, 4) turning a quarter about y, back home without turning; half a second's wait before each leg.</summary>
    private MovedTrap OutAndBack(Vector3 authoredEuler)
    {
        var far = Anchor("Far", new Vector3(0, 0, 4));
        var home = Anchor("Home", Vector3.Zero);
        MovedTrap trap = null!;
        Make("Moved", o =>
        {
            o.Transform.EulerAngles = authoredEuler;
            Body(o);
            trap = o.AddComponent<MovedTrap>();
            trap.anchors = new[]
            {
                new MovedTrap.AnchorData { anchor = far.Transform, idleTime = 0.5f, moveTime = 1f, rotating = new Vector3(0, 1, 0), moveEase = Ease.Linear, rotateEase = Ease.Linear },
                new MovedTrap.AnchorData { anchor = home.Transform, idleTime = 0.5f, moveTime = 1f, rotating = Vector3.Zero, moveEase = Ease.Linear, rotateEase = Ease.Linear },
            };
        });
        // Where the anchors stand when the trap wakes is what counts; moving them later changes nothing.
        far.Transform.Position = new Vector3(50, 0, 50);
        return trap;
    }

    private static float Yaw(Transform t) => MathUtil.Wrap360(t.EulerAngles.Y);

    [Theory]
    // seconds, z, yaw: tweens hand the pose to the next physics step, so a moving trap is a frame behind.
    [InlineData(0.4f, 0f, 0f, 1e-4f, 1e-3f)]   // waiting before the first leg
    [InlineData(1.0f, 2f, 45f, 0.1f, 2f)]      // halfway out, halfway round
    [InlineData(1.8f, 4f, 90f, 1e-3f, 1e-2f)]  // at the far anchor, a quarter turn more on y
    [InlineData(2.5f, 2f, 90f, 0.1f, 1e-2f)]   // halfway home: a leg of no turns keeps the orientation
    [InlineData(3.3f, 0f, 0f, 1e-3f, 1e-2f)]   // the loop restarts from the beginning
    [InlineData(4.0f, 2f, 45f, 0.1f, 2f)]
    public void A_moved_trap_follows_its_legs_and_turns_by_quarter_turns(float seconds, float z, float yaw, float zTolerance, float yawTolerance)
    {
        var trap = OutAndBack(Vector3.Zero);

        Host.StepSeconds(seconds);

        var t = trap.Transform;
        Assert.Equal(z, t.Position.Z, zTolerance);
        Assert.Equal(0f, t.Position.X, 1e-4f);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(yaw, Yaw(t))), 0f, yawTolerance);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(0f, t.EulerAngles.X)), 0f, 1e-2f);
    }

    [Fact]
    public void A_quarter_turn_adds_to_the_authored_orientation()
    {
        var trap = OutAndBack(new Vector3(0, 30, 0));

        Host.StepSeconds(1.8f);

        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(120f, Yaw(trap.Transform))), 0f, 1e-2f);
    }

    [Fact]
    public void A_moved_trap_whose_leg_turns_a_whole_way_round_does_so_rather_than_standing_still()
    {
        var far = Anchor("Far", new Vector3(0, 0, 4));
        MovedTrap trap = null!;
        Make("Spinner", o =>
        {
            Body(o);
            trap = o.AddComponent<MovedTrap>();
            trap.anchors = new[] { new MovedTrap.AnchorData { anchor = far.Transform, moveTime = 1f, rotating = new Vector3(0, 4, 0), moveEase = Ease.Linear, rotateEase = Ease.Linear } };
        });

        Host.StepSeconds(0.5f);

        // Halfway through four quarter turns it faces backwards, which the shortest way round would never do.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(180f, Yaw(trap.Transform))), 0f, 8f);
    }

    [Theory]
    [InlineData(90f, 50, 90f)]    // one second
    [InlineData(-45f, 100, 270f)] // two seconds the other way
    [InlineData(90f, 250, 90f)]   // five seconds: one and a quarter turns
    [InlineData(0f, 10, 0f)]      // no spin still replaces the authored orientation
    public void A_rotating_trap_stands_at_speed_times_time_about_the_vertical_only(float speed, int steps, float expectedYaw)
    {
        RotatedTrap trap = null!;
        Make("Rotated", o =>
        {
            o.Transform.EulerAngles = new Vector3(30, 45, 10);
            Body(o);
            trap = o.AddComponent<RotatedTrap>();
            trap.rotateSpeed = speed;
        });

        Host.Step(steps);

        var e = trap.Transform.EulerAngles;
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(expectedYaw, e.Y)), 0f, 0.05f);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(0f, e.X)), 0f, 0.05f);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(0f, e.Z)), 0f, 0.05f);
        Assert.Equal(speed * steps * 0.02f, trap.angle, 0.01f);
    }
}
