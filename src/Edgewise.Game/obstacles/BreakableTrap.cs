using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Obstacles;

/// <summary>A trap that a knife in fever knocks off its mount.</summary>
public sealed class BreakableTrap : Component
{
    /// <summary>Strength of the push when it breaks.</summary>
    public float maxForce;

    public void Break(Vector3 breakPoint, Vector3 forceDirection)
    {
    }
}
