using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Track;

/// <summary>Makes the camera rig trail a target at the offset it had when it woke, smoothing each chosen axis.</summary>
public sealed class SimpleFollower : Component
{
    public Transform target = null!;

    public bool x;
    public bool y;
    public bool z;

    /// <summary>Share of the remaining gap closed per second on each followed axis.</summary>
    public float moveSpeed;

    public Vector3 offset;

    protected override void Awake()
    {
        offset = Transform.Position - target.Position;
    }

    protected override void FixedUpdate()
    {
        float t = Time.FixedDeltaTime * moveSpeed;
        var current = Transform.Position;
        var goal = target.Position + offset;
        Transform.Position = new Vector3(
            x ? MathUtil.Lerp(current.X, goal.X, t) : current.X,
            y ? MathUtil.Lerp(current.Y, goal.Y, t) : current.Y,
            z ? MathUtil.Lerp(current.Z, goal.Z, t) : current.Z);
    }

    /// <summary>Jumps to the target plus the offset on all three axes.</summary>
    public void InstantlyMove()
    {
        Transform.Position = target.Position + offset;
    }

    /// <summary>Follows <paramref name="newTarget"/> itself from now on, on every axis, closing in on its exact position.</summary>
    public void SetNewTarget(Transform newTarget)
    {
        target = newTarget;
        offset = Vector3.Zero;
        x = y = z = true;
    }
}
