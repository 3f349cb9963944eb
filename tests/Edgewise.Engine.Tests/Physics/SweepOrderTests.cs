using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>
/// The sweep starts each step from the order of the step before; whatever moves, appears or goes (and however
/// many boxes line up exactly), the order must be the one the full sort of that step gives, or pairs and their
/// reports would come in another order than before.
/// </summary>
public sealed class SweepOrderTests : PhysicsTestBase
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_sweep_order_is_the_full_sort_of_every_step(int seed, bool lineUp)
    {
        var random = new Random(seed);
        for (int i = 0; i < 40; i++)
        {
            // Lined up: many boxes share the same start along the track, so their order is a tie.
            float z = lineUp ? 2f * (i / 4) : (float)random.NextDouble() * 40f;
            Box("Still" + i, new Vector3((float)random.NextDouble() * 4f, 0f, z), Vector3.One, trigger: i % 3 == 0);
        }
        var movers = new List<Rigidbody>();
        for (int i = 0; i < 5; i++)
            movers.Add(Body(Box("Mover" + i, new Vector3(i, 0.5f, 0f), new Vector3(0.5f)), kinematic: true, gravity: false));

        for (int step = 0; step < 120; step++)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                var p = movers[i].Position;
                movers[i].MovePosition(p + new Vector3(0f, 0f, 0.2f + 0.15f * i));
            }
            if (step == 40) SceneObject.Destroy(movers[2].SceneObject);
            if (step == 60) Box("Late", new Vector3(1f, 0f, 12f), Vector3.One);
            if (step == 80) movers[0].SceneObject.SetActive(false);
            Host.Step();

            Assert.Equal(World.FullSortOfLastStep(), World.LastSweepOrder());
        }
    }
}
