/*
 * Runs whole frames with an animator, particles, trails and blend shapes together and requires
 * that they allocate nothing once warmed up. The workload component keeps the trail and the
 * skinned mesh busy, while the test fires animator triggers at intervals. The allocation count
 * starts only after the warm-up frames.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;
using Xunit;

namespace Edgewise.Engine.Tests.Rendering;

/// <summary>Moves a trail and changes blend weights every frame, as the knife and a cut fruit do.</summary>
public sealed class RenderWorkload : Component
{
    /// <summary>
    /// Must be set before the first Update, which reads it without a check; the test does so in the
    /// setup callback.
    /// </summary>
    public SkinnedMeshRenderer? fruit;
    private float _t;

    protected internal override void Update()
    {
        _t += Time.DeltaTime;
        Transform.LocalPosition = new Vector3(0, 0, _t * 10f);
        // The remainder wraps the weight so it stays below 100: at 3 s, 111 becomes 11.
        fruit!.SetBlendShapeWeight(0, _t * 37f % 100f);
    }
}

public sealed class RenderFrameTests : EngineTestBase
{
    [Fact]
    public void A_frame_of_animators_particles_trails_and_blend_shapes_allocates_nothing_once_warm()
    {
        Host.LoadSceneFile("scenes/render.scene.json");
        var fruit = RenderTestKit.Make<SkinnedMeshRenderer>("Fruit", r => r.sharedMesh = RenderTestKit.QuadWithShapes());
        RenderTestKit.Make<ParticleEffect>("Sparks", e => { e.rateOverTime = 200f; e.startLifetime = new Vector2(0.2f, 0.6f); e.maxParticles = 200; });
        RenderTestKit.Make<TrailRenderer>("Trail", t => t.minVertexDistance = 0.01f);
        RenderTestKit.Make<RenderWorkload>("Mover", w => w.fruit = fruit).SceneObject.AddComponent<TrailRenderer>();
        var knife = Host.Get<Animator>("Knife");
        int frame = 0;
        long bytes = RenderTestKit.AllocatedBy(() =>
        {
            // Over 720 frames this fires 18 triggers, Rise at frame 40, Fall at 80 and so on in
            // turn.
            if (++frame % 40 == 0) knife.SetTrigger(frame % 80 == 0 ? "Fall" : "Rise");
            Host.Step();
        }, warmup: 120, frames: 600);
        Assert.Equal(0, bytes);
        // Proves that the animator really played and raised its events, so the zero above was not
        // measured on an idle knife.
        Assert.True(Host.Get<AnimationProbe>("Knife").landed > 3);
    }
}
