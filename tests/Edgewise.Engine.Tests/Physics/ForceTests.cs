/*
 * Checks how forces, torques and explosions change a body's velocity and spin. Bodies mostly float
 * without gravity, so a single push accounts for the whole motion and the expected value can be
 * worked out by hand. Impulse and VelocityChange pushes can be read back at once in the tests that
 * do so, while Force and Acceleration act over the next step and are read after Host.Step. Spin
 * tests set angularDrag to 0 so that damping does not blur the rate.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

public sealed class ForceTests : PhysicsTestBase
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the vector as a whole; a distance
    /// equal to it still passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("touching the centre", 0.5f, 4f, true, 10f)]
    [InlineData("centre inside the collider", 0.2f, 4f, true, 10f)]
    [InlineData("surface halfway to the radius", 2.5f, 4f, true, 5f)]
    [InlineData("surface at the radius", 4.5f, 4f, true, 0f)]
    [InlineData("beyond the radius", 6f, 4f, true, 0f)]
    [InlineData("radius 0 is full strength anywhere", 50f, 0f, true, 10f)]
    [InlineData("no collider: its position counts", 2f, 4f, false, 5f)]
    public void An_explosion_pushes_away_from_its_centre_and_fades_to_nothing_at_its_radius(
        string why, float x, float radius, bool withCollider, float expectedSpeed)
    {
        // Strength fades with the distance to the collider's surface, not to its centre. For x =
        // 2.5 and a ball of radius 0.5 the surface is 2 away, so with radius 4 the speed is 10 ×
        // (1 - 2/4) = 5. Without a collider the distance is taken from the position, so x = 2
        // gives the same 5.
        var o = withCollider ? Ball("Piece", new Vector3(x, 0, 0), 0.5f) : SceneObject.Create("Piece");
        o.Transform.Position = new Vector3(x, 0, 0);
        var rb = Body(o, gravity: false, mass: 3f);
        // VelocityChange leaves the mass of 3 out of the result, and the speed is there without a
        // step.
        rb.AddExplosionForce(10f, Vector3.Zero, radius, 0f, ForceMode.VelocityChange);
        Assert.True(MathF.Abs(rb.velocity.X - expectedSpeed) < 1e-4f, $"{why}: {rb.velocity}");
        Assert.Equal(0f, rb.velocity.Y);
        Assert.Equal(0f, rb.velocity.Z);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.4472136f)] // direction (2, 1, 0) / sqrt 5
    [InlineData(2f, 0.7071068f)] // direction (2, 2, 0) / sqrt 8
    public void The_upward_modifier_lowers_the_centre_so_the_push_lifts(float modifier, float expectedUp)
    {
        var rb = Body(Ball("Piece", new Vector3(2, 0, 0), 0.5f), gravity: false);
        // Radius 0 switches the fading off, so the speed stays 1 and the modifier shows in the
        // direction alone. With modifier 1 the centre drops to (0, -1, 0), and the push from there
        // to (2, 0, 0) runs along (2, 1, 0).
        rb.AddExplosionForce(1f, Vector3.Zero, 0f, modifier, ForceMode.VelocityChange);
        Assert.Equal(expectedUp, rb.velocity.Y, 5);
        Assert.Equal(1f, rb.velocity.Length(), 5);
    }

    [Fact]
    public void An_explosion_in_force_mode_is_spread_over_one_step_and_scaled_by_the_mass()
    {
        var rb = Body(Ball("Piece", new Vector3(0, 0, 2), 0.5f), gravity: false, mass: 4f);
        rb.AddExplosionForce(100f, Vector3.Zero, 0f);
        // With no mode given the push counts as a force: it waits for the step, then gives 100 / 4
        // × 0.02 = 0.5 units/s.
        Assert.Equal(Vector3.Zero, rb.velocity);
        Host.Step();
        Near(new Vector3(0, 0, 100f / 4f * Dt), rb.velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 4f / 2f * Dt)]
    [InlineData(ForceMode.Acceleration, 4f * Dt)]
    [InlineData(ForceMode.Impulse, 4f / 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_modes_scale_the_push_by_mass_and_step_as_named(ForceMode mode, float expectedSpeed)
    {
        var o = Box("Crate", Vector3.Zero, Vector3.One);
        var rb = Body(o, gravity: false, mass: 2f);
        // With mass 2 and a step of 0.02 s, a push of 4 gives 0.04 as Force, 0.08 as Acceleration,
        // 2 as Impulse and 4 as VelocityChange.
        rb.AddForce(new Vector3(4, 0, 0), mode);
        Host.Step();
        Near(new Vector3(expectedSpeed, 0, 0), rb.velocity);
        // Semi-implicit Euler: the new velocity moves the body in the same step.
        Near(new Vector3(expectedSpeed * Dt, 0, 0), o.Transform.Position, 1e-6f);
        Host.Step();
        Near(new Vector3(expectedSpeed, 0, 0), rb.velocity); // a force lasts one step only
    }

    [Theory]
    [InlineData(ForceMode.Force, 9f * Dt)]
    [InlineData(ForceMode.Acceleration, 3f * Dt)]
    [InlineData(ForceMode.Impulse, 9f)]
    [InlineData(ForceMode.VelocityChange, 3f)]
    public void Torque_modes_scale_by_the_inertia_of_the_volume(ForceMode mode, float expectedRate)
    {
        // A unit cube of 2 kg resists turning with 2/6 about every axis.
        var rb = Body(Box("Crate", Vector3.Zero, Vector3.One), gravity: false, mass: 2f);
        rb.angularDrag = 0f;
        // The inertia is 2/6 = 1/3, so Force and Impulse multiply the torque of 3 by 3 to get 9.
        // Acceleration and VelocityChange skip the inertia and keep 3.
        rb.AddTorque(new Vector3(0, 3, 0), mode);
        Host.Step();
        Near(new Vector3(0, expectedRate, 0), rb.angularVelocity);
    }

    /// <summary>
    /// Each row is a point and the spin that a unit push along +Z there must give. The spin is
    /// point × push divided by the inertia of 1/6 of a 1 kg unit cube: (1, 0, 0) × (0, 0, 1) = (0,
    /// -1, 0), which becomes -6 about Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3> PushPoints => new()
    {
        { new Vector3(0, 0, 0), Vector3.Zero },
        { new Vector3(1, 0, 0), new Vector3(0, -6, 0) }, // right side pushed forward: turns left
        { new Vector3(0, 1, 0), new Vector3(6, 0, 0) }, // top pushed forward: tips nose down
        { new Vector3(0, 0, -1), Vector3.Zero }, // in line with the push
    };

    [Theory]
    [MemberData(nameof(PushPoints))]
    public void A_push_off_the_centre_adds_spin(Vector3 point, Vector3 expectedSpin)
    {
        var o = Box("Crate", Vector3.Zero, Vector3.One);
        var rb = Body(o, gravity: false);
        rb.angularDrag = 0f;
        rb.AddForceAtPosition(new Vector3(0, 0, 1), point, ForceMode.Impulse);
        // The point of the push changes the spin only; the centre gains the full speed wherever it
        // lands.
        Near(new Vector3(0, 0, 1), rb.velocity);
        Near(expectedSpin, rb.angularVelocity);

        // At rate 6 the ten steps turn the body by 1.2 radians. A zero spin takes the identity
        // turn below, as normalizing a zero vector would give NaN.
        Host.Step(10);
        // The body really turns that way: after 0.2 s at the rate, forward has swung by rate × 0.2 radians.
        var expectedForward = Vector3.Transform(Vector3.UnitZ,
            expectedSpin == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(expectedSpin), expectedSpin.Length() * 0.2f));
        Near(expectedForward, o.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void The_mass_sits_at_the_collider_centre_so_pieces_spin_about_their_own_middle()
    {
        var o = SceneObject.Create("Piece");
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(2, 0, 0);
        var rb = Body(o, gravity: false);
        rb.angularDrag = 0f;
        rb.angularVelocity = new Vector3(0, 3, 0);
        Host.Step(25);
        // The centre of mass stays put while 25 steps at rate 3 turn the body by 1.5 radians. The
        // origin, 2 units away from it, moves about 2.7.
        Near(new Vector3(2, 0, 0), rb.WorldCenterOfMass, 1e-3f);
        Assert.True(Vector3.Distance(Vector3.Zero, o.Transform.Position) > 1f, "the origin swings round the middle");
    }

    [Fact]
    public void A_kinematic_body_ignores_forces()
    {
        // Gravity is left on here, so the unchanged position shows that a kinematic body ignores
        // that as well.
        var rb = Body(Box("Trap", Vector3.Zero, Vector3.One), kinematic: true);
        rb.AddForce(Vector3.One, ForceMode.VelocityChange);
        rb.AddExplosionForce(10f, new Vector3(1, 0, 0), 0f, 0f, ForceMode.Impulse);
        rb.AddForceAtPosition(Vector3.UnitZ, Vector3.UnitX, ForceMode.Impulse);
        Host.Step(3);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.Equal(Vector3.Zero, rb.Position);
    }

    [Fact]
    public void A_constant_force_pushes_every_step_in_world_or_own_axes()
    {
        var hover = Box("Hover", Vector3.Zero, Vector3.One);
        Body(hover, mass: 2f);
        // The force equals the weight of 2 kg, so the two cancel in each step. If it acted only
        // once, the box would drop about 5 units within the second.
        hover.AddComponent<ConstantForce>().force = new Vector3(0, 2f * 9.81f, 0);

        var rocket = Box("Rocket", new Vector3(5, 0, 0), Vector3.One);
        rocket.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward is +X
        var rocketBody = Body(rocket, gravity: false);
        rocket.AddComponent<ConstantForce>().relativeForce = new Vector3(0, 0, 1);

        Host.Step(50);
        Assert.True(MathF.Abs(hover.Transform.Position.Y) < 1e-3f, $"hovering, at {hover.Transform.Position}");
        // Its own Z axis points along world X, and 1 unit of force on 1 kg for 50 steps adds up to
        // a speed of 1.
        Near(new Vector3(50 * Dt, 0, 0), rocketBody.velocity, 1e-3f);
    }

    [Fact]
    public void Gravity_is_the_world_setting()
    {
        var rb = Body(Ball("Ball", Vector3.Zero, 0.5f));
        Host.Step();
        Near(new Vector3(0, -9.81f * Dt, 0), rb.velocity);
        World.Gravity = new Vector3(1, 0, 0);
        Host.Step();
        // The new gravity acts from the next step on and leaves the speed already gained: 0.02
        // along X joins the earlier -0.196 along Y.
        Near(new Vector3(Dt, -9.81f * Dt, 0), rb.velocity);
    }
}
