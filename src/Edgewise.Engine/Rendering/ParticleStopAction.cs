namespace Edgewise.Engine.Rendering;

/// <summary>What an effect does to its object when it has finished (stopped emitting and its last particle died).</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Deactivates the effect's object.</summary>
    Disable,

    /// <summary>Destroys the effect's object at the end of the frame.</summary>
    Destroy,

    /// <summary>Returns the effect's object to the object pool it came from (deactivates it when it came from none).</summary>
    ReturnToPool,
}
