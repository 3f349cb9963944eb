/*
 * Checks that the physics repeats itself exactly and that stepping does not allocate in steady
 * use. Build makes a seeded world, and Run drives it for 200 frames while recording body poses and
 * gate counts as integers, so two runs can be compared bit for bit. The allocation tests warm a
 * world up first, so that storage which grows on first use has grown, and only then read the
 * thread's allocation counter around the measured steps.
 */
using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

public sealed class DeterminismTests : PhysicsTestBase
{
    /// <summary>A busy little world: a stepped track, tumbling boxes and balls, a kinematic sweeper and trigger gates.</summary>
    private static (List<Rigidbody> bodies, Rigidbody sweeper, List<TriggerCount> gates) Build(int seed)
    {
        // The numbers drawn depend on the order of the calls below, so adding or moving a draw
        // changes the world that a seed gives.
        var random = new Random(seed);
        for (int i = 0; i < 12; i++)
        {
            // Each tile lies 0.05 lower than the one before and pitches by 0, 2 or 4 degrees in
            // turn, which gives the bodies edges and slopes to tumble over.
            var tile = Box("Tile" + i, new Vector3(0, -0.5f - i * 0.05f, i * 2f), new Vector3(4, 1, 2.05f));
            tile.Transform.EulerAngles = new Vector3(2f * (i % 3), 0, 0);
            tile.GetComponent<BoxCollider>()!.bounciness = 0.3f;
        }
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 3f - 1.5f, 1f + (float)random.NextDouble() * 4f, (float)random.NextDouble() * 22f);
            var o = i % 3 == 0 ? Ball("Ball" + i, at, 0.2f + 0.2f * (float)random.NextDouble()) : Box("Crate" + i, at, new Vector3(0.3f, 0.4f, 0.5f));
            o.Transform.EulerAngles = new Vector3(random.Next(360), random.Next(360), random.Next(360));
            var rb = Body(o, mass: 0.5f + (float)random.NextDouble());
            rb.angularVelocity = new Vector3((float)random.NextDouble(), 0, (float)random.NextDouble());
            bodies.Add(rb);
        }
        var gates = new List<TriggerCount>();
        for (int i = 0; i < 6; i++)
            gates.Add(Box("Gate" + i, new Vector3(0, 0.5f, 2f + i * 3.5f), new Vector3(4, 1, 0.2f), trigger: true).AddComponent<TriggerCount>());
        var sweeper = Body(Box("Sweeper", new Vector3(0, 0.3f, -1f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true), kinematic: true);
        return (bodies, sweeper, gates);
    }

    /// <summary>
    /// Adds 212 numbers per frame: five for each of the 40 bodies, then entries and exits for each
    /// of the 6 gates. The gates must stay last in a frame, because the caller reads them from the
    /// end of the list.
    /// </summary>
    private static List<int> Run(HeadlessHost host, int seed)
    {
        host.FrameTime = Dt;
        var (bodies, sweeper, gates) = Build(seed);
        var trace = new List<int>();
        for (int frame = 0; frame < 200; frame++)
        {
            // Over 200 frames z runs from -1 to about 22.9, past the last gate at 19.5, while x
            // swings between -1 and 1.
            sweeper.MovePosition(new Vector3(MathF.Sin(frame * 0.05f), 0.3f, frame * 0.12f - 1f));
            if (frame == 60) bodies[5].AddExplosionForce(20f, bodies[5].Position + Vector3.UnitX, 3f, 0.5f, ForceMode.Impulse);
            host.Step();
            foreach (var rb in bodies)
            {
                var p = rb.Position;
                var q = rb.Rotation;
                // Raw bits make the comparison exact: a difference in the last binary digit fails,
                // and so does 0 against -0.
                trace.Add(BitConverter.SingleToInt32Bits(p.X));
                trace.Add(BitConverter.SingleToInt32Bits(p.Y));
                trace.Add(BitConverter.SingleToInt32Bits(p.Z));
                trace.Add(BitConverter.SingleToInt32Bits(q.X));
                trace.Add(BitConverter.SingleToInt32Bits(q.W));
            }
            foreach (var g in gates)
            {
                trace.Add(g.enters);
                trace.Add(g.exits);
            }
        }
        return trace;
    }

    [Fact]
    public void Two_runs_of_the_same_world_are_equal_bit_for_bit()
    {
        List<int> first, second;
        // The first host is disposed before the second is made, so the runs do not overlap and the
        // second starts from a newly built world.
        using (var host = NewHost()) first = Run(host, 7);
        using (var host = NewHost()) second = Run(host, 7);
        Assert.Equal(first, second);

        // And the run did something: bodies moved and the gates heard entries.
        using var other = NewHost();
        var different = Run(other, 8);
        Assert.NotEqual(first, different);
        int gateSum = 0;
        // The last 12 numbers are the final frame's six pairs of entries and exits; steps of 2
        // pick out the entries.
        for (int i = first.Count - 12; i < first.Count; i += 2) gateSum += first[i];
        Assert.True(gateSum > 0);
    }

    [Fact]
    public void A_settled_world_steps_without_allocating()
    {
        var (_, sweeper, gates) = Build(3);
        // The warm-up takes the sweeper from z = -1 to 21.35, through the six gates, so overlaps
        // and trigger calls have happened before measuring starts.
        for (int frame = 0; frame < 150; frame++)
        {
            sweeper.MovePosition(new Vector3(0, 0.3f, frame * 0.15f - 1f));
            Host.Step();
        }
        // The measured loop calls FixedStep on the world directly, which leaves the rest of the
        // host's frame out of the count. The world is looked up beforehand for the same reason.
        var world = World;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 100; step++)
        {
            // The way back, from z = 21 to 1.2, crosses the gates again, so trigger entries and
            // exits fall inside the measured steps.
            sweeper.MovePosition(new Vector3(0, 0.3f, 21f - step * 0.2f));
            world.FixedStep(Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(gates[^1].enters > 0);
    }

    [Fact]
    public void Bodies_switched_on_one_by_one_after_the_world_held_them_all_once_step_and_start_without_allocating()
    {
        Floor();
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var piece = Box("Piece" + i, new Vector3(i * 0.5f - 10f, 2f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
            Body(piece);
            pieces.Add(piece);
        }
        // Made all together, as a level makes them while it loads, and hidden before any step or start.
        foreach (var p in pieces) p.SetActive(false);
        Host.Step(5);

        // The first switch-on also gives the engine's start queue its first room.
        pieces[0].SetActive(true);
        Host.Step(2);

        // The 78 steps counted from here last about 1.5 s, long enough for the earlier pieces to
        // fall 1.9 units and land, so new contacts are measured along with the switching on.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < pieces.Count; i++)
        {
            pieces[i].SetActive(true);
            Host.Step(2);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The 40 pieces and the floor: proof that the switched-on pieces really joined the world.
        Assert.Equal(41, World.ColliderCount);
    }
}
