using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Desktop.Showcase;

/// <summary>
/// Moves its object round a circle about where it started (in the XY plane of its parent), so a trail has
/// something to follow in window tests and the render benchmark. Not used by the game.
/// </summary>
public sealed class Orbiter : Component
{
    public float radius = 1f;

    /// <summary>Turns per second.</summary>
    public float speed = 0.5f;
    public float phase;

    private Vector3 _centre;

    protected override void Awake() => _centre = Transform.LocalPosition;

    protected override void Update()
    {
        float a = (Time.Elapsed * speed + phase) * MathF.Tau;
        Transform.LocalPosition = _centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
    }
}
