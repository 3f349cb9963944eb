using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>
/// A collider keeps the body it found above it between steps; every change to the tree that can give it another
/// body (or none) must be seen, or it would move with a body it left or stay put under one it joined.
/// </summary>
public sealed class AttachedBodyTests : PhysicsTestBase
{
    public enum Change { MovedUnderBody, MovedAwayFromBody, BodyAddedAbove, BodyDestroyed, NearerBodyAdded, BodyDisabled, BodyObjectDeactivated, BodyEnabledAgain }

    [Theory]
    [InlineData(Change.MovedUnderBody, "Carrier")]
    [InlineData(Change.MovedAwayFromBody, null)]
    [InlineData(Change.BodyAddedAbove, "Holder")]
    [InlineData(Change.BodyDestroyed, null)]
    [InlineData(Change.NearerBodyAdded, "Holder")]
    [InlineData(Change.BodyDisabled, null)]
    [InlineData(Change.BodyObjectDeactivated, null)]
    [InlineData(Change.BodyEnabledAgain, "Root")]
    public void A_kept_attached_body_goes_stale_when(Change change, string? expected)
    {
        var root = SceneObject.Create("Root");
        var rootBody = Body(root, kinematic: true);
        var holder = SceneObject.Create("Holder", root.Transform);
        var carrier = SceneObject.Create("Carrier");
        var carrierBody = Body(carrier, kinematic: true);
        var o = Box("Blade", Vector3.Zero, Vector3.One, parent: holder.Transform);
        var box = o.GetComponent<BoxCollider>()!;
        if (change == Change.MovedUnderBody)
        {
            o.Transform.SetParent(null);
            Host.Step();
        }
        if (change == Change.BodyEnabledAgain) rootBody.Enabled = false;
        var before = box.AttachedRigidbody;
        Host.Step();
        Assert.Same(before, box.AttachedRigidbody);

        switch (change)
        {
            case Change.MovedUnderBody: o.Transform.SetParent(carrier.Transform); break;
            case Change.MovedAwayFromBody: o.Transform.SetParent(null); break;
            case Change.BodyAddedAbove:
                // The root's body goes first, so only the new one can be found.
                SceneObject.Destroy(rootBody);
                Host.Step();
                Assert.Null(box.AttachedRigidbody);
                Body(holder, kinematic: true);
                break;
            case Change.BodyDestroyed: SceneObject.Destroy(rootBody); break;
            case Change.NearerBodyAdded: Body(holder, kinematic: true); break;
            case Change.BodyDisabled: rootBody.Enabled = false; break;
            case Change.BodyObjectDeactivated:
                // The blade is moved out first so it stays active; the root (and its body) go dark.
                o.Transform.SetParent(carrier.Transform);
                Host.Step();
                Assert.Same(carrierBody, box.AttachedRigidbody);
                carrier.SetActive(false);
                o.Transform.SetParent(root.Transform);
                Host.Step();
                Assert.Same(rootBody, box.AttachedRigidbody);
                root.SetActive(false);
                break;
            case Change.BodyEnabledAgain: rootBody.Enabled = true; break;
        }
        Host.Step();

        Assert.Equal(expected, box.AttachedRigidbody?.Name);
    }

    [Fact]
    public void A_box_moved_under_a_moving_body_is_carried_into_a_trigger_it_was_not_near()
    {
        var carrier = SceneObject.Create("Carrier");
        var body = Body(carrier, kinematic: true, gravity: false);
        var blade = Box("Blade", new Vector3(0, 0, 0), Vector3.One);
        var trap = Box("Trap", new Vector3(6, 0, 0), Vector3.One, trigger: true);
        var log = trap.AddComponent<TriggerLog>();
        Host.Step();
        Assert.Null(blade.GetComponent<BoxCollider>()!.AttachedRigidbody);

        blade.Transform.SetParent(carrier.Transform);
        for (int i = 1; i <= 6; i++)
        {
            body.MovePosition(new Vector3(i, 0, 0));
            Host.Step();
        }

        Assert.Contains("Enter:Blade", log.heard);
    }
}
