using System.Numerics;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// One live particle. Position and velocity are in world space or in the effect's local space, as its
/// <see cref="ParticleEffect.simulationSpace"/> says (<see cref="ParticleEffect.GetWorldPosition"/> resolves it).
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Seconds lived, and seconds it may live.</summary>
    public float age;
    public float lifetime;

    /// <summary>Size in world units at birth, and now (after size over lifetime).</summary>
    public float startSize;
    public float size;

    /// <summary>Colour now (after colour over lifetime).</summary>
    public Color color;

    public readonly float NormalizedAge => lifetime > 0 ? age / lifetime : 1f;
}
