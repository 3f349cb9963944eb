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

    /// <summary>
    /// With boxes lined up (equal keys) the order is kept from the step before only while every comparison of keys
    /// would come out as it did; a mover that slides across the line, or onto a tie, sends the step to the full sort.
    /// </summary>
    [Fact]
    public void Lined_up_boxes_keep_their_order_only_while_no_comparison_changes()
    {
        for (int i = 0; i < 40; i++) Box("Still" + i, new Vector3(i % 4, 0f, 2f * (i / 4)), Vector3.One);
        var across = Body(Box("Across", new Vector3(6f, 0.5f, 3.3f), new Vector3(0.5f)), kinematic: true, gravity: false);
        // The boxes' size, on the half grid: stepping along, its start lands exactly on theirs.
        var along = Body(Box("Along", new Vector3(-4f, 0.5f, 1f), Vector3.One), kinematic: true, gravity: false);
        Host.Step(2);
        int fullSortsBefore = World.FullSorts;
        for (int step = 0; step < 60; step++)
        {
            // Sideways only: no key along the line changes.
            across.MovePosition(across.Position + new Vector3(step < 30 ? -0.1f : 0.1f, 0f, 0f));
            // From step 40 on it slides along the line, past boxes and onto ties with them.
            if (step >= 40) along.MovePosition(along.Position + new Vector3(0f, 0f, 0.5f));
            Host.Step();
            Assert.Equal(World.FullSortOfLastStep(), World.LastSweepOrder());
            if (step == 39) Assert.Equal(fullSortsBefore, World.FullSorts);
        }
        Assert.True(World.FullSorts > fullSortsBefore, "sliding along the line never sent a step to the full sort");
    }

    /// <summary>
    /// Most steps keep the order by looking only at the colliders they wrote. A mover sliding back along the line
    /// passes the boxes before it as surely as one sliding on passes those after it, and its pairs with the boxes
    /// it crosses are those of the sweep over every collider.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_kept_order_follows_a_mover_past_the_boxes_on_either_side(float direction)
    {
        for (int i = 0; i < 30; i++) Box("Still" + i, new Vector3(0f, 0f, 3f * i), Vector3.One, trigger: i % 2 == 0);
        var mover = Body(Box("Mover", new Vector3(0.25f, 0f, direction > 0 ? -2f : 89f), new Vector3(0.5f)), kinematic: true, gravity: false);
        World.KeepFullSweep = true;
        Host.Step(2);
        int keptBefore = World.KeptOrders, fullSortsBefore = World.FullSorts, pairs = 0;

        for (int step = 0; step < 170; step++)
        {
            mover.MovePosition(mover.Position + new Vector3(0f, 0f, direction * 0.5f));
            Host.Step();

            Assert.Equal(World.FullSortOfLastStep(), World.LastSweepOrder());
            var (found, full, _) = World.LastStepPairs;
            Assert.Equal(full, found);
            pairs += found.Length;
        }
        Assert.True(World.KeptOrders > keptBefore + 100, "the order was hardly ever kept from the colliders written alone");
        Assert.True(World.FullSorts == fullSortsBefore, "crossing distinct keys sent a step to the full sort");
        Assert.True(pairs > 50, $"the mover made only {pairs} pairs crossing the boxes");
    }

    /// <summary>
    /// A box without a body that grows along the line, with no key changing place, reaches a mover many boxes on:
    /// the farthest reach kept for every position past it must grow with it, or the mover never looks back that far.
    /// </summary>
    [Fact]
    public void A_box_grown_along_the_line_is_paired_with_a_mover_many_boxes_on()
    {
        var first = Box("First", Vector3.Zero, Vector3.One, trigger: true);
        var log = first.AddComponent<TriggerLog>();
        for (int i = 1; i < 30; i++) Box("Still" + i, new Vector3(3f, 0f, 3f * i), Vector3.One);
        Body(Box("Mover", new Vector3(0f, 0f, 30.2f), new Vector3(0.5f)), kinematic: true, gravity: false);
        Host.Step(3);
        Assert.Empty(log.heard);
        int kept = World.KeptOrders;

        first.GetComponent<BoxCollider>()!.size = new Vector3(1f, 1f, 62f);
        Host.Step();

        Assert.True(World.KeptOrders > kept, "the step did not keep the order, so the kept reaches were not looked at");
        Assert.Equal(new[] { "Enter:Mover" }, log.heard);
    }

    /// <summary>
    /// A collider without a body looks only at the bodies' colliders in its reach; the pairs, and their order, must
    /// be those of the sweep over every collider in reach, with resting, falling, turning and vanishing bodies.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_pairs_are_those_of_the_sweep_over_every_collider(int seed, bool lineUp)
    {
        var random = new Random(seed);
        Floor();
        for (int i = 0; i < 40; i++)
        {
            float z = lineUp ? 2f * (i / 4) - 8f : (float)random.NextDouble() * 16f - 8f;
            Box("Still" + i, new Vector3((float)random.NextDouble() * 8f - 4f, 0.5f, z), Vector3.One, trigger: i % 3 == 0);
        }
        var kinematic = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
            kinematic.Add(Body(Box("Mover" + i, new Vector3(i - 2f, 0.6f, -8f), new Vector3(0.5f), trigger: i == 3), kinematic: true, gravity: false));
        var falling = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
            falling.Add(Body(Box("Falling" + i, new Vector3(i - 3f, 2f + i, (float)random.NextDouble() * 8f - 4f), new Vector3(0.6f))));
        World.KeepFullSweep = true;

        int pairs = 0, contactsSeen = 0;
        for (int step = 0; step < 150; step++)
        {
            for (int i = 0; i < kinematic.Count; i++)
                kinematic[i].MovePosition(kinematic[i].Position + new Vector3(0f, 0f, 0.1f + 0.05f * i));
            if (step == 50) SceneObject.Destroy(falling[1].SceneObject);
            if (step == 70) falling[2].SceneObject.SetActive(false);
            if (step == 90) falling[3].isKinematic = true;
            Host.Step();

            var (found, full, contacts) = World.LastStepPairs;
            Assert.Equal(full, found);
            pairs += found.Length;
            if (contacts > 0) contactsSeen++;
        }
        // The comparison means something only if pairs of both kinds came up along the way.
        Assert.True(pairs > 100, $"only {pairs} pairs in the whole run");
        Assert.True(contactsSeen > 20, $"bodies touched solids on only {contactsSeen} steps");
    }
    /// <summary>
    /// Pieces that fell off the end of a long track and drop far below it still lie within the track's boxes along
    /// the sweep; those meet them along that axis alone and make no pair, while a piece that lands on a box does. The
    /// pairs that the movers' look back finds, and their order, must stay those of the sweep over every collider.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void Pieces_far_below_the_track_make_the_pairs_of_the_full_sweep(int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < 30; i++)
            Box("Track" + i, new Vector3((float)random.NextDouble() * 2f - 1f, 0f, 3f * i), new Vector3(2f, 0.5f, 3.5f), trigger: i % 5 == 0);
        var kept = new List<Rigidbody>();
        // Half start above the track and land on it; half start below it and fall away from it.
        for (int i = 0; i < 8; i++)
        {
            float y = i % 2 == 0 ? 1.5f + i * 0.1f : -3f - i;
            kept.Add(Body(Box("Piece" + i, new Vector3((float)random.NextDouble() - 0.5f, y, 10f + 8f * i), new Vector3(0.4f))));
        }
        var knife = Body(Box("Knife", new Vector3(0f, 0.3f, -1f), new Vector3(0.2f, 1f, 0.2f), trigger: true), kinematic: true, gravity: false);
        World.KeepFullSweep = true;
        Host.Step(2);
        int keptBefore = World.KeptOrders, pairs = 0;

        for (int step = 0; step < 150; step++)
        {
            knife.MovePosition(knife.Position + new Vector3(0f, 0f, 0.6f));
            Host.Step();
            var (found, full, _) = World.LastStepPairs;
            Assert.Equal(full, found);
            pairs += found.Length;
        }
        Assert.True(kept[1].Position.Y < -30f, "the pieces below the track did not fall away from it");
        Assert.True(World.KeptOrders > keptBefore + 50, "the order was hardly ever kept, so the movers' look back was hardly run");
        Assert.True(pairs > 100, $"only {pairs} pairs in the whole run");
    }
}
