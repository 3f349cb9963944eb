/*
 * Checks a camera that follows a target at a fixed offset, axis by axis. Follow builds the camera,
 * the test moves the target, and each host step then closes a share of the remaining gap equal to
 * the speed times 0.02 s. SetNewTarget and InstantlyMove are the two ways around that normal pace
 * or offset.
 */
using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Track;

public sealed class SimpleFollowerTests : RunTestBase
{
    /// <summary>
    /// The offset is ready when this returns, without a step, and equals the camera's place
    /// relative to the target. Put the target at its starting place before the call and move it
    /// afterwards.
    /// </summary>
    private static SimpleFollower Follow(Transform target, Vector3 at, bool x, bool y, bool z, float speed) =>
        Make("Camera", o =>
        {
            var f = o.AddComponent<SimpleFollower>();
            f.target = target;
            (f.x, f.y, f.z, f.moveSpeed) = (x, y, z, speed);
        }, position: at).GetComponent<SimpleFollower>()!;

    [Fact]
    public void With_only_z_on_the_camera_keeps_its_height_and_side_and_trails_along_z()
    {
        var knife = SceneObject.Create("Knife");
        var camera = Follow(knife.Transform, new Vector3(0, 5, -8), x: false, y: false, z: true, speed: 10f);
        Assert.Equal(new Vector3(0, 5, -8), camera.offset);

        // The target moves on all three axes, but Z alone is followed: 20 + (-8) = 12, while X and
        // Y must stay exactly as they were.
        knife.Transform.Position = new Vector3(4, 3, 20);
        // Each step closes 10 * 0.02 = 0.2 of the gap, so after 200 steps what is left is far
        // below the tolerance.
        Host.Step(200);

        var p = camera.Transform.Position;
        Assert.Equal(0f, p.X);
        Assert.Equal(5f, p.Y);
        Assert.Equal(12f, p.Z, 1e-3f);
    }

    [Fact]
    public void Each_step_closes_its_share_of_the_gap()
    {
        var knife = SceneObject.Create("Knife");
        var camera = Follow(knife.Transform, Vector3.Zero, x: true, y: true, z: true, speed: 5f);
        knife.Transform.Position = new Vector3(0, 0, 10);

        Host.Step(); // one physics step of 0.02 s closes 0.1 of the gap

        Assert.Equal(1f, camera.Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void A_rate_at_the_step_rate_snaps_to_the_target_every_step()
    {
        var knife = SceneObject.Create("Knife");
        var camera = Follow(knife.Transform, new Vector3(0, 1, 0), x: true, y: true, z: true, speed: 100f);
        knife.Transform.Position = new Vector3(3, 0, 10);

        // The share would be 100 * 0.02 = 2. It has to be capped at one, or the camera would
        // overshoot to Z = 20 instead of landing on the target plus the offset.
        Host.Step();

        Assert.Equal(new Vector3(3, 1, 10), camera.Transform.Position);
    }

    [Fact]
    public void A_new_target_turns_every_axis_on_and_drops_the_old_offset()
    {
        var knife = SceneObject.Create("Knife");
        var holder = SceneObject.Create("FinishCameraHolder");
        holder.Transform.Position = new Vector3(2, 6, 30);
        var camera = Follow(knife.Transform, new Vector3(0, 5, -8), x: false, y: false, z: true, speed: 10f);

        camera.SetNewTarget(holder.Transform);
        Host.Step(300);

        Assert.True(camera.x && camera.y && camera.z);
        Assert.Equal(Vector3.Zero, camera.offset);
        // With the offset dropped the camera ends on the holder itself. Had the old one been kept,
        // it would settle at (2, 11, 22).
        Assert.True(Vector3.Distance(holder.Transform.Position, camera.Transform.Position) < 1e-3f, camera.Transform.Position.ToString());
    }

    [Fact]
    public void Instantly_move_jumps_on_every_axis_whatever_the_flags()
    {
        var knife = SceneObject.Create("Knife");
        var camera = Follow(knife.Transform, new Vector3(1, 5, -8), x: false, y: false, z: false, speed: 0f);
        knife.Transform.Position = new Vector3(4, 2, 20);

        // Speed is zero and all three flags are off, so ordinary following could not move the
        // camera. The jump still adds the offset: (4, 2, 20) + (1, 5, -8) = (5, 7, 12).
        camera.InstantlyMove();

        Assert.Equal(new Vector3(5, 7, 12), camera.Transform.Position);
    }
}
