using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Obstacles;

/// <summary>A trap that spins about the world vertical at a steady rate for the whole level.</summary>
public sealed class RotatedTrap : Component
{
    /// <summary>Degrees per second; the sign gives the direction.</summary>
    public float rotateSpeed;

    /// <summary>Degrees turned so far. The orientation authored in the scene is replaced from the first step on.</summary>
    public float angle;

    public Rigidbody rigidbody = null!;

    protected override void Awake() =>
        rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"RotatedTrap on \"{Transform.Path}\" needs a Rigidbody on its object");

    protected override void FixedUpdate()
    {
        angle += rotateSpeed * Time.FixedDeltaTime;
        rigidbody.MoveRotation(MathUtil.Euler(0f, angle, 0f));
    }
}
