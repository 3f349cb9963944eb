using System.Numerics;
using Edgewise.Engine.Physics;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>
/// A body keeps its mass layout and its world inverse inertia from step to step while what they are made from
/// stays the same; each change below must be seen on the very next step, or pushes would turn the body by a
/// stale inertia.
/// </summary>
public sealed class MassLayoutTests : PhysicsTestBase
{
    public static TheoryData<string> Changes => new() { "size", "center", "mass", "scale", "parent scale", "radius", "second collider first", "collider disabled", "first collider destroyed", "collider added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_mass_layout_follows_every_change_it_is_made_from(string change)
    {
        var holder = Edgewise.Engine.Scenes.SceneObject.Create("Holder");
        var o = Box("Body", new Vector3(0f, 5f, 0f), new Vector3(1f, 2f, 3f), parent: holder.Transform);
        var box = o.GetComponent<BoxCollider>()!;
        box.center = new Vector3(0.1f, 0.2f, 0.3f);
        var body = Body(o, kinematic: true, gravity: false);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = 0.7f;
        sphere.center = new Vector3(-0.4f, 0f, 0f);
        if (change is "radius" or "collider added") box.Enabled = false;
        if (change == "collider added") sphere.Enabled = false;
        Host.Step();
        Host.Step();
        var before = (body.LocalCenterOfMass, body.InverseInertia);

        switch (change)
        {
            case "size": box.size = new Vector3(2f, 2f, 1f); break;
            case "center": box.center = new Vector3(0.5f, 0f, 0f); break;
            case "mass": body.mass = 3f; break;
            case "scale": o.Transform.LocalScale = new Vector3(2f, 1f, 1f); break;
            case "parent scale": holder.Transform.LocalScale = new Vector3(1f, 1f, 0.5f); break;
            case "radius": sphere.radius = 1.5f; break;
            case "second collider first": box.Enabled = false; break;
            case "collider disabled": box.Enabled = false; sphere.Enabled = false; break;
            case "first collider destroyed":
                // Gone at the end of this frame; the step after sees the sphere first.
                Edgewise.Engine.Scenes.SceneObject.Destroy(box);
                Host.Step();
                break;
            case "collider added":
                var added = o.AddComponent<SphereCollider>();
                added.radius = 0.3f;
                added.center = new Vector3(0f, 0.5f, 0f);
                break;
        }
        Host.Step();

        Assert.NotEqual(before, (body.LocalCenterOfMass, body.InverseInertia));
        var colliders = new List<Collider>();
        o.GetComponents(colliders);
        Collider? first = null;
        foreach (var c in colliders)
            if (c.Enabled && !c.IsDestroyed) { first = c; break; }
        var expectedCenter = first?.ScaledCenter ?? Vector3.Zero;
        var expectedInverse = first != null ? Vector3.One / (first.InertiaPerMass * body.mass) : new Vector3(1f / (0.1f * body.mass));
        Assert.Equal(expectedCenter, body.LocalCenterOfMass);
        Assert.Equal(expectedInverse, body.InverseInertia);
        Assert.Equal(WorldInverseInertia(body), body.StepInverseInertia);
    }

    [Fact]
    public void A_turning_body_gets_its_world_inverse_inertia_made_for_each_new_pose()
    {
        // Kinematic, so the pose of the step is the one it is moved to and stays the body's after the step.
        var o = Box("Spinner", new Vector3(0f, 5f, 0f), new Vector3(1f, 2f, 4f));
        var body = Body(o, kinematic: true, gravity: false);
        var seen = new HashSet<Matrix4x4>();
        for (int step = 0; step < 12; step++)
        {
            // Turning, then held still, then turning again.
            float angle = step < 5 ? 0.3f * step : step < 8 ? 1.2f : 0.3f * step;
            body.MoveRotation(Quaternion.CreateFromYawPitchRoll(angle, 0.5f * angle, 0.1f));
            Host.Step();
            Assert.Equal(WorldInverseInertia(body), body.StepInverseInertia);
            seen.Add(body.StepInverseInertia);
        }
        Assert.True(seen.Count >= 9, $"the body took only {seen.Count} poses");
    }

    // The world inverse inertia made from scratch for the body's pose of the last step.
    private static Matrix4x4 WorldInverseInertia(Rigidbody body)
    {
        var r = Matrix4x4.CreateFromQuaternion(body.StepRotation);
        var scaled = r;
        var i = body.InverseInertia;
        scaled.M11 *= i.X; scaled.M12 *= i.X; scaled.M13 *= i.X;
        scaled.M21 *= i.Y; scaled.M22 *= i.Y; scaled.M23 *= i.Y;
        scaled.M31 *= i.Z; scaled.M32 *= i.Z; scaled.M33 *= i.Z;
        return Matrix4x4.Transpose(r) * scaled;
    }
}
