using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Run;

/// <summary>A one-shot effect taken from a pool: it plays when taken and goes back by itself after its life.</summary>
public sealed class SliceParticleHelper : Component
{
    public ParticleEffect particles = null!;

    /// <summary>Seconds the effect stays out of its pool.</summary>
    public float lifeTime = 1f;

    public float currentLifeTime;

    protected override void OnEnable()
    {
        particles.Play();
        currentLifeTime = lifeTime;
    }

    protected override void Update()
    {
        currentLifeTime -= Time.DeltaTime;
        if (currentLifeTime <= 0f) Pools.Return(SceneObject);
    }
}
