/*
 * Checks the visible side of a cut: a test makes one sliceable object in the LoadWith callback,
 * then either calls the visualiser directly or moves the knife with MoveTo and reads the scene
 * afterwards. The sliceable objects stand at distance 10 and are cut from 9 to 11, so the distance
 * given to MoveTo sets the progress: 9.5 is a quarter of the cut, 11 or more completes it. The
 * pooled effect test needs no level and works on the host's pools alone.
 */
using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>What a cut looks like: blend shapes one after another, pieces thrown with a spin, a stain that grows.</summary>
public sealed class SliceVisualsTests : SliceTestBase
{
    /// <summary>
    /// Progress times the number of shapes gives how many are open. For 4 shapes at 0.6 that is
    /// 2.4: two at 100, the third at 40, the last at 0. For 5 shapes at 0.99 it is 4.95, so the
    /// last one stops at 95.
    /// </summary>
    [Theory]
    [InlineData(4, 0.6f, new[] { 100f, 100f, 40f, 0f })]
    [InlineData(4, 0f, new[] { 0f, 0f, 0f, 0f })]
    [InlineData(3, 0.5f, new[] { 100f, 50f, 0f })]
    [InlineData(5, 0.99f, new[] { 100f, 100f, 100f, 100f, 95f })]
    public void Blend_shapes_open_one_after_another_with_the_progress(int shapes, float progress, float[] expected)
    {
        LoadWith(() => Sliceable("Apple", at: 10f, from: -1f, to: 1f, shapes: shapes));
        var apple = Controller.cuttedObjects[0];
        Assert.Equal(shapes, apple.sliceVisualiser.blendShapeNumber);

        apple.sliceVisualiser.SetSliceValue(progress, Knife);

        var weights = Weights(apple);
        Assert.Equal(expected.Length, weights.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], weights[i], 1e-3f);
    }

    [Fact]
    public void A_mesh_without_blend_shapes_shows_only_the_throw()
    {
        LoadWith(() => Sliceable("Block", at: 10f, from: -1f, to: 1f, shapes: 0));
        var block = Controller.cuttedObjects[0];
        // A quarter of the way through there is no shape to open, so the whole mesh must simply
        // stay visible.
        MoveTo(9.5f);
        Assert.True(block.sliceVisualiser.meshRenderer.SceneObject.ActiveSelf);
        // 11 is exactly the end of the cut and already counts as complete: the whole mesh is
        // hidden and the pieces take its place.
        MoveTo(11f);
        Assert.False(block.sliceVisualiser.meshRenderer.SceneObject.ActiveSelf);
        Assert.True(block.sliceVisualiser.sliceParts[0].part.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_axis_of_the_spin_is_drawn_from_its_own_range()
    {
        LoadWith(() => Sliceable("Spin", at: 10f, from: -1f, to: 1f));
        var vis = Controller.cuttedObjects[0].sliceVisualiser;
        // Without explosion force, the ranges below alone account for the angular velocity. They
        // do not overlap, so a value drawn from another axis's range would fail.
        vis.explosionForce = 0f;
        vis.xRotation = new Vector2(1f, 2f);
        vis.yRotation = new Vector2(-20f, -10f);
        vis.zRotation = new Vector2(30f, 40f);

        MoveTo(20f);

        // No Host.Step runs after the move, so the spin is read as it was set, before a physics
        // step can change it.
        foreach (var piece in vis.sliceParts)
        {
            var w = piece.part.angularVelocity;
            Assert.InRange(w.X, 1f, 2f);
            Assert.InRange(w.Y, -20f, -10f);
            Assert.InRange(w.Z, 30f, 40f);
        }
    }

    [Fact]
    public void Pieces_are_pushed_away_from_the_object_each_its_own_way()
    {
        LoadWith(() => Sliceable("Melon", at: 10f, from: -1f, to: 1f));
        var melon = Controller.cuttedObjects[0];
        // Taken before the cut, as the reference point for where the pieces are afterwards.
        var centre = melon.Transform.Position;
        MoveTo(20f);
        var a = melon.sliceVisualiser.sliceParts[0].part;
        var b = melon.sliceVisualiser.sliceParts[1].part;
        // Piece A sits on the object's left, B on its right: each is pushed its own way.
        Assert.True(a.velocity.X < 0f && b.velocity.X > 0f);
        Assert.True(Vector3.Distance(a.Transform.Position, centre) > 0f);
    }

    [Fact]
    public void The_stain_is_made_at_the_first_touch_offset_and_tinted_and_grows_to_the_objects_x_scale_in_its_grow_time()
    {
        LoadWith(() => Sliceable("Wide", at: 10f, from: -1f, to: 1f, xScale: 2f, stain: true));
        var wide = Controller.cuttedObjects[0];
        var vis = wide.sliceVisualiser;
        // The stain already exists after loading but is inactive, so the search has to include
        // inactive objects.
        var stain = Host.FindComponent<Blotch>(includeInactive: true);
        Assert.False(stain.SceneObject.ActiveSelf);
        Assert.False(vis.wasMadeBlotch);

        // 9.2 is only a tenth of the cut: the first touch brings the stain out, not the
        // completion.
        MoveTo(9.2f);
        Assert.True(vis.wasMadeBlotch);
        Assert.True(stain.SceneObject.ActiveSelf);
        // The stain is a sibling of the object and does not inherit its scale, which is why the
        // target scale below has to include the x scale.
        Assert.Same(wide.Transform.Parent, stain.Transform.Parent);
        Assert.Equal(3f, stain.targetScale, 1e-5f); // blotchScale 1.5 x the object's x scale 2
        Assert.Equal(vis.blotchColor, stain.color);
        // The offset is added unscaled: its x of 0.5 stays 0.5 although the object is twice as
        // wide. The extra 0.01 lifts the stain slightly above the object's base.
        var expected = wide.Transform.Position + vis.blotchOffset + new Vector3(0f, 0.01f, 0f);
        Assert.True(Vector3.Distance(expected, stain.Transform.Position) < 1e-4f);

        Host.Step(); // the stain's start: from nothing
        Assert.Equal(vis.blotchColor, stain.spriteRenderer.color);
        // Kept to show that growing changes the scale but leaves the stain's turn about the y axis
        // alone.
        float angle = stain.Transform.EulerAngles.Y;
        Assert.True(stain.Transform.LocalScale.X < 3f);
        Host.StepSeconds(stain.growTime);
        Assert.Equal(3f, stain.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(3f, stain.Transform.LocalScale.Z, 1e-4f);
        Assert.Equal(angle, stain.Transform.EulerAngles.Y, 1e-3f);

        // Later steps of the same cut make no second stain.
        MoveTo(9.8f);
        MoveTo(12f);
        Assert.Single(Host.FindComponents<Blotch>());
    }

    [Fact]
    public void A_cut_completed_at_the_first_call_makes_the_stain_and_throws_the_pieces_together()
    {
        LoadWith(() => Sliceable("Jumped", at: 10f, from: -1f, to: 1f, stain: true));
        var vis = Controller.cuttedObjects[0].sliceVisualiser;
        // One call jumps over the whole range from 9 to 11, so the first touch and the completion
        // have to be handled in the same call.
        MoveTo(25f);
        Assert.True(vis.wasMadeBlotch);
        Assert.True(Host.FindComponent<Blotch>().SceneObject.ActiveSelf);
        Assert.True(vis.sliceParts[1].part.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pooled_effect_plays_when_taken_and_goes_back_to_its_pool_after_its_life()
    {
        Host.Step();
        var pools = Host.Runtime.Pools;
        pools.Register("splash", () =>
        {
            // Created inactive so that the helper is fully set up before the pool activates it.
            // With playOnAwake off, the emission seen after Take has to come from the helper.
            var o = SceneObject.Create("Splash");
            o.SetActive(false);
            var effect = o.AddComponent<Edgewise.Engine.Rendering.ParticleEffect>();
            effect.playOnAwake = false;
            var helper = o.AddComponent<SliceParticleHelper>();
            helper.particles = effect;
            helper.lifeTime = 0.5f;
            return o;
        });

        var taken = Pools.Take("splash", new Vector3(1, 2, 3), Quaternion.Identity);
        var h = taken.GetComponent<SliceParticleHelper>()!;
        Assert.True(h.particles.IsEmitting);
        Assert.Equal(0.5f, h.currentLifeTime);
        Host.Step(20); // 0.4 s of 0.5
        Assert.True(taken.ActiveSelf);
        // Six more steps of 0.02 s bring the total to 0.52 s, just past the life of 0.5 s.
        Host.Step(6);
        Assert.False(taken.ActiveSelf);
        Assert.Equal(1, pools.FreeCount("splash"));

        // Taken again, it plays again with a full life.
        var again = Pools.Take("splash", Vector3.Zero, Quaternion.Identity);
        // The pool hands out the same object again, so h still refers to its helper and shows the
        // life that was reset.
        Assert.Same(taken, again);
        Assert.Equal(0.5f, h.currentLifeTime);
    }
}
