/*
 * Traces two simulated boxes step by step and writes the trace to a text file. A tilted box is
 * followed for 200 steps, then a second one, given a sideways push far from the first, for 100
 * more. It asserts nothing, so only an exception can fail it.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

public sealed class ScratchTests : PhysicsTestBase
{
    [Fact]
    public void Scratch()
    {
        var sb = new System.Text.StringBuilder();
        Floor();
        var o = Box("Body", new Vector3(0, 3, 0), Vector3.One);
        o.Transform.EulerAngles = new Vector3(30, 0, 20);
        var rb = Body(o);
        for (int i = 0; i < 200; i++)
        {
            Host.Step();
            sb.AppendLine($"{i} p={o.Transform.Position} up={o.Transform.Up} v={rb.velocity} w={rb.angularVelocity}");
        }
        var f = Box("F2", new Vector3(100, 0.5f, 0), Vector3.One);
        var rb2 = Body(f);
        rb2.velocity = new Vector3(3, 0, 0);
        World.Gravity = World.Gravity;
        // Its top lies at -0.5 + 0.5 = 0, exactly where the unit box centred at 0.5 has its
        // underside.
        var floor2 = Box("Floor2", new Vector3(100, -0.5f, 0), new Vector3(20, 1, 20));
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            sb.AppendLine($"F {i} p={f.Transform.Position} v={rb2.velocity} w={rb2.angularVelocity}");
        }
        File.WriteAllText("/tmp/scratch.txt", sb.ToString());
    }
}
