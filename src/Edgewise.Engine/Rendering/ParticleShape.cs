namespace Edgewise.Engine.Rendering;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of the effect's radius, flying outward; radius 0 is a point that sprays every way.</summary>
    Sphere,

    /// <summary>The forward half (+Z) of the ball.</summary>
    Hemisphere,

    /// <summary>From a disc of the effect's radius facing +Z, flying forward and spreading up to the cone angle at the rim.</summary>
    Cone,
}
