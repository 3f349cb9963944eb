/*
 * Checks how a skinned mesh renderer mixes blend shapes into its own vertices, normals and bounds.
 * Setting a weight only stores it; the late part of Host.Step takes note of the weights, and reads
 * show the result of that step. DeformedVersion moves when the deformed vertices change, which
 * tells the desktop when to upload again. The quad's "lift" shape raises all four vertices by 2,
 * and "push" moves only vertex 0, by 4 along X.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Xunit;

namespace Edgewise.Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests : EngineTestBase
{
    private SkinnedMeshRenderer MakeQuad() =>
        RenderTestKit.Make<SkinnedMeshRenderer>("Fruit", r => r.sharedMesh = RenderTestKit.QuadWithShapes());

    /// <summary>
    /// For the fourth case, lift 50 gives 2 * 0.5 = 1 up and push 25 gives 4 * 0.25 = 1 right. In
    /// the last, 150 counts as 100 and -10 as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(50f, 0f, 1f, 0f)]
    [InlineData(100f, 0f, 2f, 0f)]
    [InlineData(50f, 25f, 1f, 1f)]
    [InlineData(150f, -10f, 2f, 0f)] // weights are held to 0..100
    public void Weights_mix_the_shape_deltas_in_proportion_and_add_up(float lift, float push, float expectedUp, float expectedRight)
    {
        var r = MakeQuad();
        r.SetBlendShapeWeight(0, lift);
        r.SetBlendShapeWeight("push", push);
        Host.Step();

        Assert.Equal(new Vector3(expectedRight, expectedUp, 0), r.Vertices[0]);
        // Vertex 2 starts at (1, 1, 0) and has no push delta, so only the lift shows here.
        Assert.Equal(new Vector3(1, 1 + expectedUp, 0), r.Vertices[2]);
        // The mesh itself never changes: other renderers share it.
        Assert.Equal(Vector3.Zero, r.SharedMesh!.Vertices[0]);
        // The bounds follow the deformed vertices. Vertex 1 stays at X = 0 whatever the push, so
        // the minimum X does not move.
        Assert.Equal(new Vector3(0, expectedUp, 0), r.LocalBounds.min);
        Assert.Equal(new Vector3(MathF.Max(1, expectedRight), 1 + expectedUp, 0), r.LocalBounds.max);
    }

    [Fact]
    public void Normals_follow_their_deltas_and_stay_unit_length()
    {
        var r = MakeQuad();
        var baseNormal = r.SharedMesh!.Normals[0];
        r.SetBlendShapeWeight("push", 50f);
        Host.Step();
        // Half of the push normal delta (2, 0, 1) is (1, 0, 0.5). It is added to the base normal
        // first, and the sum is then brought back to unit length.
        var expected = Vector3.Normalize(baseNormal + new Vector3(1, 0, 0.5f));
        Assert.True(Vector3.Distance(expected, r.Normals[0]) < 1e-5f, $"normal {r.Normals[0]}, expected {expected}");
        // Vertex 1 has a zero normal delta, so its normal must come through unchanged.
        Assert.Equal(baseNormal, r.Normals[1]);
    }

    [Fact]
    public void Mixing_runs_after_late_update_only_when_a_weight_changed()
    {
        var r = MakeQuad();
        // This step settles the first deformation, so that the version read next is a steady
        // starting point.
        Host.Step();
        int version = r.DeformedVersion;

        r.SetBlendShapeWeight(0, 40f);
        Assert.Equal(Vector3.Zero, r.Vertices[0]); // not before the frame's render step
        Host.Step();
        Assert.Equal(version + 1, r.DeformedVersion);
        // 40 percent of the lift of 2 is 0.8.
        Assert.Equal(new Vector3(0, 0.8f, 0), r.Vertices[0]);

        r.SetBlendShapeWeight(0, 40f); // the same value again
        Host.Step(3);
        Assert.Equal(version + 1, r.DeformedVersion);
        Assert.Equal(40f, r.GetBlendShapeWeight("lift"));
    }

    // The late step only takes note of the weights and the mixing waits for a read: a read must still see the
    // weights of the last late step, not those set since, nor a frame missed in between.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_read_shows_the_weights_of_the_last_late_step_however_many_frames_went_unread(bool readBetween)
    {
        var r = MakeQuad();
        r.SetBlendShapeWeight(0, 10f);
        Host.Step();
        // The optional read forces the mix for weight 10. The later results must be the same
        // whether or not it happened.
        if (readBetween) Assert.Equal(new Vector3(0, 0.2f, 0), r.Vertices[0]);
        r.SetBlendShapeWeight(0, 25f);
        Host.Step();
        int before = r.DeformedVersion;
        r.SetBlendShapeWeight(0, 50f);
        Host.Step();
        r.SetBlendShapeWeight(0, 75f); // set after the late step, before any read: not shown until the next one
        // The last late step saw weight 50, so the lift is 1. A weight of 25 would give 0.5, and
        // 75 would give 1.5.
        Assert.Equal(new Vector3(0, 1f, 0), r.Vertices[0]);
        Assert.Equal(new Vector3(0, 1f, 0), r.LocalBounds.min);
        int seen = r.DeformedVersion;
        Assert.True(seen > before, "new deformed vertices must move the version the desktop uploads by");
        Host.Step();
        Assert.Equal(new Vector3(0, 1.5f, 0), r.Vertices[0]);
        Assert.Equal(new Vector3(1, 2.5f, 0), r.LocalBounds.max);
        Assert.True(r.DeformedVersion > seen, "new deformed vertices must move the version the desktop uploads by");
    }

    [Fact]
    public void Weights_set_while_hidden_show_after_the_first_frame_back()
    {
        var r = MakeQuad();
        Host.Step();
        r.SceneObject.SetActive(false);
        // A weight set on an inactive renderer is kept, and the step that runs while it is hidden
        // must not lose it.
        r.SetBlendShapeWeight(0, 50f);
        Host.Step();
        r.SceneObject.SetActive(true);
        Host.Step();
        Assert.Equal(new Vector3(0, 1f, 0), r.Vertices[0]);
    }

    [Fact]
    public void A_mesh_replaced_in_place_is_drawn_anew_with_the_weights_kept()
    {
        var r = MakeQuad();
        r.SetBlendShapeWeight(0, 50f);
        Host.Step();
        Assert.Equal(new Vector3(0, 1f, 0), r.Vertices[0]);
        int seen = r.DeformedVersion;
        var mesh = r.SharedMesh!;
        var moved = new Vector3[4];
        for (int i = 0; i < 4; i++) moved[i] = mesh.Vertices[i] + new Vector3(0, 0, 3);
        // No weight changes here, so the change of geometry alone has to cause a new mix. The
        // vertex count stays at four, which keeps the shape deltas matched to their vertices.
        mesh.SetGeometry(moved, mesh.Indices);
        Host.Step();
        Assert.Equal(new Vector3(0, 1f, 3), r.Vertices[0]);
        Assert.True(r.DeformedVersion > seen);
    }

    [Fact]
    public void Changing_weights_every_frame_allocates_nothing_once_warm()
    {
        var r = MakeQuad();
        float w = 0f;
        long bytes = RenderTestKit.AllocatedBy(() =>
        {
            // Moving by 7 and wrapping at 100 makes the weights differ on every call, so no call
            // can skip the mixing as unchanged.
            w = (w + 7f) % 100f;
            r.SetBlendShapeWeight(0, w);
            r.SetBlendShapeWeight(1, 100f - w);
            // Calling the mix directly measures the renderer alone, without the rest of a frame.
            r.UpdateDeformation();
        }, warmup: 20, frames: 2000);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Bad_indices_and_names_fail_loudly()
    {
        var r = MakeQuad();
        Assert.Equal(2, r.BlendShapeCount);
        Assert.Equal(-1, r.GetBlendShapeIndex("missing"));
        // With two shapes the valid indices are 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(2, 10f));
        // Looking up an unknown name returns -1, but setting a weight by that name throws, and the
        // message names it.
        var e = Assert.Throws<ArgumentException>(() => r.SetBlendShapeWeight("missing", 10f));
        Assert.Contains("missing", e.Message);
    }

    [Fact]
    public void Registry_lists_the_renderer_only_while_it_is_active()
    {
        var r = MakeQuad();
        var registry = Host.Runtime.RenderRegistry;
        Assert.Contains(r, registry.SkinnedMeshRenderers);
        r.SceneObject.SetActive(false);
        Assert.DoesNotContain(r, registry.SkinnedMeshRenderers);
        r.SceneObject.SetActive(true);
        // The object is active again at this point, so this shows that disabling the component is
        // enough to take it off the list.
        r.Enabled = false;
        Assert.DoesNotContain(r, registry.SkinnedMeshRenderers);
    }
}
