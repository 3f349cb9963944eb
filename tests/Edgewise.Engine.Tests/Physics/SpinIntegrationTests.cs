using System.Numerics;
using Edgewise.Engine.Physics;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>
/// The spin after a step is the spin plus the torque turned into the body's axes and back, bit for bit, even with no
/// torque at all: the library's turn of a zero vector is not exactly zero for every rotation, so leaving the turns
/// out when nothing pushes would change the spin (and every pose after it).
/// </summary>
public sealed class SpinIntegrationTests : PhysicsTestBase
{
    [Theory]
    [InlineData("all negative zeros, no torque", -0f, -0f, -0f, 0f, 0f, 0f, 0f)]
    [InlineData("some negative zeros, spinning on one axis", -0f, 3f, -0f, 0f, 0f, 0f, 30f)]
    [InlineData("spinning, no torque", 1.5f, -2f, 0.25f, 0f, 0f, 0f, 70f)]
    [InlineData("negative zeros under a torque", -0f, -0f, -0f, 0.5f, -1f, 2f, 10f)]
    [InlineData("spinning under a torque", 1f, 2f, 3f, -0.25f, 0f, 4f, 45f)]
    public void The_spin_after_a_step_is_the_spin_plus_the_turned_torque(string name, float wx, float wy, float wz,
        float tx, float ty, float tz, float degrees)
    {
        var body = Body(Box("Spinner", new Vector3(0f, 5f, 0f), new Vector3(1f, 2f, 3f)), gravity: false);
        body.angularDrag = 0f;
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 0.5f)), degrees * MathF.PI / 180f);
        Host.Step();
        body.angularVelocity = new Vector3(wx, wy, wz);
        var torque = new Vector3(tx, ty, tz);
        if (torque != Vector3.Zero) body.AddTorque(torque);

        // What the integration adds: the torque turned into the body's axes, scaled by the inverse inertia, turned back.
        var rotation = body.Transform.Rotation;
        var expected = body.angularVelocity + (body.ToWorldInverseInertia(torque, rotation) + Vector3.Zero) * Dt;
        Host.Step();

        Assert.True(Bits(expected) == Bits(body.angularVelocity), $"{name}: expected {expected}, got {body.angularVelocity}, no torque turned {body.ToWorldInverseInertia(Vector3.Zero, rotation)}");
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
