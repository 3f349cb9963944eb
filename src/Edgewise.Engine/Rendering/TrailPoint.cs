using System.Numerics;

namespace Edgewise.Engine.Rendering;

/// <summary>One sample of a trail: a world position and the game time (seconds) it was laid down.</summary>
public readonly struct TrailPoint
{
    public TrailPoint(Vector3 position, float time)
    {
        Position = position;
        Time = time;
    }

    public Vector3 Position { get; }
    public float Time { get; }
}
