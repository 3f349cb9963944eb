namespace Edgewise.Engine.Physics;

/// <summary>How a push given to <see cref="Rigidbody"/> turns into motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step: velocity changes by force / mass × step time.</summary>
    Force,

    /// <summary>An instant kick in newton-seconds: velocity changes at once by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity in world units per second, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration over the next physics step, whatever the mass: velocity changes by it × step time.</summary>
    Acceleration,
}
