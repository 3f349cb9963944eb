using System.Numerics;
using Edgewise.Engine.Hosting;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>
/// The broad phase makes its room as colliders register, while a level loads: a world holding far more colliders
/// than its arrays start with runs even its first step without growing them.
/// </summary>
public sealed class BroadPhaseRoomTests : PhysicsTestBase
{
    [Theory]
    [InlineData(65)]
    [InlineData(600)]
    [InlineData(2500)]
    public void A_world_loaded_with_many_colliders_allocates_nothing_in_its_first_steps(int colliders)
    {
        // A first world of the same size takes the first calls (compiling, the runtime's own first uses).
        using (var warm = NewHost()) Run(warm, colliders, out _, out _);

        using var host = NewHost();
        Run(host, colliders, out long allocated, out int enters);

        Assert.True(allocated == 0, $"{colliders} colliders: the first steps allocated {allocated} bytes");
        Assert.Equal(1, enters); // the steps did run: the mover went through the gate
    }

    private static void Run(HeadlessHost host, int colliders, out long allocated, out int enters)
    {
        Floor();
        var mover = Box("Mover", new Vector3(0f, 0.3f, -12f), new Vector3(0.5f, 0.5f, 0.5f));
        var body = Body(mover, kinematic: true);
        var gate = Box("Gate", new Vector3(0f, 0.3f, -5f), new Vector3(2f, 2f, 0.2f), trigger: true);
        var count = gate.AddComponent<TriggerCount>();
        // A grid of still track boxes, as a level's track and its cut pieces stand when it has loaded.
        for (int i = 0; i < colliders; i++)
            Box("Piece" + i, new Vector3(i % 50 * 0.4f - 10f, 0.1f + i / 50 * 0.01f, i / 50 * 0.4f), new Vector3(0.3f, 0.2f, 0.3f));
        var world = host.Runtime.PhysicsWorld;
        Assert.True(world.ColliderCount > colliders);
        Assert.Equal(0, world.StepCount);

        // Building thousands of objects leaves a collection due; one that falls inside the measured steps shifts
        // the thread's byte count by a few hundred bytes that no code of the step allocated.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 50; step++)
        {
            body.MovePosition(new Vector3(0f, 0.3f, -12f + step * 0.3f));
            world.FixedStep(Dt);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        enters = count.enters;
    }
}
