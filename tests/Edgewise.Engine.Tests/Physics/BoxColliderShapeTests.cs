/*
 * Runs boxes through changes of place, size, parent and body, and checks that the volume, the
 * trigger pairing and the body used by the step follow. The first theory calls ComputeShape
 * directly with no step; the others let the host step first, so there is something kept to go
 * stale, then make one change and step again. Volumes are compared with a fresh computation, while
 * pairing is read from a TriggerLog on the trap. The boxes are laid out so that a step working
 * from old data gives a different volume or misses the enter.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>A box keeps its world volume between steps; every way of moving or resizing it must still be seen.</summary>
public sealed class BoxColliderShapeTests : PhysicsTestBase
{
    /// <summary>
    /// ParentScaled is run only by the first theory; the second has no case for it in its switch.
    /// </summary>
    public enum Change { ParentMoved, ParentTurned, ParentScaled, OwnMoved, Reparented, SizeChanged, CenterChanged, GrandparentMovedTwice }

    [Theory]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.ParentTurned)]
    [InlineData(Change.ParentScaled)]
    [InlineData(Change.OwnMoved)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.SizeChanged)]
    [InlineData(Change.CenterChanged)]
    [InlineData(Change.GrandparentMovedTwice)]
    public void A_kept_box_volume_goes_stale_when(Change change)
    {
        var grand = SceneObject.Create("Grand");
        var parent = SceneObject.Create("Parent", grand.Transform);
        var other = SceneObject.Create("Other");
        other.Transform.Position = new Vector3(5, 0, 0);
        var o = Box("Box", new Vector3(1, 0, 0), Vector3.One, parent: parent.Transform);
        var box = o.GetComponent<BoxCollider>()!;
        // The first call gives the box a volume to keep and the second shows it unchanged while
        // nothing moves. Without them the change below would have nothing to make stale.
        box.ComputeShape(out var before);
        box.ComputeShape(out var again);
        Assert.Equal(before.Center, again.Center);

        switch (change)
        {
            case Change.ParentMoved: parent.Transform.Position = new Vector3(0, 3, 0); break;
            case Change.ParentTurned: parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            case Change.ParentScaled: parent.Transform.LocalScale = new Vector3(2); break;
            case Change.OwnMoved: o.Transform.Position = new Vector3(2, 0, 0); break;
            // With keepWorld false the local offset (1, 0, 0) is kept under Other at (5, 0, 0), so
            // the box lands at (6, 0, 0). Keeping the world place would leave the volume as it was
            // and fail the checks below.
            case Change.Reparented: o.Transform.SetParent(other.Transform, keepWorld: false); break;
            case Change.SizeChanged: box.size = new Vector3(3, 1, 1); break;
            case Change.CenterChanged: box.center = new Vector3(0, 2, 0); break;
            // Two moves with no read between them: the volume must reflect the last, with its
            // centre at (1, 2, 0).
            case Change.GrandparentMovedTwice:
                grand.Transform.Position = new Vector3(0, 1, 0);
                grand.Transform.Position = new Vector3(0, 2, 0);
                break;
        }
        box.ComputeShape(out var after);
        // The expected centre comes straight from the transform, apart from the collider's own
        // result. With the parent moved to (0, 3, 0) it is (1, 3, 0).
        var m = o.Transform.LocalToWorld;
        var expected = Vector3.Transform(box.center, m);
        Assert.True(Vector3.Distance(expected, after.Center) < 1e-4f, $"centre {after.Center}, expected {expected}");
        // A resize leaves the centre at (1, 0, 0), so only the corners show it: for size (3, 1,
        // 1), Min.X goes from 0.5 to -0.5 and Max.X from 1.5 to 2.5.
        Assert.NotEqual(before.Min, after.Min);
        Assert.NotEqual(before.Max, after.Max);
    }

    [Theory]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.ParentTurned)]
    [InlineData(Change.OwnMoved)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.SizeChanged)]
    [InlineData(Change.CenterChanged)]
    [InlineData(Change.GrandparentMovedTwice)]
    public void A_still_box_kept_from_step_to_step_follows_a_change_between_steps(Change change)
    {
        var grand = SceneObject.Create("Grand");
        var parent = SceneObject.Create("Parent", grand.Transform);
        var other = SceneObject.Create("Other");
        other.Transform.Position = new Vector3(5, 0, 0);
        var o = Box("Box", new Vector3(1, 0, 0), Vector3.One, trigger: true, parent: parent.Transform);
        var box = o.GetComponent<BoxCollider>()!;
        // Steps with nothing moving, so the box has a volume carried from one step to the next
        // before it is changed.
        Host.Step(2);
        var kept = box.Shape;

        switch (change)
        {
            case Change.ParentMoved: parent.Transform.Position = new Vector3(0, 3, 0); break;
            case Change.ParentTurned: parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            case Change.OwnMoved: o.Transform.Position = new Vector3(2, 0, 0); break;
            case Change.Reparented: o.Transform.SetParent(other.Transform, keepWorld: false); break;
            case Change.SizeChanged: box.size = new Vector3(3, 1, 1); break;
            case Change.CenterChanged: box.center = new Vector3(0, 2, 0); break;
            // Here a step falls between the two moves, so the volume is renewed once and must go
            // stale a second time.
            case Change.GrandparentMovedTwice:
                grand.Transform.Position = new Vector3(0, 1, 0);
                Host.Step();
                grand.Transform.Position = new Vector3(0, 2, 0);
                break;
        }
        Host.Step();

        // What the step tests against is the volume where the box stands now, not the one kept.
        box.ComputeShape(out var fresh);
        Assert.Equal(fresh.Center, box.Shape.Center);
        Assert.Equal(fresh.Min, box.Shape.Min);
        Assert.Equal(fresh.Max, box.Shape.Max);
        // Without this, the equalities above would also pass if both sides still held the old
        // volume.
        Assert.NotEqual(kept.Min, box.Shape.Min);
    }

    [Fact]
    public void A_trap_moved_between_steps_is_entered_where_it_stands_now()
    {
        var trap = Box("Trap", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        var log = trap.AddComponent<TriggerLog>();
        // The blade spans 3.75 to 4.25 on X and the trap ends at 0.5, so they are apart until the
        // trap moves to span 3.5 to 4.5.
        var blade = Box("Blade", new Vector3(4, 0, 0), new Vector3(0.5f));
        Body(blade, kinematic: true, gravity: false);
        Host.Step(3);
        Assert.Empty(log.heard);

        trap.Transform.Position = new Vector3(4, 0, 0);
        Host.Step();

        Assert.Equal(new[] { "Enter:Blade" }, log.heard);
    }

    /// <summary>
    /// A box without a body keeps its broad-phase bounds with its volume from step to step; whatever makes the
    /// volume again must make them again, or a blade now inside the box would never be paired with it.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("resized")]
    [InlineData("centre moved")]
    [InlineData("body taken off")]
    [InlineData("resized and measured")]
    [InlineData("moved up the list")]
    public void A_still_box_is_paired_where_it_stands_after_any_change(string change)
    {
        // Registered first: switching it off moves every later collider up one place in the step.
        var earlier = Box("Earlier", new Vector3(-30, 0, 0), Vector3.One);
        var holder = SceneObject.Create("Holder");
        var trap = Box("Trap", Vector3.Zero, Vector3.One, trigger: true, parent: holder.Transform);
        var log = trap.AddComponent<TriggerLog>();
        // Only this case gives the trap a body; in the others it stands without one from the
        // start.
        var carrier = change == "body taken off" ? Body(trap, kinematic: true, gravity: false) : null;
        var blade = Box("Blade", new Vector3(4, 0, 0), new Vector3(0.5f));
        Body(blade, kinematic: true, gravity: false);
        var box = trap.GetComponent<BoxCollider>()!;
        Host.Step(3);
        Assert.Empty(log.heard);

        switch (change)
        {
            case "moved": trap.Transform.Position = new Vector3(4, 0, 0); break;
            case "parent moved": holder.Transform.Position = new Vector3(4, 0, 0); break;
            // A width of 9 about the origin reaches from -4.5 to 4.5, which covers the blade at 4
            // without moving the trap.
            case "resized": box.size = new Vector3(9f, 1f, 1f); break;
            case "centre moved": box.center = new Vector3(4f, 0f, 0f); break;
            case "body taken off":
                // Still for a few steps on its body, then moved and left without one.
                carrier!.Enabled = false;
                // These steps let the box settle as one without a body before it moves, so the
                // move itself is what must be noticed.
                Host.Step(2);
                Assert.Empty(log.heard);
                trap.Transform.Position = new Vector3(4, 0, 0);
                break;
            case "resized and measured":
                // Asked for its bounds between steps, the box makes its volume anew; the step must not take
                // the one it kept from before as still standing.
                box.size = new Vector3(9f, 1f, 1f);
                Assert.True(box.Bounds.max.X > 4f);
                break;
            case "moved up the list":
                earlier.SetActive(false);
                // The trap does not change here; the blade comes to it. Its bounds must still be
                // found as its own after its place in the list has shifted.
                blade.Transform.Position = Vector3.Zero;
                break;
        }
        Host.Step();

        // The whole list is compared, so a second enter would fail as well as a missing one.
        Assert.Equal(new[] { "Enter:Blade" }, log.heard);
    }

    public enum BodyArrives { OnItsObject, OnItsParent, MovedUnderABody, ParentBodySwitchedOn, OwnBodySwitchedOn }

    /// <summary>
    /// Most of the track's boxes are taken as they stood last step, without a look for a body; a box that comes to
    /// ride on one in any way must be seen on it at the very next step, or it never pairs with the still trap it sits in.
    /// </summary>
    [Theory]
    [InlineData(BodyArrives.OnItsObject)]
    [InlineData(BodyArrives.OnItsParent)]
    [InlineData(BodyArrives.MovedUnderABody)]
    [InlineData(BodyArrives.ParentBodySwitchedOn)]
    [InlineData(BodyArrives.OwnBodySwitchedOn)]
    public void A_still_box_taken_as_it_was_is_seen_on_a_body_that_arrives(BodyArrives how)
    {
        // The trap, 2 wide, holds the plank, 1 wide, from the start. Neither has an enabled body,
        // so nothing is heard until one arrives for the plank.
        var trap = Box("Trap", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = trap.AddComponent<TriggerLog>();
        var holder = SceneObject.Create("Holder");
        var carrierObject = SceneObject.Create("Carrier");
        var carrier = Body(carrierObject, kinematic: true, gravity: false);
        var plank = Box("Plank", Vector3.Zero, Vector3.One, parent: holder.Transform);
        var box = plank.GetComponent<BoxCollider>()!;
        Rigidbody? parentBody = null, ownBody = null;
        // The body is added and switched off before the first step, so that switching it on later
        // is the only change, with no new component or parent.
        if (how == BodyArrives.ParentBodySwitchedOn)
        {
            parentBody = Body(holder, kinematic: true, gravity: false);
            parentBody.Enabled = false;
        }
        if (how == BodyArrives.OwnBodySwitchedOn)
        {
            ownBody = Body(plank, kinematic: true, gravity: false);
            ownBody.Enabled = false;
        }
        Host.Step(3);
        // Confirms the starting point: a disabled body on the plank or its holder does not count,
        // and overlap alone raises no enter.
        Assert.Null(box.StepBody);
        Assert.Empty(log.heard);

        Rigidbody expected;
        switch (how)
        {
            case BodyArrives.OnItsObject: expected = Body(plank, kinematic: true, gravity: false); break;
            case BodyArrives.OnItsParent: expected = Body(holder, kinematic: true, gravity: false); break;
            case BodyArrives.MovedUnderABody:
                // Keeping the world place leaves the plank's volume unchanged, so only the new
                // parent can reveal that it now rides on a body.
                plank.Transform.SetParent(carrierObject.Transform, keepWorld: true);
                expected = carrier;
                break;
            case BodyArrives.ParentBodySwitchedOn:
                parentBody!.Enabled = true;
                expected = parentBody;
                break;
            default:
                ownBody!.Enabled = true;
                expected = ownBody;
                break;
        }
        // A single step, since the body must be picked up at once; a second one here would hide a
        // delay.
        Host.Step();

        Assert.Same(expected, box.StepBody);
        Assert.Equal(new[] { "Enter:Plank" }, log.heard);
    }
}
