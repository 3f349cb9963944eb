using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Obstacles;

/// <summary>A trap that a knife in fever knocks off its mount; once broken it never comes back.</summary>
public sealed class BreakableTrap : Component
{
    /// <summary>Strength of the push when it breaks.</summary>
    public float maxForce;

    /// <summary>Knocks the trap off its mount: up one level in the hierarchy, pushed at <paramref name="breakPoint"/>, no longer in the way.</summary>
    public void Break(Vector3 breakPoint, Vector3 forceDirection)
    {
        var mount = Transform.Parent;
        Transform.SetParent(mount?.Parent, keepWorld: true);
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = false;
            body.AddForceAtPosition(Vector3.Normalize(forceDirection) * maxForce, breakPoint, ForceMode.Force);
        }
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
    }
}
