/*
 * Steps particle effects through fixed frames of an eighth of a second and checks emission,
 * ageing, stopping, pooling, child control, simulation space and birth shapes. Effects are built
 * while inactive so their fields are set before they first wake, and then Host.Step drives them.
 * The frame time and the shared random seed are set before each test, so counts can be worked out
 * by hand. A particle is born with age 0 in a step and gains 0.125 s in each later one.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : EngineTestBase
{
    public ParticleEffectTests()
    {
        // Binary-exact frames, so emission counts are exact.
        Host.FrameTime = 0.125f;
        // The random sequence is shared state, so it is set to a known start for each test.
        SharedRandom.Seed(7);
    }

    /// <summary>
    /// The defaults come first so that setup can override them. A rate of zero leaves only what a
    /// test asks for, and a ten-second life outlasts the longest emission case, 33 frames or 4.125
    /// s, so there the live count equals the number born.
    /// </summary>
    private static ParticleEffect Effect(Action<ParticleEffect> setup, Transform? parent = null, string name = "Sparks") =>
        RenderTestKit.Make<ParticleEffect>(name, e =>
        {
            e.startLifetime = new Vector2(10f, 10f);
            e.rateOverTime = 0f;
            setup(e);
        }, parent);

    /// <summary>
    /// A rate of 12 gives 1.5 births a frame, so the fraction must carry over for 8 frames to yield
    /// 12. In the last case 16 frames make 2 s: 4 a second gives 8, and the burst of 10 fires once
    /// in each one-second cycle, giving 20.
    /// </summary>
    public static TheoryData<float, float, bool, ParticleBurst[], int, int> EmissionCases => new()
    {
        // rate, duration, looping, bursts, frames, expected count
        { 8f, 10f, true, Array.Empty<ParticleBurst>(), 8, 8 },
        { 12f, 10f, true, Array.Empty<ParticleBurst>(), 8, 12 },
        { 8f, 0.5f, false, Array.Empty<ParticleBurst>(), 16, 4 }, // emission ends with a one-shot's duration
        { 0f, 2f, true, new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) }, 33, 21 }, // two cycles of 5 + 3, and the third's opening burst
        { 0f, 2f, false, new[] { new ParticleBurst(0f, 5), new ParticleBurst(1.5f, 3) }, 32, 8 },
        { 4f, 1f, true, new[] { new ParticleBurst(0.25f, 10) }, 16, 8 + 20 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void Emission_counts_follow_rate_bursts_and_duration(float rate, float duration, bool looping, ParticleBurst[] bursts, int frames, int expected)
    {
        var e = Effect(x =>
        {
            x.rateOverTime = rate;
            x.duration = duration;
            x.looping = looping;
            x.bursts = bursts;
        });
        Host.Step(frames);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_the_array_never_grows()
    {
        var e = Effect(x =>
        {
            x.startLifetime = new Vector2(0.5f, 0.5f);
            x.rateOverTime = 8f;
            x.maxParticles = 3;
        });
        // At 8 a second and 0.125 s a frame, one particle is born per frame, so two frames stay
        // below the cap of 3.
        Host.Step(2);
        Assert.Equal(2, e.ParticleCount);
        Host.Step(10);
        // One born per frame, each lives four frames, at most three fit.
        Assert.Equal(3, e.ParticleCount);
        foreach (var p in e.Particles) Assert.True(p.age < 0.5f);

        e.maxParticles = 10;
        e.startLifetime = new Vector2(0.25f, 0.25f);
        // Eight frames outlast the particles left from the longer lifetime. New ones live 0.25 s,
        // or two frames, so at one birth a frame two are alive, well under the raised cap.
        Host.Step(8);
        Assert.Equal(2, e.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_playing_ends_with_the_last_particle()
    {
        var e = Effect(x =>
        {
            x.startLifetime = new Vector2(0.5f, 0.5f);
            x.rateOverTime = 8f;
            x.stopAction = ParticleStopAction.Disable;
        });
        int finished = 0;
        e.Finished += _ => finished++;
        Host.Step(4);
        // After four frames the ages are 0.375, 0.25, 0.125 and 0. Stop ends births but leaves
        // these four alive, which is why the effect is still playing.
        e.Stop();
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        int left = e.ParticleCount;
        // The oldest particle reaches 0.5 s here and dies. The other three follow one per frame,
        // so three more steps empty the effect.
        Host.Step();
        Assert.True(e.ParticleCount < left);
        Host.Step(3);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        // Finished is raised once for the whole run, when the last particle has gone, not when
        // Stop is called.
        Assert.Equal(1, finished);
        Assert.False(e.SceneObject.ActiveSelf); // the stop action

        e.SceneObject.SetActive(true); // plays again on activation, as a pooled effect does
        Assert.True(e.IsPlaying);
        Host.Step();
        Assert.Equal(1, e.ParticleCount);
    }

    [Fact]
    public void A_finished_pooled_effect_goes_back_to_its_pool()
    {
        Host.Runtime.Pools.Register("sparks", () =>
        {
            var obj = SceneObject.Create("Spark");
            // The object is made inactive before the component is added, so the effect has all its
            // fields by the time Take hands it out active.
            obj.SetActive(false);
            var fx = obj.AddComponent<ParticleEffect>();
            fx.looping = false;
            fx.duration = 0.25f;
            fx.bursts = new[] { new ParticleBurst(0f, 4) };
            fx.rateOverTime = 0f;
            fx.startLifetime = new Vector2(0.25f, 0.25f);
            fx.stopAction = ParticleStopAction.ReturnToPool;
            return obj;
        });
        var taken = Host.Runtime.Pools.Take("sparks", Vector3.One, Quaternion.Identity);
        Host.Step();
        Assert.Equal(4, taken.GetComponent<ParticleEffect>()!.ParticleCount);
        // The four particles were born at age 0 in the previous step. Two more frames bring them
        // to their 0.25 s lifetime, and the quarter-second duration is over too, so the stop
        // action can run.
        Host.Step(2);
        Assert.False(taken.ActiveSelf);
        Assert.Equal(1, Host.Runtime.Pools.FreeCount("sparks"));
    }

    [Fact]
    public void Play_stop_and_clear_drive_child_effects_unless_told_not_to()
    {
        var parent = Effect(x => { x.playOnAwake = false; x.rateOverTime = 8f; });
        var child = Effect(x => { x.playOnAwake = false; x.rateOverTime = 8f; }, parent.Transform, "Child");
        var grandchild = Effect(x => { x.playOnAwake = false; x.rateOverTime = 8f; }, child.Transform, "Grandchild");

        // Play reaches every level below the parent, not just its direct children.
        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        Host.Step(2);
        Assert.Equal(2, grandchild.ParticleCount);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsEmitting);
        Assert.True(child.IsEmitting);

        // The parent has already stopped emitting, yet this call must still pass down to the child
        // and grandchild.
        parent.Stop();
        Assert.False(child.IsEmitting || grandchild.IsEmitting);
        parent.Clear();
        Assert.Equal(0, grandchild.ParticleCount + child.ParticleCount + parent.ParticleCount);
        // The playing state is read after a step, once the effect has had a frame to see that it
        // neither emits nor holds particles.
        Host.Step();
        Assert.False(grandchild.IsPlaying);

        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Local_particles_ride_with_the_object_and_world_particles_stay_behind()
    {
        var local = Effect(x => { x.bursts = new[] { new ParticleBurst(0f, 1) }; x.startSpeed = Vector2.Zero; x.radius = 0f; }, name: "Local");
        var world = Effect(x =>
        {
            x.bursts = new[] { new ParticleBurst(0f, 1) };
            x.startSpeed = Vector2.Zero;
            x.radius = 0f;
            x.simulationSpace = ParticleSimulationSpace.World;
        }, name: "World");
        // With no speed and no radius, each particle is born at its object's origin and stays
        // there, so only the later move of the objects can separate the two results.
        Host.Step();
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        // No step runs between the move and this read, so a local particle's world position must
        // be worked out from the transform as it is now.
        Assert.Equal(new Vector3(5, 0, 0), local.GetWorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.GetWorldPosition(world.Particles[0]));
    }

    [Fact]
    public void Gravity_speed_size_and_colour_change_over_a_life()
    {
        var e = Effect(x =>
        {
            x.bursts = new[] { new ParticleBurst(0f, 1) };
            x.startLifetime = new Vector2(1f, 1f);
            x.startSpeed = new Vector2(2f, 2f);
            x.startSize = new Vector2(0.5f, 0.5f);
            x.sizeOverLifetime = new Vector2(1f, 3f);
            x.startColor = new Edgewise.Engine.Mathematics.Color(1, 0, 0, 1);
            x.endColor = new Edgewise.Engine.Mathematics.Color(0, 0, 1, 0);
            x.gravityModifier = 1f;
            x.shape = ParticleShape.Cone;
            x.angle = 0f;
            x.radius = 0f;
        });
        Host.Step(); // born, age 0
        // Four frames take the particle to half of its one-second life, so each value that runs
        // over the life is at its midpoint.
        Host.Step(4); // half a second later
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.age, 5);
        // The start size 0.5 is scaled by the midpoint of 1 to 3, which is 2, giving 1.
        Assert.Equal(1f, p.size, 4);
        Assert.Equal(0.5f, p.color.r, 4);
        Assert.Equal(0.5f, p.color.a, 4);
        Assert.Equal(2f, p.velocity.Z, 4); // straight along the cone's axis
        // Gravity pulls along world -Y and adds up over the half second, while the speed of 2
        // along Z stays as it was at birth.
        Assert.Equal(-ParticleEffect.Gravity * 0.5f, p.velocity.Y, 3);
        Assert.True(p.position.Y < 0f);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    public void Shapes_keep_births_inside_their_radius_and_directions_inside_their_spread(ParticleShape shape)
    {
        var e = Effect(x =>
        {
            x.shape = shape;
            x.radius = 2f;
            x.angle = 30f;
            x.startSpeed = new Vector2(1f, 1f);
            // The large burst gives the spread enough samples for the direction checks on the
            // smallest Z below.
            x.bursts = new[] { new ParticleBurst(0f, 300) };
        });
        Host.Step();
        float minZ = float.MaxValue;
        foreach (var p in e.Particles)
        {
            // One step of flight at unit speed past a birth inside the radius.
            Assert.True(p.position.Length() <= 2f + 0.125f + 1e-4f);
            Assert.Equal(1f, p.velocity.Length(), 4);
            minZ = MathF.Min(minZ, p.velocity.Z);
        }
        // A sphere must also send particles backwards. A hemisphere keeps Z at zero or above, and
        // a cone of 30 degrees keeps the Z of a unit direction at cos 30, about 0.866, or more.
        if (shape == ParticleShape.Sphere) Assert.True(minZ < -0.5f);
        if (shape == ParticleShape.Hemisphere) Assert.True(minZ >= 0f);
        if (shape == ParticleShape.Cone) Assert.True(minZ >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3 Run()
        {
            // Seeding inside the run makes both runs draw from the same point in the shared
            // sequence. Without it, the second would go on where the first left off.
            SharedRandom.Seed(99);
            var fx = Effect(x => { x.shape = ParticleShape.Sphere; x.bursts = new[] { new ParticleBurst(0f, 20) }; });
            Host.Step();
            var sum = Vector3.Zero;
            // The velocities are compared as one exact sum, so a change in any draw that alters it
            // shows up.
            foreach (var p in fx.Particles) sum += p.velocity;
            SceneObject.Destroy(fx.SceneObject);
            return sum;
        }
        Assert.Equal(Run(), Run());
    }
}
