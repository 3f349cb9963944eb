using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Physics;

/// <summary>A volume that the physics world tests for trigger entries and solid contacts.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entries and never pushes anything.</summary>
    public bool isTrigger;
}
